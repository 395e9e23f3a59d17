using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Benchmarks;

/// <summary>
/// The UI pass (scalers, layout of a 2,000-cell grid, graphics rebuild) and the draw-list build for 2,000 widgets
/// (each a button: an image and a two-glyph text). Means are milliseconds per frame; the allocation column must
/// read 0 B in steady state, and stay 0 B when a few graphics change each frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    private const int Widgets = 2_000;

    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private Image[] _images = [];
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "meadow-bench") });
        _host.Player.Screen.SetSize(1920, 1080);
        _ui = UiSystem.For(_host.Player);
        SceneObject canvas = UiFactory.CreateCanvas();
        SceneObject panel = UiFactory.CreatePanel(canvas.Transform);
        GridLayoutGroup grid = panel.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(40f, 20f);
        grid.Spacing = new Vector2(2f, 2f);
        _images = new Image[Widgets];
        for (int i = 0; i < Widgets; i++)
        {
            _images[i] = UiFactory.CreateButton(panel.Transform, "OK").GetComponent<Image>()!;
        }

        // Meshes, list capacities and the draw list have grown to their steady size.
        _host.Step(3);
        _ui.BuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyRebuild() => _ui.Rebuild();

    [Benchmark]
    public int SteadyDrawList() => _ui.BuildDrawList().VertexCount;

    /// <summary>Twenty graphics change colour each frame, then the pass and the draw list run.</summary>
    [Benchmark]
    public int RebuildWithChangesAndDrawList()
    {
        _tick++;
        for (int i = 0; i < 20; i++)
        {
            _images[(_tick * 20 + i) % Widgets].Color = (_tick & 1) == 0 ? Color.White : Color.Gray;
        }

        _ui.Rebuild();
        return _ui.BuildDrawList().VertexCount;
    }
}
