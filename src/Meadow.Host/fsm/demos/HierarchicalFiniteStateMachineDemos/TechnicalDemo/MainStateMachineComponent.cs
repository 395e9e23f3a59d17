using Meadow.Engine;
using Quorvane.HierarchicalFiniteStateMachine;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TechnicalDemo;

/// <summary>Drives the technical root: made when created, entered on the first frame, updated every frame (no physics steps).</summary>
public sealed class MainStateMachineComponent : Behaviour
{
    private MainStateMachine? _stateMachine;

    internal MainStateMachine? Machine => _stateMachine;

    protected override void OnCreated() =>
        _stateMachine = AbstractHierarchicalFiniteStateMachine.CreateRootStateMachine<MainStateMachine>("MainStateMachine");

    protected override void OnFirstFrame() => _stateMachine?.OnEnter();

    protected override void OnFrame() => _stateMachine?.OnUpdate();
}
