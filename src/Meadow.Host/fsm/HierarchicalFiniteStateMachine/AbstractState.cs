namespace Quorvane.HierarchicalFiniteStateMachine;

/// <summary>
/// A state of an <see cref="AbstractHierarchicalFiniteStateMachine"/>: a plain object named after an enum
/// member, whose value is its slot in the machine; a machine is itself a state. Every hook runs on the main
/// thread, inside the dispatch or the transition that reaches it.
/// </summary>
public abstract class AbstractState
{
    /// <summary>The reserved state value by which a machine leaves itself (a root re-enters its default state).</summary>
    public const int EXIT = -1;

    private AbstractHierarchicalFiniteStateMachine? _parentStateMachine;
    private string _name = string.Empty;
    private int _index;

    protected AbstractState()
    {
        _index = -1;
    }

    /// <summary>The name of the enum member the state was made for (a root's own name).</summary>
    public string Name => _name;

    /// <summary>The state's slot in its machine; -1 for a root and until <see cref="Create{TState, TEnum}"/> sets it.</summary>
    public int Index => _index;

    /// <summary>The machine that owns this state; null for a root.</summary>
    internal AbstractHierarchicalFiniteStateMachine? ParentStateMachine => _parentStateMachine;

    /// <summary>
    /// Makes a state (or a sub-machine, whose constructor builds its own states) for <paramref name="enumValue"/>,
    /// owned by <paramref name="parentStateMachine"/>. Main thread, usually in the owning machine's constructor.
    /// </summary>
    public static TState Create<TState, TEnum>(TEnum enumValue, AbstractHierarchicalFiniteStateMachine parentStateMachine)
        where TState : AbstractState, new()
        where TEnum : struct
    {
        int index = StateIndex<TEnum>.ToIndex(enumValue);
        TState state = new();
        state._name = StateIndex<TEnum>.NameOf(enumValue);
        state._index = index;
        state._parentStateMachine = parentStateMachine;
        return state;
    }

    /// <summary>Makes an object with only a name: index -1, no owner.</summary>
    protected internal static T Create<T>(string name)
        where T : AbstractState, new()
    {
        ArgumentNullException.ThrowIfNull(name);
        T state = new();
        state._name = name;
        return state;
    }

    /// <summary>The state's index as a member of <typeparamref name="T"/>.</summary>
    public T GetEnumValue<T>()
        where T : struct => StateIndex<T>.FromIndex(_index);

    /// <summary>The owning machine as a <typeparamref name="T"/>; null without an owner; throws when the owner is of another class.</summary>
    public T? GetStateMachine<T>()
        where T : class
    {
        if (_parentStateMachine is null)
        {
            return null;
        }

        return _parentStateMachine as T
            ?? throw new InvalidCastException($"State {_name} belongs to a {_parentStateMachine.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Asks the owning machine for an immediate transition; throws when the state has no owner.</summary>
    public void TransitionToState<T>(T newStateEnum)
        where T : struct
    {
        AbstractHierarchicalFiniteStateMachine machine = _parentStateMachine
            ?? throw new InvalidOperationException($"State {_name} has no state machine to transition.");
        machine.TransitionToState(newStateEnum);
    }

    /// <summary>Runs when the owning machine transitions into this state (enter gate permitting).</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Runs every frame while this state is current on every level above it.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Runs every physics step while this state is current on every level above it.</summary>
    public virtual void OnFixedUpdate()
    {
    }

    /// <summary>Runs when the owning machine transitions out of this state (exit gate permitting).</summary>
    public virtual void OnExit()
    {
    }
}
