/*
 * Runs a whole perception solution on the headless player, with an image source feeding a texture
 * frame pool, a pass-through graph runner and, in one test, a screen. PerceptionFixture supplies
 * the player and the sources, and AddSolution wires up the solution. The tests then step the
 * player until a frame count is reached and check the runner, the pool or the screen. One test
 * assembles the scene by hand to cover a solution without a shared Bootstrap object, and the last
 * one covers WaitForResult, the coroutine wrapper behind initialisation.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;
using Meadow.Engine.UI;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class FrameLoopTests
{
    [Theory]
    [InlineData(RunningMode.Async)]
    [InlineData(RunningMode.NonBlockingSync)]
    [InlineData(RunningMode.Sync)]
    public void The_test_camera_feeds_one_frame_per_rendered_frame_in_every_mode(RunningMode mode)
    {
        using var f = new PerceptionFixture();
        SourceScreenSolution solution = f.AddSolution(mode, poolSize: 3);
        PassThroughGraphRunner runner = solution.graphRunner!;

        f.StepUntil(() => runner.framesReceived >= 5, "5 frames");
        Assert.True(runner.isRunning);
        Assert.Equal(mode, runner.runningMode);
        Assert.Same(f.WebCam, ImageSourceProvider.ImageSource);
        Assert.Equal((640, 360), (solution.textureFramePool!.textureWidth, solution.textureFramePool.textureHeight));

        // The pool fills up to its size and then only reuses.
        Assert.Equal(3, solution.textureFramePool.frameCount);

        long before = runner.framesReceived;
        f.Step(10);
        long sent = runner.framesReceived - before;
        // Ten steps can send at most ten frames. Synchronous modes may drop to four, since a frame
        // can take them more than one step, while asynchronous mode may miss only one.
        Assert.InRange(sent, mode.IsSynchronous() ? 4 : 9, 10);
    }

    [Fact]
    public void The_camera_picture_reaches_the_graph_only_after_copying_is_switched_on()
    {
        using var f = new PerceptionFixture();
        SourceScreenSolution solution = f.AddSolution(RunningMode.Async);
        PassThroughGraphRunner runner = solution.graphRunner!;
        f.StepUntil(() => runner.framesReceived >= 3, "3 frames");
        Assert.False(f.WebCam.isCopying);
        // Frames are already counted here, but they carry no picture: the first pixel still has
        // alpha 0. Pausing and resuming below switches copying on, after which the alpha is 255.
        Assert.Equal(0, runner.lastFirstPixel.A);

        solution.Pause();
        solution.Resume();
        f.Step(3);
        Assert.True(f.WebCam.isCopying);
        Assert.Equal(255, runner.lastFirstPixel.A);
    }

    [Fact]
    public void Play_twice_restarts_with_a_fresh_graph_and_pause_keeps_it()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        SourceScreenSolution solution = f.AddSolution(RunningMode.Async);
        PassThroughGraphRunner runner = solution.graphRunner!;
        f.StepUntil(() => runner.framesReceived >= 2, "2 frames");
        Assert.Equal(1, runner.initializeCount);

        solution.Pause();
        // Read after Pause, so any later increase means that the loop kept running.
        long paused = runner.framesReceived;
        f.Step(5);
        Assert.Equal(paused, runner.framesReceived);
        solution.Resume();
        f.StepUntil(() => runner.framesReceived > paused, "a frame after resuming");
        Assert.Equal(1, runner.initializeCount);

        // Play on a running solution stops the current run at once, hence the check before any
        // step. The second Play interrupts the restart before it has finished.
        solution.Play();
        Assert.False(runner.isRunning);
        solution.Play();
        f.StepUntil(() => runner.isRunning && solution.framesSent >= 2, "2 frames sent to the running graph");
        // One initialisation from the start and one from each Play, including the interrupted one;
        // pausing and resuming added none.
        Assert.Equal(3, runner.initializeCount);
    }

    [Fact]
    public void A_source_that_is_not_prepared_ends_the_loop_quietly()
    {
        using var f = new PerceptionFixture(ImageSourceType.Video);
        // With no video to choose, the source never becomes prepared. The loop must then end with
        // a log entry only, without starting the graph.
        f.Video.availableSources = [];
        SourceScreenSolution solution = f.AddSolution(RunningMode.Sync);
        f.Step(20);
        Assert.Equal(0, solution.graphRunner!.framesReceived);
        Assert.False(solution.graphRunner.isRunning);
        Assert.True(f.Log.Contains("Video is not selected"));
    }

    [Fact]
    public void In_sync_mode_the_screen_shows_the_frame_being_processed()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        SourceScreenSolution solution = f.AddSolution(RunningMode.Sync);
        SceneObject canvas = UiFactory.CreateCanvas();
        SceneObject raw = UiFactory.CreateRawImage(canvas.Transform, "Screen");
        Screen screen = raw.AddComponent<Screen>();
        // Set before the first step, so the solution finds the screen when it starts.
        solution.screen = screen;
        f.StepUntil(() => solution.graphRunner!.framesReceived >= 2, "2 frames");

        Texture2D shown = Assert.IsType<Texture2D>(screen.texture);
        Assert.Equal((512, 512), (shown.Width, shown.Height));
        Assert.Equal(255, shown.GetPixels32()[0].R);
        f.Step(3);
        // Further frames must reuse the texture on the screen; a new one per frame would fail
        // here.
        Assert.Same(shown, screen.texture);
    }

    [Fact]
    public void A_solution_without_a_Bootstrap_object_uses_its_own_and_hides_the_menu_button()
    {
        var dir = Directory.CreateTempSubdirectory("meadow-perception-own-");
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = dir.FullName });
        var menu = new SceneObject(Solution.MenuButtonObjectName);
        var obj = new SceneObject("Solution");
        // The object stays inactive while its parts are added and linked, so that the solution
        // does not start before its runner and pool are assigned.
        obj.SetActive(false);
        StaticImageSource image = obj.AddComponent<StaticImageSource>();
        image.availableSources = [PerceptionFixture.MakeImage("Green", new Meadow.Engine.Mathematics.Color32(0, 255, 0, 255))];
        Bootstrap bootstrap = obj.AddComponent<Bootstrap>();
        bootstrap.defaultImageSource = ImageSourceType.Image;
        // Starts disabled, so that finding it enabled at the end shows that the solution switched
        // it on itself.
        bootstrap.Enabled = false;
        TextureFramePool pool = obj.AddComponent<TextureFramePool>();
        PassThroughGraphRunner runner = obj.AddComponent<PassThroughGraphRunner>();
        SourceScreenSolution solution = obj.AddComponent<SourceScreenSolution>();
        solution.graphRunner = runner;
        solution.textureFramePool = pool;
        obj.SetActive(true);

        host.StepUntil(() => runner.framesReceived > 0, "a frame", 300);
        Assert.Same(bootstrap, solution.bootstrap);
        Assert.True(bootstrap.Enabled);
        Assert.False(menu.ActiveSelf);
    }

    [Fact]
    public void WaitForResult_turns_errors_and_its_time_out_into_isError()
    {
        using var f = new PerceptionFixture();
        PassThroughGraphRunner host = new SceneObject("Host").AddComponent<PassThroughGraphRunner>();

        // The first wait may last 200 ms and its routine never ends, so it has to time out within
        // the 0.25 seconds run below. The other two get a limit they cannot reach, which leaves
        // their own ending to decide the result.
        var forever = new WaitForResult(host, Forever(), 200);
        var failing = new WaitForResult(host, Failing(), long.MaxValue);
        var finishing = new WaitForResult(host, Yields(), long.MaxValue);
        f.Host.RunFor(0.25);

        Assert.True(forever.isError);
        TimeoutException timeout = Assert.IsType<TimeoutException>(forever.error);
        // The time-out is noticed on a step after the limit has passed, so the message gives the
        // elapsed time, anywhere from 200 to 299 ms, and not exactly 200.
        Assert.Matches("^2[0-9]{2}ms has passed$", timeout.Message);
        Assert.True(failing.isError);
        Assert.Equal("boom", failing.error!.Message);
        Assert.True(finishing.isDone);
        // The last value a routine yields becomes the result of the wait.
        Assert.Equal("last", finishing.result);
        Assert.False(finishing.keepWaiting);

        static IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        // The exception comes from a nested routine, so this also checks that errors one level
        // down reach the outer wait.
        static IEnumerator Failing()
        {
            yield return null;
            yield return Nested();
        }

        static IEnumerator Nested()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        static IEnumerator Yields()
        {
            yield return null;
            yield return "last";
        }
    }
}
