/*
 * Reaches the display through the owning DemoStateMachine, so the state works only under that
 * machine.
 */
using Meadow.Engine;
using Quorvane.FiniteStateMachine;

namespace Quorvane.FiniteStateMachineDemos.TechnicalDemo;

/// <summary>Colours A while current; any key moves on to B.</summary>
public sealed class AState : AbstractState
{
    public override void OnEnter() => GetStateMachine<DemoStateMachine>()!.DisplayManager.EnableA();

    public override void OnUpdate()
    {
        if (Input.AnyKeyDown)
        {
            TransitionToState(DemoState.B);
        }
    }

    /// <summary>
    /// The first exit has no matching enter, because the machine starts in A without entering it.
    /// </summary>
    public override void OnExit() => GetStateMachine<DemoStateMachine>()!.DisplayManager.DisableA();
}
