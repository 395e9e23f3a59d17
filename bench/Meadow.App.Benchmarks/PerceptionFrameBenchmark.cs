using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Media;
using Meadow.Host.Perception;
using Raylib_cs;

namespace Meadow.App.Benchmarks;

/// <summary>
/// One uncapped frame of the perception start screen in a 1280 x 720 window with the test camera at 1280 x 720,
/// against one frame of a bare Raylib window (clear and swap). Needs a display: run under xvfb-run.
/// </summary>
public class PerceptionFrameBenchmark
{
    private DesktopRunner? _runner;
    private string _data = string.Empty;

    [GlobalSetup(Target = nameof(PerceptionStartScreen))]
    public void SetupPerception()
    {
        _data = Directory.CreateTempSubdirectory("meadow-perception-bench-").FullName;
        _runner = new DesktopRunner(new DesktopWindowOptions { Width = 1280, Height = 720 }, new PlayerOptions { PersistentDataPath = _data });
        Player player = _runner.Player;
        CameraSystem.Of(player).Backend = new TestCameraBackend(new CameraDevice("Test Camera", true, [new CameraResolution(1280, 720, 30)]));
        player.Scenes.AddToBuild(PerceptionDemoScenes.Start);
        player.Scenes.LoadScene(PerceptionDemoScenes.StartPath);

        // Past the start-up screens: the source screen with the camera picture arriving every frame.
        _runner.Host.Step(120);
    }

    [GlobalSetup(Target = nameof(BareRaylibWindow))]
    public void SetupBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_runner is not null)
        {
            _runner.Dispose();
            Directory.Delete(_data, recursive: true);
        }
        else
        {
            Raylib.CloseWindow();
        }
    }

    [Benchmark]
    public void PerceptionStartScreen() => _runner!.Host.Step();

    [Benchmark(Baseline = true)]
    public void BareRaylibWindow()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
    }
}
