using Quorvane.FiniteStateMachine;

namespace Quorvane.FiniteStateMachineDemos.TechnicalDemo;

/// <summary>
/// Cycles A, B, C on any key. It starts in A without entering it, so A is not coloured until the cycle comes
/// back to it. Main thread.
/// </summary>
public sealed class DemoStateMachine : AbstractFiniteStateMachine
{
    /// <summary>The scene's display, found when the machine is created.</summary>
    public DisplayManager DisplayManager { get; private set; } = null!;

    protected override void OnCreated()
    {
        DisplayManager = Player!.Scenes.FindFirst<DisplayManager>()
            ?? throw new InvalidOperationException("The technical demo scene has no DisplayManager.");
        Init(DemoState.A,
        [
            AbstractState.Create<AState, DemoState>(DemoState.A, this),
            AbstractState.Create<BState, DemoState>(DemoState.B, this),
            AbstractState.Create<CState, DemoState>(DemoState.C, this),
        ]);
    }
}
