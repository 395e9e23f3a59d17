namespace Quorvane.HierarchicalFiniteStateMachine;

// The hierarchical state-machine toolkit. A machine is a state whose states may be machines in turn, each
// level named by its own int-valued enum (members 0..n-1; -1 is EXIT). Nothing here is an engine component:
// a host behaviour makes the root with CreateRootStateMachine, calls OnEnter on its first frame and forwards
// every frame and physics step to OnUpdate and OnFixedUpdate, which flow down the chain of current states.
// Transitions are immediate and nest (nothing is queued). Two orders are deliberate and part of the contract:
//  - leaving a machine as a state runs only its OnStateMachineExit; its current sub-state stays current and
//    is exited late, when the machine is next entered (OnEnter exits whatever is current first);
//  - a sub-machine that transitions to EXIT exits its sub-state, drops to index -1 and calls the parent's
//    OnExitFromSubStateMachine, whose transition runs nested inside that exit.
// Downloaded logic derives its own machines from this assembly, so its type names, generic arities,
// protected gates and hook order are a binary interface: change none of them.

/// <summary>
/// A state machine that is itself a state. A subclass makes its states in its constructor with
/// <see cref="AbstractState.Create{TState, TEnum}"/> (itself as owner) and calls <see cref="Init{T}"/>; the
/// machine is not entered (current index -1) until <see cref="OnEnter"/>. Main thread only.
/// </summary>
public abstract class AbstractHierarchicalFiniteStateMachine : AbstractState
{
    private AbstractState?[]? _states;
    private int _defaultState;
    private int _currentState;

    protected AbstractHierarchicalFiniteStateMachine()
    {
        _currentState = -1;
    }

    /// <summary>Makes a root machine of class <typeparamref name="T"/> named <paramref name="name"/>: no owner, index -1.</summary>
    public static T CreateRootStateMachine<T>(string name)
        where T : AbstractHierarchicalFiniteStateMachine, new() => Create<T>(name);

    /// <summary>Entering the machine: <see cref="OnStateMachineEntry"/>, then a transition to the default state (which first exits a sub-state left current by an earlier visit).</summary>
    public override void OnEnter()
    {
        OnStateMachineEntry();
        TransitionToState(_defaultState);
    }

    /// <summary>The current state's update, when the update gate allows. Nothing happens before <see cref="Init{T}"/>; throws while not entered.</summary>
    public override void OnUpdate()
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

    /// <summary>The current state's fixed update, when the physics gate (open by default) allows.</summary>
    public override void OnFixedUpdate()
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

    /// <summary>Leaving the machine as a state: <see cref="OnStateMachineExit"/> only; the current sub-state is exited on the next entry.</summary>
    public override void OnExit()
    {
        OnStateMachineExit();
    }

    /// <summary>Called when <paramref name="subStateMachine"/> transitions to EXIT; the base returns this machine to its default state.</summary>
    public virtual void OnExitFromSubStateMachine(AbstractHierarchicalFiniteStateMachine subStateMachine)
    {
        TransitionToState(_defaultState);
    }

    /// <summary>Runs first whenever the machine is entered; empty in the base.</summary>
    public virtual void OnStateMachineEntry()
    {
    }

    /// <summary>Runs whenever the machine is left; empty in the base.</summary>
    public virtual void OnStateMachineExit()
    {
    }

    /// <summary>Gate of every entry; a false result skips the entry hook but the current index still changes.</summary>
    protected virtual bool OnAnyStateEnter() => true;

    /// <summary>Gate of every frame dispatch.</summary>
    protected virtual bool OnAnyStateUpdate() => true;

    /// <summary>Gate of every physics-step dispatch; open by default.</summary>
    protected virtual bool OnAnyStateFixedUpdate() => true;

    /// <summary>Gate of every exit; a false result skips the exit hook but the transition still happens.</summary>
    protected virtual bool OnAnyStateExit() => true;

    /// <summary>
    /// Installs <paramref name="states"/> by their index (a later state with the same index replaces an earlier
    /// one) and sets the default; the machine stays not entered. Throws, and changes nothing, when a state's index
    /// lies outside 0..n-1.
    /// </summary>
    public void Init<T>(T defaultStateIndex, AbstractState[] states)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(states);
        int defaultIndex = StateIndex<T>.ToIndex(defaultStateIndex);
        var table = new AbstractState?[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            AbstractState state = states[i] ?? throw new ArgumentException($"State {i} of {Name} is null.", nameof(states));
            if ((uint)state.Index >= (uint)table.Length)
            {
                throw new ArgumentException(
                    $"State {state.Name} of {Name} has index {state.Index}, outside 0 to {table.Length - 1}; make states with AbstractState.Create.",
                    nameof(states));
            }

            table[state.Index] = state;
        }

        _states = table;
        _defaultState = defaultIndex;
    }

    /// <summary>
    /// Exits the current state and enters <paramref name="newStateEnum"/> at once. EXIT leaves this machine: a
    /// sub-machine drops to index -1 and hands over to its owner's <see cref="OnExitFromSubStateMachine"/>, a
    /// root re-enters its default state. A target that names no state throws before anything is exited, so a
    /// bad call leaves the machine as it was. Main thread; re-entrant from hooks.
    /// </summary>
    public new void TransitionToState<T>(T newStateEnum)
        where T : struct
    {
        int target = StateIndex<T>.ToIndex(newStateEnum);
        if (target != EXIT)
        {
            StateAt(target);
        }
        else if (_states is null)
        {
            throw NotInitialised();
        }
        else if (ParentStateMachine is null)
        {
            StateAt(_defaultState);
        }

        if (_currentState >= 0 && OnAnyStateExit())
        {
            StateAt(_currentState).OnExit();
        }

        _currentState = target;
        if (target == EXIT)
        {
            if (ParentStateMachine is { } parent)
            {
                // The owner decides what follows; its transition runs nested inside this one and this
                // machine's index stays -1 until it is entered again.
                parent.OnExitFromSubStateMachine(this);
            }
            else
            {
                TransitionToState(_defaultState);
            }

            return;
        }

        if (OnAnyStateEnter())
        {
            StateAt(_currentState).OnEnter();
        }
    }

    /// <summary>The current state; throws while the machine is not entered or its index names no state.</summary>
    public AbstractState GetCurrentState() => CurrentOrThrow();

    /// <summary>The current index: -1 while not entered.</summary>
    public int GetCurrentStateEnumIndex() => _currentState;

    /// <summary>The current state's index as a member of <typeparamref name="T"/>.</summary>
    public T GetCurrentStateEnumValue<T>()
        where T : struct => CurrentOrThrow().GetEnumValue<T>();

    /// <summary>The current state's name.</summary>
    public string GetCurrentStateName() => CurrentOrThrow().Name;

    /// <summary>The current index of this machine and of each current sub-machine below it, top first.</summary>
    public int[] GetCurrentHierarchicalStatesIndexes()
    {
        var indexes = new List<int>();
        AbstractHierarchicalFiniteStateMachine machine = this;
        while (true)
        {
            AbstractState state = machine.CurrentOrThrow();
            indexes.Add(machine._currentState);
            if (state is not AbstractHierarchicalFiniteStateMachine sub)
            {
                return indexes.ToArray();
            }

            machine = sub;
        }
    }

    /// <summary>The names of the current states from this machine's downwards, ending with the first plain state; the machine's own name is not included.</summary>
    public string[] GetCurrentHierarchicalStatesNames()
    {
        var names = new List<string>();
        AbstractHierarchicalFiniteStateMachine machine = this;
        while (true)
        {
            AbstractState state = machine.CurrentOrThrow();
            names.Add(state.Name);
            if (state is not AbstractHierarchicalFiniteStateMachine sub)
            {
                return names.ToArray();
            }

            machine = sub;
        }
    }

    /// <summary>The current state names joined by <paramref name="separator"/>.</summary>
    public string GetCurrentHierarchicalStatesNamesString(string separator = " > ") =>
        string.Join(separator, GetCurrentHierarchicalStatesNames());

    private AbstractState CurrentOrThrow() => StateAt(_currentState);

    private AbstractState StateAt(int index)
    {
        AbstractState?[] states = _states ?? throw NotInitialised();
        if ((uint)index >= (uint)states.Length || states[index] is not { } state)
        {
            throw new InvalidOperationException(
                index < 0 ? $"State machine {Name} has not been entered." : $"State machine {Name} has no state with index {index}.");
        }

        return state;
    }

    private InvalidOperationException NotInitialised() =>
        new($"State machine {Name} has no states yet: call Init in its constructor.");
}
