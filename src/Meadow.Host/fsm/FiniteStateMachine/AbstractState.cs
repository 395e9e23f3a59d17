namespace Quorvane.FiniteStateMachine;

/// <summary>
/// A state of an <see cref="AbstractFiniteStateMachine"/>: a plain object named after an enum member, whose
/// value is its slot in the machine. Every hook runs on the main thread, inside the machine's dispatch or
/// inside the <see cref="AbstractFiniteStateMachine.TransitionToState{T}"/> call that leaves or enters it.
/// </summary>
public abstract class AbstractState
{
    /// <summary>The reserved state value that leaves the current state and returns to the default, not entered.</summary>
    public const int EXIT = -1;

    private AbstractFiniteStateMachine? _parentStateMachine;
    private string _name = string.Empty;
    private int _index;

    protected AbstractState()
    {
        _index = -1;
    }

    /// <summary>The name of the enum member the state was made for.</summary>
    public string Name => _name;

    /// <summary>The state's slot in its machine; -1 until <see cref="Create{TState, TEnum}"/> sets it.</summary>
    public int Index => _index;

    /// <summary>Makes a state for <paramref name="enumValue"/> owned by <paramref name="parentStateMachine"/>. Main thread, usually while the machine is created.</summary>
    public static TState Create<TState, TEnum>(TEnum enumValue, AbstractFiniteStateMachine parentStateMachine)
        where TState : AbstractState, new()
        where TEnum : struct
    {
        int index = StateIndex<TEnum>.ToIndex(enumValue);
        return new TState
        {
            _name = StateIndex<TEnum>.NameOf(enumValue),
            _index = index,
            _parentStateMachine = parentStateMachine,
        };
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
        AbstractFiniteStateMachine machine = _parentStateMachine
            ?? throw new InvalidOperationException($"State {_name} has no state machine to transition.");
        machine.TransitionToState(newStateEnum);
    }

    /// <summary>Runs when the machine transitions into this state (enter gate permitting).</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Runs every frame while this state is current (update gate permitting).</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Runs every physics step while this state is current, only when the machine opens its physics gate.</summary>
    public virtual void OnFixedUpdate()
    {
    }

    /// <summary>Runs when the machine transitions out of this state (exit gate permitting), even if it was never entered.</summary>
    public virtual void OnExit()
    {
    }
}
