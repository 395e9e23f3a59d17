using Meadow.Engine;
using Quorvane.HierarchicalFiniteStateMachine;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TicTacToeDemo;

/// <summary>Drives the tic-tac-toe root: made when created, entered on the first frame, then updated every frame and physics step.</summary>
public sealed class MainStateMachineComponent : Behaviour
{
    private MainStateMachine? _sm;

    internal MainStateMachine? Machine => _sm;

    protected override void OnCreated() =>
        _sm = AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<MainStateMachine>("MainStateMachine");

    protected override void OnFirstFrame() => _sm?.OnEnter();

    protected override void OnFrame() => _sm?.OnUpdate();

    protected override void OnPhysicsStep() => _sm?.OnFixedUpdate();
}
