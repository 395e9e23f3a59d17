namespace Meadow.Platform.StateMachine;

/// <summary>A node of a <see cref="StateMachine"/>, keyed by its class name. Each step returns an awaitable completion.</summary>
public interface IStateNode
{
    void OnCreate(StateMachine machine);

    Task OnEnter();

    Task OnUpdate();

    Task OnExit();
}
