using Meadow.Platform.StateMachine;

namespace Meadow.Host.Boot;

/// <summary>Shared shape of the patch states: keep the machine, do nothing on update and exit.</summary>
public abstract class FsmNode : IStateNode
{
    protected Platform.StateMachine.StateMachine _machine = null!;

    public void OnCreate(Platform.StateMachine.StateMachine machine) => _machine = machine;

    public abstract Task OnEnter();

    public Task OnUpdate() => Task.CompletedTask;

    public Task OnExit() => Task.CompletedTask;
}
