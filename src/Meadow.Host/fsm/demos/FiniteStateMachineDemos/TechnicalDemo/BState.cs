/*
 * Paints B through the owning DemoStateMachine's display on entry and turns it white again on
 * exit.
 */
using Meadow.Engine;
using Quorvane.FiniteStateMachine;

namespace Quorvane.FiniteStateMachineDemos.TechnicalDemo;

/// <summary>Colours B while current; any key moves on to C.</summary>
public sealed class BState : AbstractState
{
    public override void OnEnter() => GetStateMachine<DemoStateMachine>()!.DisplayManager.EnableB();

    public override void OnUpdate()
    {
        // Reacts to a press rather than a held key, so holding one does not race through the
        // cycle.
        if (Input.AnyKeyDown)
        {
            TransitionToState(DemoState.C);
        }
    }

    public override void OnExit() => GetStateMachine<DemoStateMachine>()!.DisplayManager.DisableB();
}
