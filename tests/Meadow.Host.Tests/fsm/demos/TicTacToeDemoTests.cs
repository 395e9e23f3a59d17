/*
 * Plays both tic-tac-toe demos, the flat and the hierarchical state machine, without a window and
 * checks rules, panels and state names. The rule tests open the flat scene, fetch its GameManager
 * and set tiles directly. The other tests drive a TicTacToeGame with clicks, pointer moves and the
 * return key, then read marks, moves left and shown panels. Their bool argument picks the demo, so
 * the two are held to the same behaviour, except that a different player opens the first game.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Host.Fsm.Demos;
using FlatGame = Quorvane.FiniteStateMachineDemos.TicTacToeDemo;

namespace Meadow.Host.Tests.Fsm.Demos;

public sealed class TicTacToeDemoTests
{
    // Nine moves without a line: O X O / O X X / X O O for the flat first game (O first), mirrored on the other.
    private static readonly (int Row, int Column)[] s_draw = [(0, 0), (0, 1), (0, 2), (1, 1), (1, 0), (1, 2), (2, 1), (2, 0), (2, 2)];

    // Nine moves whose last completes column 2 for the first mover: O X O / X X O / X O O.
    private static readonly (int Row, int Column)[] s_winOnNinth = [(0, 0), (0, 1), (2, 1), (1, 0), (0, 2), (1, 1), (1, 2), (2, 0), (2, 2)];

    /// <summary>
    /// The eight winning lines: three rows, three columns, then the main and the anti-diagonal.
    /// LinesByLastMove hands out indexes into this table, so the test and the data must use the
    /// same order.
    /// </summary>
    private static readonly (int Row, int Column)[][] s_lines =
    [
        [(0, 0), (0, 1), (0, 2)], [(1, 0), (1, 1), (1, 2)], [(2, 0), (2, 1), (2, 2)],
        [(0, 0), (1, 0), (2, 0)], [(0, 1), (1, 1), (2, 1)], [(0, 2), (1, 2), (2, 2)],
        [(0, 0), (1, 1), (2, 2)], [(0, 2), (1, 1), (2, 0)],
    ];

    /// <summary>
    /// Pairs each line with each of its three cells as the closing move, 8 x 3 = 24 cases. A win
    /// check that looks from the last tile has to work from the ends of a line as well as from its
    /// middle.
    /// </summary>
    public static TheoryData<int, int> LinesByLastMove()
    {
        var data = new TheoryData<int, int>();
        for (int line = 0; line < s_lines.Length; line++)
        {
            for (int last = 0; last < 3; last++)
            {
                data.Add(line, last);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LinesByLastMove))]
    public void A_line_through_the_last_move_wins(int line, int last)
    {
        using var player = new DemoPlayer(StateMachineDemoScenes.TicTacToe);
        FlatGame.GameManager game = player.Host.Player.Scenes.FindFirst<FlatGame.GameManager>()!;
        // The line is prepared with X, so X must also be the side that moves next. ResetGame
        // followed by SwitchPlayer brings that about; without the switch the last mark would not
        // complete the line.
        game.ResetGame();
        game.SwitchPlayer();
        for (int i = 0; i < 3; i++)
        {
            if (i != last)
            {
                (int r, int c) = s_lines[line][i];
                game.GetTile(r, c).State = FlatGame.TileState.X;
            }
        }

        (int row, int column) = s_lines[line][last];
        Assert.True(game.MarkTile(game.GetTile(row, column)));

        Assert.True(game.IsVictory());
        Assert.True(game.IsAnyWinner);
    }

    /// <summary>
    /// The cells come as a flat list of row and column pairs, because attribute arguments cannot
    /// hold tuples: 0, 0, 1, 1, 2, 2 means (0,0), (1,1), (2,2).
    /// </summary>
    [Theory]
    [InlineData("edge move with the main diagonal full", 0, 1, new[] { 0, 0, 1, 1, 2, 2 })]
    [InlineData("edge move with the anti-diagonal full", 1, 2, new[] { 0, 2, 1, 1, 2, 0 })]
    [InlineData("corner move with the other diagonal full", 0, 0, new[] { 0, 2, 1, 1, 2, 0 })]
    [InlineData("a full line of the other mark", 1, 1, new[] { 0, 0, 0, 1, 0, 2 }, true)]
    public void Only_lines_through_the_last_move_and_of_its_mark_count(string why, int row, int column, int[] cells, bool otherMark = false)
    {
        using var player = new DemoPlayer(StateMachineDemoScenes.TicTacToe);
        FlatGame.GameManager game = player.Host.Player.Scenes.FindFirst<FlatGame.GameManager>()!;
        game.ResetGame();
        game.SwitchPlayer();
        for (int i = 0; i < cells.Length; i += 2)
        {
            // The first three cases preset a complete X line that misses the move. With (0,0),
            // (1,1), (2,2) set and a move to (0,1), row 0 still lacks (0,2) and column 1 lacks
            // (2,1). The last case fills row 0 with O while X moves to the centre.
            game.GetTile(cells[i], cells[i + 1]).State = otherMark ? FlatGame.TileState.O : FlatGame.TileState.X;
        }

        Assert.True(game.MarkTile(game.GetTile(row, column)), why);

        Assert.False(game.IsVictory(), why);
        Assert.False(game.IsAnyWinner);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_board_without_a_line_is_a_draw(bool hierarchical)
    {
        using var game = new TicTacToeGame(hierarchical);
        game.Start();

        Play(game, s_draw);

        // Only the end of the state name is compared, so the same check fits both machines even if
        // one puts something before it.
        Assert.EndsWith("END", game.State);
        Assert.True(game.Player.Shows("Draw Panel"));
        Assert.False(game.Player.Shows("Player A Win Panel") || game.Player.Shows("Player B Win Panel"));
        Assert.False(game.Player.Shows("Board"));
        Assert.True(game.Player.Shows("Back Panel"));
        Assert.False(game.Player.Shows("Player A Panel") || game.Player.Shows("Player B Panel"));
    }

    /// <summary>
    /// The expected panel differs because the same move list is played by opposite players: B makes
    /// the first and ninth moves in the flat demo, A in the hierarchical one.
    /// </summary>
    [Theory]
    [InlineData(false, "Player B Win Panel")]
    [InlineData(true, "Player A Win Panel")]
    public void A_line_on_the_ninth_move_shows_the_winner_not_a_draw(bool hierarchical, string winPanel)
    {
        using var game = new TicTacToeGame(hierarchical);
        game.Start();

        Play(game, s_winOnNinth);

        // The board is full and a line is complete at the same moment, so this case fails if the
        // draw is decided before the win.
        Assert.Equal(0, game.MovesLeft);
        Assert.EndsWith("END", game.State);
        Assert.True(game.Player.Shows(winPanel));
        Assert.False(game.Player.Shows("Draw Panel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicks_on_a_marked_tile_or_on_nothing_use_no_move(bool hierarchical)
    {
        using var game = new TicTacToeGame(hierarchical);
        game.Start();
        game.Click(1, 1);
        // The mark is read back instead of written as a constant, since the two demos open with
        // different marks.
        string mark = game.Mark(1, 1);

        game.Click(1, 1);
        // This click goes to the input directly, not through TicTacToeGame.Click, so the player
        // has to be stepped here for it to be handled.
        game.Player.Input.Click(new Vector2(3f, 3f));
        game.Player.Step(2);

        Assert.Equal(mark, game.Mark(1, 1));
        // Nine moves less the first valid one; the repeated click and the one beside the board
        // must not lower the count.
        Assert.Equal(8, game.MovesLeft);
        Assert.EndsWith("PICKING_TILE", game.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_a_held_button_across_the_board_makes_one_move(bool hierarchical)
    {
        using var game = new TicTacToeGame(hierarchical);
        game.Start();

        // The pointer is placed before the button goes down, so the press lands on tile (0,0). The
        // later moves keep the button held: code that reacts to the held state instead of the
        // press would mark those tiles too.
        game.Player.Input.PointerPosition = game.Player.ScreenPoint(game.TileObject(0, 0).Transform.Position);
        game.Player.Input.PressButton(0);
        game.Player.Step(2);
        foreach ((int r, int c) in new[] { (0, 1), (0, 2), (1, 2) })
        {
            game.Player.Input.PointerPosition = game.Player.ScreenPoint(game.TileObject(r, c).Transform.Position);
            game.Player.Step(2);
        }

        game.Player.Input.ReleaseButton(0);
        game.Player.Step();

        Assert.NotEqual("EMPTY", game.Mark(0, 0));
        Assert.Equal(["EMPTY", "EMPTY", "EMPTY"], new[] { game.Mark(0, 1), game.Mark(0, 2), game.Mark(1, 2) });
        Assert.Equal(8, game.MovesLeft);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_game_return_opens_the_menu_and_return_again_starts_a_new_game_for_player_A(bool hierarchical)
    {
        using var game = new TicTacToeGame(hierarchical);
        game.Start();
        Play(game, s_draw);

        game.Player.PressReturn();

        Assert.EndsWith("MENU", game.State);
        Assert.True(game.Player.Shows("Start Panel"));
        Assert.False(game.Player.Shows("Back Panel") || game.Player.Shows("Draw Panel") || game.Player.Shows("Board"));
        // The count is already back at nine in the menu, before the next game starts.
        Assert.Equal(9, game.MovesLeft);

        game.Player.PressReturn();

        Assert.EndsWith("PICKING_TILE", game.State);
        Assert.True(game.Player.Shows("Board"));
        Assert.True(game.Player.Shows("Player A Panel"));
        Assert.False(game.Player.Shows("Start Panel"));
        Assert.All(new[] { game.Mark(0, 0), game.Mark(2, 2) }, m => Assert.Equal("EMPTY", m));

        // The restarted game opens with player A and X in both demos, even though the flat demo's
        // first game opened with O. The click proves this by the mark it leaves and by the turn
        // passing to B.
        game.Click(2, 2);

        Assert.Equal("X", game.Mark(2, 2));
        Assert.True(game.Player.Shows("Player B Panel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_a_tile_centre_projected_to_the_screen_hits_that_tile(bool hierarchical)
    {
        using var game = new TicTacToeGame(hierarchical);
        game.Start();

        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                SceneObject tile = game.TileObject(r, c);
                Vector2 screen = game.Player.ScreenPoint(tile.Transform.Position);

                // The demos have separate Tile classes, so the type argument must match the
                // running scene; Component is the type both results fit. A miss gives null, which
                // fails the comparison below.
                Component? hit = hierarchical
                    ? TilePicking.TileUnderPointer<Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo.Tile>(screen)
                    : TilePicking.TileUnderPointer<FlatGame.Tile>(screen);

                Assert.Same(tile, hit?.SceneObject);
            }
        }
    }

    /// <summary>
    /// Clicks the moves in order and checks the count after each, so a refused click fails at its
    /// own move and not later at the end state. After index 0 eight moves are left, after index 8
    /// none.
    /// </summary>
    private static void Play(TicTacToeGame game, (int Row, int Column)[] moves)
    {
        for (int i = 0; i < moves.Length; i++)
        {
            game.Click(moves[i].Row, moves[i].Column);
            Assert.Equal(8 - i, game.MovesLeft);
        }
    }
}
