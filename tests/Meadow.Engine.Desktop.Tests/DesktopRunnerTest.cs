namespace Meadow.Engine.Desktop.Tests;

/// <summary>The runner's real-time loop, headless; its windowed run is among the window smoke tests.</summary>
public sealed class DesktopRunnerTest
{
    [Fact]
    public void A_run_ends_at_its_frame_limit_at_a_stop_request_or_when_the_application_quits()
    {
        using (var runner = new DesktopRunner(null))
        {
            Assert.Equal(3, runner.Run(frames: 3));
            Assert.Equal(3, runner.Player.Time.FrameCount);
        }

        using (var runner = new DesktopRunner(null))
        {
            // As a signal handler would: the run still steps one last frame.
            runner.RequestStop();
            Assert.Equal(1, runner.Run());
        }

        using (var runner = new DesktopRunner(null))
        {
            runner.Player.Application.Quit(3);
            Assert.Equal(0, runner.Run(frames: 5));
        }
    }
}
