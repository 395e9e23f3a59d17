/*
 * Checks a worker that runs one input at a time in the background and keeps just the newest input
 * waiting. Submit hands an input in, WaitUntilIdle lets the test see the outcome, and Latest holds
 * the last good result. An exception in the work comes out of a later Submit.
 */
using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Tests.Perception;

public class LatestFrameWorkerTests
{
    [Fact]
    public void Inputs_handed_in_while_busy_are_replaced_by_the_newest_and_the_last_result_stays()
    {
        using var started = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        var done = new List<string>();
        using var worker = new LatestFrameWorker<string, string>(
            input =>
            {
                started.Release();
                release.Wait();
                lock (done)
                {
                    done.Add(input);
                }

                return input + "!";
            },
            "test-worker");

        worker.Submit("a");
        // The worker must have taken "a" before more is submitted, or "b" could replace it while
        // it still waits.
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        Assert.Null(worker.Latest);
        worker.Submit("b");
        worker.Submit("c");
        worker.Submit("d");
        release.Set();
        worker.WaitUntilIdle();

        Assert.Equal(["a", "d"], done);
        // "b" and "c" were replaced before they started; "a" and "d" ran.
        Assert.Equal(2, worker.SkippedCount);
        Assert.Equal(2, worker.FinishedCount);
        Assert.Equal("d!", worker.Latest);
    }

    [Fact]
    public void A_failure_of_the_work_reaches_the_next_submit_and_the_last_good_result_stays()
    {
        using var worker = new LatestFrameWorker<string, string>(input => input == "bad" ? throw new InvalidDataException("model broke") : input, "test-worker");
        worker.Submit("good");
        worker.WaitUntilIdle();
        worker.Submit("bad");
        worker.WaitUntilIdle();

        var e = Assert.Throws<InvalidOperationException>(() => worker.Submit("next"));
        Assert.Equal("model broke", e.Message);
        Assert.Equal("good", worker.Latest);
        // The failure is reported once, after which the worker takes inputs again.
        worker.Submit("again");
        worker.WaitUntilIdle();
        Assert.Equal("again", worker.Latest);
    }
}
