namespace Meadow.Host.Boot;

public sealed class FsmCheckVersion : FsmNode
{
    public override Task OnEnter()
    {
        _machine.ChangeState<FsmInitialize>();
        return Task.CompletedTask;
    }
}
