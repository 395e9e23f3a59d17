namespace Meadow.Host.Boot;

/// <summary>First state: nothing to prepare beyond moving on to the network check.</summary>
public sealed class FsmPatchPrepare : FsmNode
{
    public override Task OnEnter()
    {
        _machine.ChangeState<FsmCheckNetwork>();
        return Task.CompletedTask;
    }
}
