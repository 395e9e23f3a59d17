/*
 * Supplies a three-state machine that makes hook order visible to tests. Its states write to one
 * list on the machine that owns them, so the list shows the order across states. Setup has to run
 * before Go, while the gates and the reaction may change between calls.
 */
using Quorvane.FiniteStateMachine;

namespace Meadow.Host.Tests.Fsm.FiniteStateMachine;

/// <summary>
/// The values 0, 1 and 2 serve as table indexes and tests pass them as raw numbers, so reordering
/// the members changes what those tests mean.
/// </summary>
public enum Step
{
    A,
    B,
    C,
}

/// <summary>A machine over <see cref="Step"/> whose states log "state.hook" and whose gates are switches.</summary>
public sealed class RecordingMachine : AbstractFiniteStateMachine
{
    public List<string> Log { get; } = [];

    /// <summary>
    /// A closed gate holds back the hook only; a transition still changes the current state.
    /// </summary>
    public bool EnterGate { get; set; } = true;

    public bool UpdateGate { get; set; } = true;

    /// <summary>Null keeps the base gate.</summary>
    public bool? FixedGate { get; set; }

    public bool ExitGate { get; set; } = true;

    /// <summary>Ask for transitions with plain ints instead of the enum.</summary>
    public bool UseInt { get; set; }

    /// <summary>Runs after a hook is logged, to ask for nested transitions.</summary>
    public Action<RecordingState, string>? Reaction { get; set; }

    public void Setup(Step defaultState)
    {
        AbstractState[] states =
        [
            AbstractState.Create<RecordingState, Step>(Step.A, this),
            AbstractState.Create<RecordingState, Step>(Step.B, this),
            AbstractState.Create<RecordingState, Step>(Step.C, this),
        ];
        if (UseInt)
        {
            Init((int)defaultState, states);
        }
        else
        {
            Init(defaultState, states);
        }
    }

    public void Go(int state)
    {
        if (UseInt)
        {
            TransitionToState(state);
        }
        else
        {
            // The cast does not check the range, so a number without a member reaches the machine
            // unchanged.
            TransitionToState((Step)state);
        }
    }

    protected override bool OnAnyStateEnter() => EnterGate;

    protected override bool OnAnyStateUpdate() => UpdateGate;

    protected override bool OnAnyStateFixedUpdate() => FixedGate ?? base.OnAnyStateFixedUpdate();

    protected override bool OnAnyStateExit() => ExitGate;
}

public sealed class RecordingState : AbstractState
{
    public override void OnEnter() => Record(nameof(OnEnter));

    public override void OnUpdate() => Record(nameof(OnUpdate));

    public override void OnFixedUpdate() => Record(nameof(OnFixedUpdate));

    public override void OnExit() => Record(nameof(OnExit));

    private void Record(string hook)
    {
        // Needs a state created with a machine; for one without, the lookup gives null and the
        // next line throws.
        RecordingMachine machine = GetStateMachine<RecordingMachine>()!;
        // Logged before the reaction runs, so hooks from a nested transition appear after the hook
        // that caused them.
        machine.Log.Add($"{Name}.{hook}");
        machine.Reaction?.Invoke(this, hook);
    }
}
