using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Host.Fsm.Demos;
using FlatGame = Quorvane.FiniteStateMachineDemos.TicTacToeDemo;
using NestedGame = Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

namespace Meadow.Host.Tests.Fsm.Demos;

/// <summary>A headless player with scripted input and one demo scene loaded.</summary>
public sealed class DemoPlayer : IDisposable
{
    // Hooks that throw are only logged by the loop, so a demo could break without failing a step.
    private readonly CaptureLogSink _log = new();

    /// <summary>Loads <paramref name="demo"/> on a headless 1280 x 720 player.</summary>
    public DemoPlayer(string demo)
        : this(demo, new ScriptedInput(), null)
    {
    }

    /// <summary>Loads <paramref name="demo"/> on <paramref name="host"/> (a window's), whose player reads <paramref name="input"/>.</summary>
    public DemoPlayer(string demo, ScriptedInput input, HeadlessHost? host)
    {
        Input = input;
        if (host is null)
        {
            host = new HeadlessHost(new PlayerOptions { Input = input });
            host.Player.Screen.SetSize(1280, 720);
        }

        Host = host;
        Host.Player.Logger.AddSink(_log);
        Assert.True(StateMachineDemoScenes.TryLoad(Host.Player, demo));
        Hierarchical = demo.EndsWith("-hierarchical", StringComparison.Ordinal);
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public bool Hierarchical { get; }

    public Camera Camera => Camera.Main ?? throw new InvalidOperationException("no main camera");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Taps Return and steps two frames: the frame that reads it and one with it released, so the next tap reads as pressed again.</summary>
    public void PressReturn()
    {
        Input.Tap(Key.Enter);
        Step(2);
    }

    /// <summary>True when the object called <paramref name="name"/> is active in the scene.</summary>
    public bool Shows(string name) => Host.Player.Scenes.FindObject(name) is not null;

    /// <summary>The screen point of a world position, as the pointer reports it.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        Vector3 p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
        LogEntry[] failures = _log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).ToArray();
        Assert.True(failures.Length == 0, string.Join("\n", failures.Select(e => e.ToString())));
    }
}

/// <summary>The tic-tac-toe demo seen the same way on both machines.</summary>
public sealed class TicTacToeGame : IDisposable
{
    private readonly DemoPlayer _player;

    public TicTacToeGame(bool hierarchical)
    {
        _player = new DemoPlayer(hierarchical ? StateMachineDemoScenes.TicTacToeHierarchical : StateMachineDemoScenes.TicTacToe);
    }

    public DemoPlayer Player => _player;

    public bool Hierarchical => _player.Hierarchical;

    /// <summary>Brings the game to its first PICKING_TILE: the flat machine gets there on its first frame, the hierarchical one through the menu.</summary>
    public void Start()
    {
        _player.Step();
        if (Hierarchical)
        {
            Assert.True(_player.Shows("Start Panel"));
            _player.PressReturn();
        }

        Assert.EndsWith("PICKING_TILE", State);
    }

    /// <summary>Clicks the centre of tile [row, column] and steps until the machine picks again (or has ended).</summary>
    public void Click(int row, int column)
    {
        _player.Input.Click(_player.ScreenPoint(TileObject(row, column).Transform.Position));
        _player.Step(2);
    }

    public string State => Hierarchical
        ? _player.Host.Player.Scenes.FindFirst<NestedGame.MainStateMachineComponent>()!.Machine!.GetCurrentHierarchicalStatesNamesString()
        : _player.Host.Player.Scenes.FindFirst<FlatGame.GameStateMachine>()!.GetCurrentStateName();

    public int MovesLeft => Hierarchical ? NestedManager.MovesLeft : FlatManager.MovesLeft;

    /// <summary>"X", "O" or "EMPTY".</summary>
    public string Mark(int row, int column) => Hierarchical
        ? NestedManager.GetTile(row, column).State.ToString()
        : FlatManager.GetTile(row, column).State.ToString();

    /// <summary>The tile object [row, column], found even while the board is hidden.</summary>
    public SceneObject TileObject(int row, int column) => Hierarchical
        ? NestedManager.GetTile(row, column).SceneObject
        : FlatManager.GetTile(row, column).SceneObject;

    private FlatGame.GameManager FlatManager => _player.Host.Player.Scenes.FindFirst<FlatGame.GameManager>()!;

    private NestedGame.GameManager NestedManager => _player.Host.Player.Scenes.FindFirst<NestedGame.GameManager>()!;

    public void Dispose() => _player.Dispose();
}
