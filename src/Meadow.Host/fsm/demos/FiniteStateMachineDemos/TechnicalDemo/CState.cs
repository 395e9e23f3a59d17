/*
 * Paints C through the owning DemoStateMachine's display and closes the three-state cycle.
 */
using Meadow.Engine;
using Quorvane.FiniteStateMachine;

namespace Quorvane.FiniteStateMachineDemos.TechnicalDemo;

/// <summary>Colours C while current; any key moves on to A.</summary>
public sealed class CState : AbstractState
{
    public override void OnEnter() => GetStateMachine<DemoStateMachine>()!.DisplayManager.EnableC();

    public override void OnUpdate()
    {
        if (Input.AnyKeyDown)
        {
            // This transition does enter A, so A turns blue here, unlike at the machine's start.
            TransitionToState(DemoState.A);
        }
    }

    public override void OnExit() => GetStateMachine<DemoStateMachine>()!.DisplayManager.DisableC();
}
