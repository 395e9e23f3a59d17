/*
 * Checks when routines resume, how they end, and how delayed invokes follow their behaviour's
 * life. Start supplies a host that advances 0.1 seconds per step, a behaviour to run routines on
 * and a captured log. Routine bodies and the behaviour's after-frame hook write to one trace with
 * the frame number, so the tests can compare both the frame and the order within it. Nothing moves
 * on between calls to Step, which makes each expected frame exact.
 */
using System.Collections;

namespace Meadow.Engine.Tests.Routines;

public sealed class RoutineTest
{
    private sealed class Host : Behaviour
    {
        public List<string> Trace { get; } = [];

        public int Fired { get; private set; }

        protected override void OnAfterFrame() => Trace.Add($"after@{Time.FrameCount}");

        /// <summary>
        /// Called only by name through Invoke("Fire"), so renaming it breaks the invoke test
        /// without a compile error.
        /// </summary>
        private void Fire() => Fired++;
    }

    /// <summary>Waits a number of checks, to prove custom instructions are polled once a frame.</summary>
    private sealed class WaitChecks(int checks) : YieldInstruction
    {
        private int _left = checks;

        /// <summary>
        /// Reading this property counts down, so it must be read just once a frame. With 3 checks
        /// the reads give 2, 1 and 0 left, and the third lets the routine go on: yielded in frame
        /// 14, resumed in 17.
        /// </summary>
        public override bool KeepWaiting => --_left > 0;
    }

    /// <summary>
    /// The caller must dispose the host; a deconstructed variable can't be declared with using,
    /// hence the second variable in each test.
    /// </summary>
    private static (HeadlessHost Host, Host Behaviour, CaptureLogSink Log) Start()
    {
        var host = new HeadlessHost(frameSeconds: 0.1);
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        Host b = new SceneObject("host").AddComponent<Host>();
        return (host, b, log);
    }

    private static IEnumerator Nested(List<string> trace)
    {
        trace.Add($"nested@{Time.FrameCount}");
        yield return null;
        trace.Add($"nested-end@{Time.FrameCount}");
    }

    /// <summary>
    /// Started in frame 11 it ends in frame 13, and the routine waiting on its handle goes on in
    /// frame 14.
    /// </summary>
    private static IEnumerator Short(List<string> trace)
    {
        yield return null;
        yield return null;
        trace.Add($"short-end@{Time.FrameCount}");
    }

    [Fact]
    public void Every_yield_kind_resumes_when_it_should()
    {
        (HeadlessHost host, Host b, CaptureLogSink _) = Start();
        using HeadlessHost running = host;
        List<string> t = b.Trace;
        bool gate = false;
        bool hold = true;

        IEnumerator Body()
        {
            t.Add($"start@{Time.FrameCount}");
            yield return null;
            t.Add($"null@{Time.FrameCount}");
            // 0.3 seconds are three frames of 0.1, so frame 1 leads to frame 4.
            yield return new WaitSeconds(0.3f);
            t.Add($"seconds@{Time.FrameCount}");
            // Stopping scaled time shows that the real-time wait doesn't depend on it: two more
            // frames lead to frame 6.
            Time.TimeScale = 0f;
            yield return new WaitRealSeconds(0.2f);
            Time.TimeScale = 1f;
            t.Add($"real@{Time.FrameCount}");
            yield return new WaitUntil(() => gate);
            t.Add($"until@{Time.FrameCount}");
            yield return new WaitWhile(() => hold);
            t.Add($"while@{Time.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            t.Add($"endofframe@{Time.FrameCount}");
            yield return Nested(t);
            t.Add($"after-nested@{Time.FrameCount}");
            yield return b.StartRoutine(Short(t));
            t.Add($"handle@{Time.FrameCount}");
            yield return new WaitChecks(3);
            t.Add($"custom@{Time.FrameCount}");
        }

        b.StartRoutine(Body());
        // The body runs up to its first yield inside StartRoutine, before any step.
        Assert.Equal(["start@0"], t);
        t.Clear();

        host.Step(6);
        Assert.Equal(["null@1", "seconds@4", "real@6"], t.Where(s => !s.StartsWith("after", StringComparison.Ordinal)));
        t.Clear();

        // Frames 7 and 8 pass with the gate shut. Their two after@ entries stay in the trace, and
        // the final comparison skips them.
        host.Step(2);
        Assert.DoesNotContain(t, s => !s.StartsWith("after@", StringComparison.Ordinal));
        gate = true;
        host.Step();
        hold = false;
        host.Step();
        // Runs frames 11 to 17, enough for the nested routine, the handle and the three checks.
        host.Step(7);

        // End of frame resumes after the after-frame hooks; a nested routine runs at once; a handle is waited on.
        Assert.Equal(
            ["until@9", "after@9", "while@10", "after@10", "endofframe@10", "nested@10", "nested-end@11", "after-nested@11", "after@11",
             "after@12", "short-end@13", "after@13", "handle@14", "after@14", "after@15", "after@16", "custom@17", "after@17"],
            t.Skip(2));
    }

    [Fact]
    public void A_routine_stops_itself_and_an_exception_ends_the_whole_chain_logged_once()
    {
        (HeadlessHost host, Host b, CaptureLogSink log) = Start();
        using HeadlessHost running = host;
        // Still null while the first step runs, because that happens inside StartRoutine before it
        // returns; the body therefore waits until step 3 to use it.
        Routine? self = null;
        int steps = 0;

        IEnumerator Stopper()
        {
            while (true)
            {
                steps++;
                if (steps == 3)
                {
                    // Stop doesn't unwind the body: the code runs on to the next yield, so 100 is
                    // still added. The steps go 1, 2, 3, 103, and one more resume would make it
                    // 104.
                    self!.Stop();
                    steps += 100;
                    yield return null;
                }

                yield return null;
            }
        }

        IEnumerator Inner()
        {
            yield return null;
            throw new InvalidOperationException("inner failed");
        }

        bool outerResumed = false;

        IEnumerator Outer()
        {
            // The nested body fails on its second run, and the fault has to reach the outer
            // routine's handle without resuming this method.
            yield return Inner();
            outerResumed = true;
        }

        self = b.StartRoutine(Stopper());
        Routine failing = b.StartRoutine(Outer());
        host.Step(5);

        Assert.Equal(103, steps);
        Assert.True(self.IsDone);
        Assert.True(failing.IsDone);
        Assert.False(outerResumed);
        Assert.IsType<InvalidOperationException>(failing.Fault);
        Assert.Single(log.Entries, e => e.Type == LogType.Exception);
        // Stopped and failed routines both have to leave the scheduler.
        Assert.Equal(0, host.Player.Routines.Count);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_invokes_are_dropped_when_the_behaviour_is_destroyed()
    {
        (HeadlessHost host, Host b, CaptureLogSink log) = Start();
        using HeadlessHost running = host;
        int ticks = 0;

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        b.StartRoutine(Forever());
        // At 0.1 seconds a frame, 0.25 seconds are first passed in the third frame.
        b.Invoke("Fire", 0.25f);
        host.Step(3);
        Assert.Equal(1, b.Fired);

        b.Invoke("Fire", 0.25f);
        Assert.True(b.IsInvoking("Fire"));
        b.SceneObject.SetActive(false);
        int ticksWhenInactive = ticks;
        host.Step();
        Assert.Equal(ticksWhenInactive, ticks);

        // Destroyed while the second invoke is still pending; ten more frames are a full second,
        // so it would have fired by now if it had been kept.
        EngineObject.Destroy(b);
        host.Step(10);
        Assert.Equal(1, b.Fired);
        Assert.Empty(log.Entries);
    }
}
