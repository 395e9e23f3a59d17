/*
 * Checks how asynchronous work is tied to the frame loop: delays and cancellations count frame
 * time, and continuations run on the thread that steps the host. Nothing advances until a test
 * calls Step, so each one sets up its work, steps a known number of frames and then inspects the
 * outcome. Work from pool threads is posted or handed over first and takes effect during a later
 * step.
 */
using System.Diagnostics;

namespace Meadow.Engine.Tests.Tasks;

public sealed class FrameTasksTest
{
    private sealed class Awaiter : Behaviour
    {
        public List<string> Trace { get; } = [];

        public int ResumedOnThread { get; private set; }

        public string ResumedFrom { get; private set; } = "";

        /// <summary>
        /// Run executes synchronously up to its first await, so "await@1" is recorded before the
        /// same frame's OnFrame entry.
        /// </summary>
        protected override void OnFirstFrame() => Run().Forget();

        protected override void OnFrame() => Trace.Add($"frame@{Time.FrameCount}");

        protected override void OnAfterFrame() => Trace.Add($"after@{Time.FrameCount}");

        private async Task Run()
        {
            Trace.Add($"await@{Time.FrameCount}");
            await Frames.NextFrame();
            ResumedOnThread = Environment.CurrentManagedThreadId;
            // Captured straight after the await, so the trace shows which code invoked the
            // continuation.
            ResumedFrom = new StackTrace().ToString();
            Trace.Add($"resumed@{Time.FrameCount}");
            await Frames.Delay(0.3f);
            Trace.Add($"delayed@{Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(3f, 0.1, 30)]
    [InlineData(0.3f, 0.1, 3)]
    [InlineData(1f, 1.0 / 60.0, 60)]
    public void Frame_time_cancellation_fires_after_exactly_the_frames_that_make_up_its_time(float seconds, double dt, int steps)
    {
        // The number of steps is seconds divided by dt, but rounding gets in the way: 0.3f is
        // about 0.300000012, slightly more than three steps of 0.1, so a plain comparison of the
        // sum would fire on the fourth frame instead of the third.
        using var host = new HeadlessHost(frameSeconds: dt);
        using CancellationTokenSource cts = host.Player.CancelAfterFrameTime(seconds);

        host.Step(steps - 1);
        Assert.False(cts.IsCancellationRequested);
        host.Step();
        Assert.True(cts.IsCancellationRequested);
    }

    [Fact]
    public void Frame_time_cancellation_never_fires_without_frames()
    {
        using var host = new HeadlessHost();
        using CancellationTokenSource cts = host.Player.CancelAfterFrameTime(0.001f);

        // Wall time passing is not frame time.
        Thread.Sleep(20);

        Assert.False(cts.IsCancellationRequested);
        host.Player.Time.Paused = true;
        // Frames do run here, but while paused they must add nothing to the counted time.
        host.Step(10);
        Assert.False(cts.IsCancellationRequested);
    }

    [Fact]
    public void An_await_in_a_hook_resumes_in_the_continuation_phase_on_the_main_thread_never_inside_set_result()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        Awaiter a = new SceneObject("a").AddComponent<Awaiter>();

        host.Step(6);

        // Continuations run between OnFrame and OnAfterFrame. NextFrame awaited in frame 1 resumes
        // in frame 2, and the 0.3 second delay started there takes three frames of 0.1, ending in
        // frame 5.
        Assert.Equal(
            ["await@1", "frame@1", "after@1", "frame@2", "resumed@2", "after@2", "frame@3", "after@3", "frame@4", "after@4", "frame@5", "delayed@5", "after@5", "frame@6", "after@6"],
            a.Trace);
        Assert.Equal(Environment.CurrentManagedThreadId, a.ResumedOnThread);
        Assert.Contains(nameof(PlayerSynchronizationContext), a.ResumedFrom, StringComparison.Ordinal);
        Assert.DoesNotContain("SetResult", a.ResumedFrom, StringComparison.Ordinal);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        int ranOn = 0;
        int ranInFrame = -1;

        await Task.Run(() => host.Player.PostToMainThread(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = host.Player.Time.FrameCount;
        }));
        // Awaiting Task.Run only guarantees that the callback was queued; it must not have run
        // before a step.
        Assert.Equal(-1, ranInFrame);

        host.Step();

        Assert.Equal((Environment.CurrentManagedThreadId, 1), (ranOn, ranInFrame));
    }

    [Fact]
    public void A_cancelled_delay_ends_as_cancelled_in_the_loop()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        using CancellationTokenSource cts = host.Player.CancelAfterFrameTime(0.2f);
        // The delay would need 100 frames and the token fires after two, so within three steps
        // only cancellation can end it.
        Task delay = host.Player.Tasks.Delay(10f, cancellation: cts.Token);

        host.Step(3);

        Assert.True(delay.IsCanceled);
    }

    [Fact]
    public async Task A_task_finished_on_another_thread_is_handed_to_the_main_thread()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        Task<int>? flow = null;

        async Task<int> Flow()
        {
            int value = await host.Player.Tasks.OnMainThread(Task.Run(() => 41));
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            return value + 1;
        }

        // Starting Flow from a posted callback makes its first part run inside the loop; flow
        // stays null until the step below has run that callback.
        host.Player.PostToMainThread(() => flow = Flow());
        host.Step();
        // The pool decides when the inner task finishes, so the number of frames is unknown and
        // only the waiting time is bounded.
        host.StepUntil(() => flow!.IsCompleted, "the flow", TimeSpan.FromSeconds(20));

        // Awaiting also rethrows a failed thread assertion from inside Flow.
        Assert.Equal(42, await flow!);
    }
}
