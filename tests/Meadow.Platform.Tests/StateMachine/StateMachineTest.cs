using Meadow.Engine;
using Meadow.Platform.StateMachine;

namespace Meadow.Platform.Tests.StateMachine;

public sealed class StateMachineTest
{
    private abstract class Node : IStateNode
    {
        public Platform.StateMachine.StateMachine Machine { get; private set; } = null!;

        public List<string> Trace => (List<string>)Machine.Owner;

        public void OnCreate(Platform.StateMachine.StateMachine machine) => Machine = machine;

        public virtual Task OnEnter()
        {
            Trace.Add($"enter {GetType().Name}");
            return Task.CompletedTask;
        }

        public Task OnUpdate() => Task.CompletedTask;

        public Task OnExit()
        {
            Trace.Add($"exit {GetType().Name}");
            return Task.CompletedTask;
        }
    }

    private sealed class A : Node
    {
        public override Task OnEnter()
        {
            base.OnEnter();
            Machine.ChangeState<B>();
            Trace.Add("A after change");
            return Task.CompletedTask;
        }
    }

    private sealed class B : Node
    {
    }

    /// <summary>Waits a frame, then moves on: a stale copy of this routine must not move the machine.</summary>
    private sealed class Slow : Node
    {
        public override async Task OnEnter()
        {
            await base.OnEnter();
            await Frames.NextFrame();
            Machine.ChangeState<B>();
        }
    }

    private sealed class Faulty : Node
    {
        public override async Task OnEnter()
        {
            await Frames.NextFrame();
            throw new InvalidOperationException("broken state");
        }
    }

    [Fact]
    public void Change_state_exits_then_enters_without_awaiting_and_reenters_the_current_node()
    {
        using var host = new HeadlessHost();
        var trace = new List<string>();
        var machine = new Platform.StateMachine.StateMachine(trace);
        machine.AddNode<A>();
        machine.AddNode<B>();
        machine.Run<A>();
        Assert.Equal(["enter A", "exit A", "enter B", "A after change"], trace);
        Assert.Equal(typeof(A).FullName, machine.PreviousNode);

        trace.Clear();
        machine.ChangeState<B>();
        Assert.Equal(["exit B", "enter B"], trace);
    }

    [Fact]
    public void Unknown_node_logs_an_error_and_changes_nothing_and_a_duplicate_node_is_refused()
    {
        using var host = new HeadlessHost();
        var capture = new CaptureLogSink();
        host.Player.Logger.AddSink(capture);
        var machine = new Platform.StateMachine.StateMachine(new List<string>(), host.Player.Logger);
        machine.AddNode<B>();
        machine.Run<B>();
        machine.ChangeState("Nowhere");
        Assert.Equal(typeof(B).FullName, machine.CurrentNode);
        Assert.Equal(1, capture.Count(LogType.Error));
        Assert.Throws<InvalidOperationException>(() => machine.AddNode<B>());
    }

    [Fact]
    public void A_routine_of_an_entry_left_earlier_cannot_change_state()
    {
        using var host = new HeadlessHost();
        var trace = new List<string>();
        var machine = new Platform.StateMachine.StateMachine(trace, host.Player.Logger);
        machine.AddNode<Slow>();
        machine.AddNode<B>();
        machine.Run<Slow>();
        machine.ChangeState<Slow>(); // a retry re-enters before the first routine resumed
        host.Step();
        host.Step();
        Assert.Equal(typeof(B).FullName, machine.CurrentNode);
        Assert.Equal(1, trace.Count(t => t == "enter B"));
    }

    [Fact]
    public void A_faulted_enter_routine_is_logged_as_an_error_and_the_machine_stays()
    {
        using var host = new HeadlessHost();
        var capture = new CaptureLogSink();
        host.Player.Logger.AddSink(capture);
        var machine = new Platform.StateMachine.StateMachine(new List<string>(), host.Player.Logger);
        machine.AddNode<Faulty>();
        machine.Run<Faulty>();
        host.Step(3);
        Assert.Equal(typeof(Faulty).FullName, machine.CurrentNode);
        Assert.Contains(capture.Entries, e => e.Type == LogType.Error && e.Message.Contains("broken state"));
    }
}
