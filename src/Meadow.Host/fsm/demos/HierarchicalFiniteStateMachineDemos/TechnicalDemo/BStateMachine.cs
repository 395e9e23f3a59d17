/*
 * Walks through three sub-states on key presses while B itself stays painted. The machine's entry
 * and exit hooks colour B, and each sub-state colours its own object, all through the one
 * DisplayManager held here. Leaving SUB_C by EXIT ends the machine, and the parent's
 * OnExitFromSubStateMachine then picks the next root state.
 */
using Meadow.Engine;
using Quorvane.HierarchicalFiniteStateMachine;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TechnicalDemo;

/// <summary>State B of the technical root: SUB_A, SUB_B, SUB_C cycled by any key, then EXIT. Main thread.</summary>
public sealed class BStateMachine : AbstractHierarchicalFiniteStateMachine
{
    public BStateMachine()
    {
        // The constructor receives no parent, so the display is looked up in the scene again; it
        // must be set before the states use it.
        DisplayManager = MainStateMachine.FindDisplay();
        Init(SubState.SUB_A,
        [
            Create<SubAState, SubState>(SubState.SUB_A, this),
            Create<SubBState, SubState>(SubState.SUB_B, this),
            Create<SubCState, SubState>(SubState.SUB_C, this),
        ]);
    }

    /// <summary>The scene's display, found when the machine is made.</summary>
    public DisplayManager DisplayManager { get; }

    /// <summary>
    /// Belongs to the whole machine, not to a sub-state, so B stays blue while the sub-states
    /// change.
    /// </summary>
    public override void OnStateMachineEntry() => DisplayManager.EnableB();

    public override void OnStateMachineExit() => DisplayManager.DisableB();

    public sealed class SubAState : AbstractState
    {
        /// <summary>
        /// Asks for BStateMachine, the owner passed to Create, and not for the root machine.
        /// </summary>
        public override void OnEnter() => GetStateMachine<BStateMachine>()!.DisplayManager.EnableSubA();

        public override void OnUpdate()
        {
            if (Input.AnyKeyDown)
            {
                TransitionToState(SubState.SUB_B);
            }
        }

        public override void OnExit() => GetStateMachine<BStateMachine>()!.DisplayManager.DisableSubA();
    }

    public sealed class SubBState : AbstractState
    {
        public override void OnEnter() => GetStateMachine<BStateMachine>()!.DisplayManager.EnableSubB();

        public override void OnUpdate()
        {
            if (Input.AnyKeyDown)
            {
                TransitionToState(SubState.SUB_C);
            }
        }

        public override void OnExit() => GetStateMachine<BStateMachine>()!.DisplayManager.DisableSubB();
    }

    public sealed class SubCState : AbstractState
    {
        public override void OnEnter() => GetStateMachine<BStateMachine>()!.DisplayManager.EnableSubC();

        public override void OnUpdate()
        {
            if (Input.AnyKeyDown)
            {
                // EXIT is not a SubState value: it leaves the machine instead of choosing a
                // sibling, so the third key press ends B.
                TransitionToState(EXIT);
            }
        }

        public override void OnExit() => GetStateMachine<BStateMachine>()!.DisplayManager.DisableSubC();
    }
}
