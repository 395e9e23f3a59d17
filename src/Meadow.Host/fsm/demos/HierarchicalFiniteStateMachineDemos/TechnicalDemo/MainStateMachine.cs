/*
 * Cycles the root through A, B and C, with B a machine of its own that handles key presses while
 * it runs. AState starts B, B's EXIT comes back through OnExitFromSubStateMachine, and CState
 * returns to A. MainStateMachineComponent creates this machine, calls OnEnter once and then
 * OnUpdate each frame.
 */
using Meadow.Engine;
using Quorvane.HierarchicalFiniteStateMachine;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TechnicalDemo;

/// <summary>The technical root: A, the B sub-machine, C, cycled by any key; when B exits itself the root goes to C. Main thread.</summary>
public sealed class MainStateMachine : AbstractHierarchicalFiniteStateMachine
{
    public MainStateMachine()
    {
        DisplayManager = FindDisplay();
        Init(MainState.A,
        [
            Create<AState, MainState>(MainState.A, this),
            Create<BStateMachine, MainState>(MainState.B, this),
            Create<CState, MainState>(MainState.C, this),
        ]);
    }

    /// <summary>The scene's display, found when the machine is made.</summary>
    public DisplayManager DisplayManager { get; }

    /// <summary>
    /// The argument is ignored because B is the only sub-machine; a second one would need a check
    /// here to choose its own successor.
    /// </summary>
    public override void OnExitFromSubStateMachine(AbstractHierarchicalFiniteStateMachine subStateMachine) =>
        TransitionToState(MainState.C);

    /// <summary>
    /// Static so that BStateMachine's constructor can call it while the root is still being
    /// constructed inside Init.
    /// </summary>
    internal static DisplayManager FindDisplay() =>
        Player.Current.Scenes.FindFirst<DisplayManager>() ?? throw new InvalidOperationException("The technical demo scene has no DisplayManager.");

    public sealed class AState : AbstractState
    {
        public override void OnEnter() => GetStateMachine<MainStateMachine>()!.DisplayManager.EnableA();

        public override void OnUpdate()
        {
            if (Input.AnyKeyDown)
            {
                // B is a sub-machine, so this starts its own entry hook and sub-states rather than
                // a single state.
                TransitionToState(MainState.B);
            }
        }

        public override void OnExit() => GetStateMachine<MainStateMachine>()!.DisplayManager.DisableA();
    }

    public sealed class CState : AbstractState
    {
        public override void OnEnter() => GetStateMachine<MainStateMachine>()!.DisplayManager.EnableC();

        public override void OnUpdate()
        {
            if (Input.AnyKeyDown)
            {
                TransitionToState(MainState.A);
            }
        }

        public override void OnExit() => GetStateMachine<MainStateMachine>()!.DisplayManager.DisableC();
    }
}
