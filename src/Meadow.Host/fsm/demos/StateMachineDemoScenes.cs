using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using FlatTech = Quorvane.FiniteStateMachineDemos.TechnicalDemo;
using FlatGame = Quorvane.FiniteStateMachineDemos.TicTacToeDemo;
using NestedTech = Quorvane.HierarchicalFiniteStateMachineDemos.TechnicalDemo;
using NestedGame = Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

namespace Meadow.Host.Fsm.Demos;

// The state-machine demos as scenes built in code: tic-tac-toe and the colour cycle, each on the flat and on
// the hierarchical toolkit. A perspective main camera looks at the board along +Z; clicks are picked by a ray
// from that camera against the tiles' box colliders; panels are texts on a screen-overlay canvas. Return
// starts and ends games, any key advances the colour cycle. The App's launcher loads one by name
// (--demo tictactoe | tictactoe-hierarchical | colours | colours-hierarchical).

/// <summary>Scene definitions of the four state-machine demos, by launcher name. Main thread (scene builds).</summary>
public static class StateMachineDemoScenes
{
    public const string TicTacToe = "tictactoe";
    public const string TicTacToeHierarchical = "tictactoe-hierarchical";
    public const string Colours = "colours";
    public const string ColoursHierarchical = "colours-hierarchical";

    /// <summary>Distance of the main camera from the board or the colour row.</summary>
    internal const float CameraDistance = 6f;

    private static readonly Dictionary<string, SceneDefinition> s_scenes = new(StringComparer.Ordinal)
    {
        [TicTacToe] = new SceneDefinition("Demos/StateMachine/TicTacToe.scene", _ => BuildTicTacToe(hierarchical: false)),
        [TicTacToeHierarchical] = new SceneDefinition("Demos/StateMachine/TicTacToeHierarchical.scene", _ => BuildTicTacToe(hierarchical: true)),
        [Colours] = new SceneDefinition("Demos/StateMachine/Colours.scene", _ => BuildColours(hierarchical: false)),
        [ColoursHierarchical] = new SceneDefinition("Demos/StateMachine/ColoursHierarchical.scene", _ => BuildColours(hierarchical: true)),
    };

    /// <summary>The launcher names, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = [TicTacToe, TicTacToeHierarchical, Colours, ColoursHierarchical];

    /// <summary>The scene of the demo called <paramref name="name"/>, or null for an unknown name.</summary>
    public static SceneDefinition? Find(string name) => s_scenes.GetValueOrDefault(name);

    /// <summary>Adds the demo's scene to <paramref name="player"/>'s build list and loads it; false for an unknown name.</summary>
    public static bool TryLoad(Player player, string name)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (Find(name) is not { } scene)
        {
            return false;
        }

        if (!HasScene(player, scene.Path))
        {
            player.Scenes.AddToBuild(scene);
        }

        player.Scenes.LoadScene(scene.Path);
        return true;
    }

    private static bool HasScene(Player player, string path)
    {
        for (int i = 0; i < player.Scenes.SceneCountInBuild; i++)
        {
            if (player.Scenes.GetScenePathByBuildIndex(i) == path)
            {
                return true;
            }
        }

        return false;
    }

    private static void BuildTicTacToe(bool hierarchical)
    {
        DemoSceneKit.MainCamera(CameraDistance);
        DemoSceneKit.Board board = DemoSceneKit.BuildBoard();
        Transform canvas = DemoSceneKit.Canvas();

        // The flat machine plays its first game before the menu is ever shown, player B first; the hierarchical
        // one opens on the menu, whose entry shows the start panel.
        board.Root.SetActive(!hierarchical);
        SceneObject start = DemoSceneKit.Panel(canvas, "Start Panel", "Tic-tac-toe\nPress Return to start", 0.5f, visible: false, fontSize: 56);
        SceneObject back = DemoSceneKit.Panel(canvas, "Back Panel", "Press Return for the menu", 0.1f, visible: false);
        SceneObject playerA = DemoSceneKit.Panel(canvas, "Player A Panel", "Player A (X) to move", 0.92f, visible: false);
        SceneObject playerB = DemoSceneKit.Panel(canvas, "Player B Panel", "Player B (O) to move", 0.92f, visible: !hierarchical);
        SceneObject winA = DemoSceneKit.Panel(canvas, "Player A Win Panel", "Player A wins!", 0.55f, visible: false, fontSize: 64);
        SceneObject winB = DemoSceneKit.Panel(canvas, "Player B Win Panel", "Player B wins!", 0.55f, visible: false, fontSize: 64);
        SceneObject draw = DemoSceneKit.Panel(canvas, "Draw Panel", "Draw!", 0.55f, visible: false, fontSize: 64);

        var game = new SceneObject("Game");
        if (hierarchical)
        {
            NestedGame.GameManager m = game.AddComponent<NestedGame.GameManager>();
            (m._startPanel, m._backPanel, m._playerAPanel, m._playerBPanel) = (start, back, playerA, playerB);
            (m._boardObject, m._playerAWinPanel, m._playerBWinPanel, m._drawPanel) = (board.Root, winA, winB, draw);
            var tiles = new NestedGame.Tile[3, 3];
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 3; c++)
                {
                    NestedGame.Tile tile = board.Tiles[r, c].AddComponent<NestedGame.Tile>();
                    (tile._X, tile._O) = (board.XMarks[r, c], board.OMarks[r, c]);
                    tiles[r, c] = tile;
                }
            }

            (m._line1, m._line2, m._line3) = (Row(tiles, 0), Row(tiles, 1), Row(tiles, 2));
            new SceneObject("Main State Machine").AddComponent<NestedGame.MainStateMachineComponent>();
        }
        else
        {
            FlatGame.GameManager m = game.AddComponent<FlatGame.GameManager>();
            (m._startPanel, m._backPanel, m._playerAPanel, m._playerBPanel) = (start, back, playerA, playerB);
            (m._boardObject, m._playerAWinPanel, m._playerBWinPanel, m._drawPanel) = (board.Root, winA, winB, draw);
            var tiles = new FlatGame.Tile[3, 3];
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 3; c++)
                {
                    FlatGame.Tile tile = board.Tiles[r, c].AddComponent<FlatGame.Tile>();
                    (tile._X, tile._O) = (board.XMarks[r, c], board.OMarks[r, c]);
                    tiles[r, c] = tile;
                }
            }

            (m._line1, m._line2, m._line3) = (Row(tiles, 0), Row(tiles, 1), Row(tiles, 2));
            new SceneObject("Game State Machine").AddComponent<FlatGame.GameStateMachine>();
        }
    }

    private static void BuildColours(bool hierarchical)
    {
        DemoSceneKit.MainCamera(CameraDistance);
        Transform canvas = DemoSceneKit.Canvas();
        DemoSceneKit.Panel(canvas, "Hint", "Press any key", 0.9f, visible: true);
        Mesh cube = PrimitiveMesh.Cube();
        MeshRenderer Cube(string name, float x, float y, float size) =>
            Place(DemoSceneKit.Visual(name, cube, null, Color.White), new Vector3(x, y, 0f), size);

        float top = hierarchical ? 0.9f : 0f;
        MeshRenderer a = Cube("A", -2.2f, top, 1.4f);
        MeshRenderer b = Cube("B", 0f, top, 1.4f);
        MeshRenderer c = Cube("C", 2.2f, top, 1.4f);
        var display = new SceneObject("Display");
        if (hierarchical)
        {
            NestedTech.DisplayManager d = display.AddComponent<NestedTech.DisplayManager>();
            (d._A, d._B, d._C) = (a, b, c);
            (d._SubA, d._SubB, d._SubC) = (Cube("SubA", -0.8f, -1.1f, 0.6f), Cube("SubB", 0f, -1.1f, 0.6f), Cube("SubC", 0.8f, -1.1f, 0.6f));
            new SceneObject("Main State Machine").AddComponent<NestedTech.MainStateMachineComponent>();
        }
        else
        {
            FlatTech.DisplayManager d = display.AddComponent<FlatTech.DisplayManager>();
            (d._A, d._B, d._C) = (a, b, c);
            new SceneObject("Demo State Machine").AddComponent<FlatTech.DemoStateMachine>();
        }
    }

    private static MeshRenderer Place(MeshRenderer renderer, Vector3 position, float size)
    {
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = new Vector3(size);
        return renderer;
    }

    private static T[] Row<T>(T[,] tiles, int row) => [tiles[row, 0], tiles[row, 1], tiles[row, 2]];
}
