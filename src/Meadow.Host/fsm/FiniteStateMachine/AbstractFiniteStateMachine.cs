// State machines (fsm/): two toolkits for the downloaded logic, each its own assembly, and their demos.
//  - FiniteStateMachine/ (assembly FiniteStateMachineAssembly, namespace Quorvane.FiniteStateMachine, this file):
//    the flat machine, a behaviour;
//  - HierarchicalFiniteStateMachine/ (assembly HierarchicalFiniteStateMachineAssembly): machines whose states
//    may be machines, driven by a host behaviour (its entry is AbstractHierarchicalFiniteStateMachine.cs);
//  - demos/ (in Meadow.Host): tic-tac-toe and a colour cycle on each toolkit, as scenes built in code
//    (StateMachineDemoScenes.cs; --demo tictactoe | tictactoe-hierarchical | colours | colours-hierarchical).
// No settings. The flat toolkit depends only on the engine's behaviours, the hierarchical one on nothing.
//
// The flat state-machine toolkit. A machine is a behaviour holding one state object per member of an enum
// (int-valued, members 0..n-1; -1 is EXIT). Each frame and physics step is handed to the current state, and
// transitions are immediate: the old state's exit and the new state's entry run inside the call that asks for
// them, and a transition asked for inside a hook runs to completion before the outer call goes on (nothing
// is queued). That order is deliberate and part of the contract: a transition asked for in an exit hook exits
// the same state again and enters its own target, then the outer call still enters the outer target.
// Downloaded logic derives its own machines from this assembly, so its type names, generic
// arities, protected gates and hook order are a binary interface: change none of them.

using Meadow.Engine;

namespace Quorvane.FiniteStateMachine;

/// <summary>
/// A behaviour that dispatches the player's frame and physics step to its current state. A subclass makes its
/// states with <see cref="AbstractState.Create{TState, TEnum}"/> when it is created and calls
/// <see cref="Init{T}"/>; the default state is then current but not entered. Main thread only.
/// </summary>
public abstract class AbstractFiniteStateMachine : Behaviour
{
    private AbstractState?[]? _states;
    private int _defaultState;
    private int _currentState;

    /// <summary>First-frame hook; empty in the base.</summary>
    protected override void OnFirstFrame()
    {
    }

    /// <summary>Every frame: the current state's update, when the update gate allows. Nothing happens before <see cref="Init{T}"/>.</summary>
    protected override void OnFrame()
    {
        if (_states is null)
        {
            return;
        }

        if (OnAnyStateUpdate())
        {
            CurrentOrThrow().OnUpdate();
        }
    }

    /// <summary>Every physics step: the current state's fixed update, when the physics gate (closed by default) allows.</summary>
    protected override void OnPhysicsStep()
    {
        if (_states is null)
        {
            return;
        }

        if (OnAnyStateFixedUpdate())
        {
            CurrentOrThrow().OnFixedUpdate();
        }
    }

    /// <summary>Gate of every entry; a false result skips the entry hook but the current index still changes.</summary>
    protected virtual bool OnAnyStateEnter() => true;

    /// <summary>Gate of every frame dispatch.</summary>
    protected virtual bool OnAnyStateUpdate() => true;

    /// <summary>Gate of every physics-step dispatch; the one gate closed by default.</summary>
    protected virtual bool OnAnyStateFixedUpdate() => false;

    /// <summary>Gate of every exit; a false result skips the exit hook but the transition still happens.</summary>
    protected virtual bool OnAnyStateExit() => true;

    /// <summary>
    /// Installs <paramref name="states"/> by their index (a later state with the same index replaces an earlier
    /// one) and makes <paramref name="defaultStateIndex"/> default and current without entering it. Throws, and
    /// changes nothing, when a state's index lies outside 0..n-1.
    /// </summary>
    public void Init<T>(T defaultStateIndex, AbstractState[] states)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(states);
        int defaultIndex = StateIndex<T>.ToIndex(defaultStateIndex);
        var table = new AbstractState?[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            AbstractState state = states[i] ?? throw new ArgumentException($"State {i} of {GetType().Name} is null.", nameof(states));
            if ((uint)state.Index >= (uint)table.Length)
            {
                throw new ArgumentException(
                    $"State {state.Name} of {GetType().Name} has index {state.Index}, outside 0 to {table.Length - 1}; make states with AbstractState.Create.",
                    nameof(states));
            }

            table[state.Index] = state;
        }

        _states = table;
        _defaultState = defaultIndex;
        _currentState = defaultIndex;
    }

    /// <summary>
    /// Exits the current state and enters <paramref name="newStateEnum"/> at once; <see cref="AbstractState.EXIT"/>
    /// exits and returns to the default state without entering it. A target that names no state throws before
    /// anything is exited, so a bad call leaves the machine as it was. Main thread; re-entrant from hooks.
    /// </summary>
    public void TransitionToState<T>(T newStateEnum)
        where T : struct
    {
        int target = StateIndex<T>.ToIndex(newStateEnum);
        if (target != AbstractState.EXIT)
        {
            StateAt(target);
        }
        else if (_states is null)
        {
            throw NotInitialised();
        }

        if (_currentState >= 0 && OnAnyStateExit())
        {
            StateAt(_currentState).OnExit();
        }

        _currentState = target;
        if (target == AbstractState.EXIT)
        {
            // Back to what Init leaves: the default state current but not entered.
            _currentState = _defaultState;
            return;
        }

        if (OnAnyStateEnter())
        {
            StateAt(_currentState).OnEnter();
        }
    }

    /// <summary>The current state; throws while the current index names no state.</summary>
    public AbstractState GetCurrentState() => CurrentOrThrow();

    /// <summary>The current index, whether or not it names a state.</summary>
    public int GetCurrentStateEnumIndex() => _currentState;

    /// <summary>The current state's index as a member of <typeparamref name="T"/>.</summary>
    public T GetCurrentStateEnumValue<T>()
        where T : struct => CurrentOrThrow().GetEnumValue<T>();

    /// <summary>The current state's name.</summary>
    public string GetCurrentStateName() => CurrentOrThrow().Name;

    private AbstractState CurrentOrThrow() => StateAt(_currentState);

    private AbstractState StateAt(int index)
    {
        AbstractState?[] states = _states ?? throw NotInitialised();
        if ((uint)index >= (uint)states.Length || states[index] is not { } state)
        {
            throw new InvalidOperationException($"{GetType().Name} has no state with index {index}.");
        }

        return state;
    }

    private InvalidOperationException NotInitialised() =>
        new($"{GetType().Name} has no states yet: call Init when the machine is created.");
}
