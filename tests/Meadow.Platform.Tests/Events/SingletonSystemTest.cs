/*
 * Checks the order in which the singleton system updates its members when the host advances a
 * frame, and that a failing update does not stop the rest. The nested singleton types write their
 * lifecycle calls to one static list, which the test clears and compares.
 */
using Meadow.Engine;
using Meadow.Platform.Singletons;

namespace Meadow.Platform.Tests.Events;

public sealed class SingletonSystemTest
{
    private static readonly List<string> s_trace = [];

    private abstract class Recorder : ISingleton
    {
        public void OnCreate(object? createParam) => s_trace.Add($"create {GetType().Name}");

        public virtual void OnUpdate() => s_trace.Add($"update {GetType().Name}");

        public void OnDestroy() => s_trace.Add($"destroy {GetType().Name}");
    }

    private sealed class Low : Recorder
    {
    }

    private sealed class HighFirst : Recorder
    {
    }

    private sealed class HighSecond : Recorder
    {
        /// <summary>
        /// Records the call before throwing, so the trace shows that it ran.
        /// </summary>
        public override void OnUpdate()
        {
            base.OnUpdate();
            throw new InvalidOperationException("isolated");
        }
    }

    [Fact]
    public void Updates_run_highest_priority_first_ties_in_creation_order_and_a_throwing_one_is_isolated()
    {
        using var host = new HeadlessHost();
        lock (s_trace)
        {
            s_trace.Clear();
            SingletonSystem.Initialize();
            SingletonSystem.CreateSingleton<Low>(0);
            SingletonSystem.CreateSingleton<HighFirst>(5);
            SingletonSystem.CreateSingleton<HighSecond>(5);
            // Drops the "create" entries so that the next comparison sees only updates.
            s_trace.Clear();
            host.Step();
            // Low was created first but has priority 0, so it comes last. It still runs although
            // HighSecond, just before it, throws.
            Assert.Equal(["update HighFirst", "update HighSecond", "update Low"], s_trace);
            SingletonSystem.DestroySingleton<Low>();
            Assert.Null(SingletonSystem.GetSingleton<Low>());
            Assert.Contains("destroy Low", s_trace);
        }
    }
}
