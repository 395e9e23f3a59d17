using Quorvane.HierarchicalFiniteStateMachine;

namespace Meadow.Host.Tests.Fsm.HierarchicalFiniteStateMachine;

public enum Top
{
    A,
    M,
    C,
}

public enum Sub
{
    X,
    Y,
}

/// <summary>Root over <see cref="Top"/> (default A) whose state M is a <see cref="SubMachine"/>; every hook logs into <see cref="Log"/>.</summary>
public sealed class RootMachine : AbstractHierarchicalFiniteStateMachine
{
    public RootMachine()
    {
        Sub = Create<SubMachine, Top>(Top.M, this);
        Init(Top.A, [Create<LeafState, Top>(Top.A, this), Sub, Create<LeafState, Top>(Top.C, this)]);
    }

    public List<string> Log { get; } = [];

    public SubMachine Sub { get; }

    /// <summary>Replaces the base reaction to the sub-machine's EXIT when set.</summary>
    public Action<AbstractHierarchicalFiniteStateMachine>? SubExit { get; set; }

    /// <summary>Runs after a leaf hook is logged, to ask for nested transitions.</summary>
    public Action<LeafState, string>? Reaction { get; set; }

    public bool UseInt { get; set; }

    public static RootMachine Of(AbstractState state)
    {
        AbstractState current = state;
        while (current.GetStateMachine<AbstractHierarchicalFiniteStateMachine>() is { } parent)
        {
            current = parent;
        }

        return (RootMachine)current;
    }

    public override void OnStateMachineEntry() => Log.Add("root.Entry");

    public override void OnStateMachineExit() => Log.Add("root.Exit");

    public override void OnExitFromSubStateMachine(AbstractHierarchicalFiniteStateMachine subStateMachine)
    {
        Log.Add($"root.SubExit({subStateMachine.Name})");
        if (SubExit is null)
        {
            base.OnExitFromSubStateMachine(subStateMachine);
        }
        else
        {
            SubExit(subStateMachine);
        }
    }

    /// <summary>Transition on this machine (<paramref name="sub"/> false) or on M, with ints or the enums.</summary>
    public void Go(int state, bool sub = false)
    {
        AbstractHierarchicalFiniteStateMachine target = sub ? Sub : this;
        if (UseInt)
        {
            target.TransitionToState(state);
        }
        else if (sub)
        {
            target.TransitionToState((Sub)state);
        }
        else
        {
            target.TransitionToState((Top)state);
        }
    }
}

/// <summary>Sub-machine over <see cref="Sub"/> (default X).</summary>
public sealed class SubMachine : AbstractHierarchicalFiniteStateMachine
{
    public SubMachine()
    {
        Init(Sub.X, [Create<LeafState, Sub>(Sub.X, this), Create<LeafState, Sub>(Sub.Y, this)]);
    }

    public override void OnStateMachineEntry() => RootMachine.Of(this).Log.Add($"{Name}.Entry");

    public override void OnStateMachineExit() => RootMachine.Of(this).Log.Add($"{Name}.Exit");
}

public sealed class LeafState : AbstractState
{
    public override void OnEnter() => Record(nameof(OnEnter));

    public override void OnUpdate() => Record(nameof(OnUpdate));

    public override void OnFixedUpdate() => Record(nameof(OnFixedUpdate));

    public override void OnExit() => Record(nameof(OnExit));

    private void Record(string hook)
    {
        RootMachine root = RootMachine.Of(this);
        root.Log.Add($"{Name}.{hook}");
        root.Reaction?.Invoke(this, hook);
    }
}
