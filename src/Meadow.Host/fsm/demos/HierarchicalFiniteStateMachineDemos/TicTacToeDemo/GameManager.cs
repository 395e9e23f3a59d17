using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Host.Fsm.Demos;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

/// <summary>
/// The tic-tac-toe game the state machine drives: board, turns, the last move, victory and the panels that
/// show them. Every operation runs on the main thread, called from the machine's states.
/// </summary>
public sealed class GameManager : Behaviour
{
    [Serialized]
    internal SceneObject? _startPanel;

    [Serialized]
    internal SceneObject? _backPanel;

    [Serialized]
    internal SceneObject? _playerAPanel;

    [Serialized]
    internal SceneObject? _playerBPanel;

    [Serialized]
    internal SceneObject? _boardObject;

    [Serialized]
    internal SceneObject? _playerAWinPanel;

    [Serialized]
    internal SceneObject? _playerBWinPanel;

    [Serialized]
    internal SceneObject? _drawPanel;

    /// <summary>The board's rows, top to bottom, three tiles each.</summary>
    [Serialized]
    internal Tile[] _line1 = [];

    [Serialized]
    internal Tile[] _line2 = [];

    [Serialized]
    internal Tile[] _line3 = [];

    private readonly Tile[,] _board = new Tile[3, 3];
    private Vector2Int _lastMoveTile;
    private bool _lastMoveValue;
    private bool _playerA;
    private bool _isAnyWinner;
    private int _moveLeft = 9;

    public bool IsMoveLeft => _moveLeft > 0;

    public bool IsAnyWinner => _isAnyWinner;

    /// <summary>True while it is player A's (X's) turn.</summary>
    internal bool IsPlayerATurn => _playerA;

    internal int MovesLeft => _moveLeft;

    internal Tile GetTile(int row, int column) => _board[row, column];

    protected override void OnCreated()
    {
        Tile[][] lines = [_line1, _line2, _line3];
        if (Array.Exists(lines, line => line is not { Length: 3 } || Array.Exists(line, tile => tile is null)))
        {
            throw new InvalidOperationException($"{nameof(GameManager)} on {Name} needs three tiles in each of _line1, _line2 and _line3.");
        }

        for (int row = 0; row < 3; row++)
        {
            for (int i = 0; i < 3; i++)
            {
                Tile tile = lines[row][i];
                _board[row, i] = tile;

                // The machine's first game starts before any ResetGame, so the coordinates must hold already.
                tile.X = i;
                tile.Y = row;
            }
        }
    }

    public void ResetGame()
    {
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                Tile tile = _board[r, c];
                tile.State = TileState.EMPTY;
                tile.X = c;
                tile.Y = r;
            }
        }

        _playerAWinPanel?.SetActive(false);
        _playerBWinPanel?.SetActive(false);
        _drawPanel?.SetActive(false);
        _playerA = false;
        _isAnyWinner = false;
        _moveLeft = 9;
    }

    public void SwitchPlayer()
    {
        _playerA = !_playerA;
        _playerAPanel?.SetActive(_playerA);
        _playerBPanel?.SetActive(!_playerA);
    }

    /// <summary>
    /// Marks the tile under the pointer for the player whose turn it is; true when a move was made. Reads the
    /// click as pressed this frame: with the button merely held, dragging across the board would keep marking
    /// tiles for the next player.
    /// </summary>
    public bool DetectTileClick()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return false;
        }

        Tile? tile = TilePicking.TileUnderPointer<Tile>(Input.PointerPosition);
        return tile is not null && MarkTile(tile);
    }

    /// <summary>Marks an empty tile for the player whose turn it is and records the move; false for a marked tile.</summary>
    internal bool MarkTile(Tile tile)
    {
        if (tile.State != TileState.EMPTY)
        {
            return false;
        }

        tile.State = _playerA ? TileState.X : TileState.O;
        _lastMoveTile = new Vector2Int(tile.X, tile.Y);
        _lastMoveValue = _playerA;
        _moveLeft--;
        return true;
    }

    /// <summary>True when the last move completed a line through its tile.</summary>
    public bool IsVictory()
    {
        TileState mark = _lastMoveValue ? TileState.X : TileState.O;
        int x = _lastMoveTile.X;
        int y = _lastMoveTile.Y;
        bool won = Line(mark, (y, 0), (y, 1), (y, 2))
            || Line(mark, (0, x), (1, x), (2, x))
            || (x == y && Line(mark, (0, 0), (1, 1), (2, 2)))
            || (x + y == 2 && Line(mark, (0, 2), (1, 1), (2, 0)));
        if (won)
        {
            _isAnyWinner = true;
        }

        return won;
    }

    public void ShowVictory()
    {
        if (_lastMoveValue)
        {
            _playerAWinPanel?.SetActive(true);
        }
        else
        {
            _playerBWinPanel?.SetActive(true);
        }
    }

    public void ShowDraw() => _drawPanel?.SetActive(true);

    public void HideCurrentPlayerPanel()
    {
        _playerAPanel?.SetActive(false);
        _playerBPanel?.SetActive(false);
    }

    public void ShowStartPanel() => _startPanel?.SetActive(true);

    public void HideStartPanel() => _startPanel?.SetActive(false);

    public void ShowBackPanel() => _backPanel?.SetActive(true);

    public void HideBackPanel() => _backPanel?.SetActive(false);

    public void ShowBoard() => _boardObject?.SetActive(true);

    public void HideBoard() => _boardObject?.SetActive(false);

    private bool Line(TileState mark, (int Row, int Column) a, (int Row, int Column) b, (int Row, int Column) c) =>
        _board[a.Row, a.Column].State == mark && _board[b.Row, b.Column].State == mark && _board[c.Row, c.Column].State == mark;
}
