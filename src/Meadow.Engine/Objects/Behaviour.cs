using System.Collections;

namespace Meadow.Engine;

/// <summary>
/// A component with lifecycle hooks, all called on the main thread by the player loop:
/// <list type="bullet">
/// <item><see cref="OnCreated"/>: once, when the object is first active in a live scene (inside AddComponent when it already is).</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/>: each time the behaviour starts or stops taking part in the loop.</item>
/// <item><see cref="OnFirstFrame"/>: once, before the first <see cref="OnFrame"/>, in the frame after creation.</item>
/// <item><see cref="OnFrame"/>, <see cref="OnPhysicsStep"/>, <see cref="OnAfterFrame"/>: every frame, every fixed step, after all frame work.</item>
/// <item><see cref="OnDestroyed"/>: once, at teardown, for behaviours whose creation hook ran.</item>
/// <item><see cref="OnApplicationQuit"/>: when the application quits. <see cref="OnValueChanged"/>: after a field was set by tooling.</item>
/// </list>
/// A hook that throws is logged once and the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created { get; private set; }

    internal bool Started { get; set; }

    /// <summary>True while the behaviour is registered with the loop (enabled and active in a live scene).</summary>
    internal bool InLoop { get; private set; }

    internal int[] Slots { get; } = [-1, -1, -1, -1];

    internal BehaviourHooks Hooks => BehaviourHooks.For(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsAlive)
            {
                return;
            }

            if (value && SceneObject.ActiveInHierarchy)
            {
                Activate();
            }
            else if (!value)
            {
                LeaveLoop();
            }
        }
    }

    internal void SetEnabledDirect(bool value) => _enabled = value;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnAfterFrame()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnValueChanged()
    {
    }

    /// <summary>Starts a routine owned by this behaviour; its first step runs now. It stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Player player = Player ?? throw new InvalidOperationException($"{GetType().Name} on {Name} is not in a running player.");
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Routine cannot start: {Name} is inactive or {GetType().Name} is disabled.");
        }

        return player.Routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Player?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delaySeconds"/> of frame time.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        Player player = Player ?? throw new InvalidOperationException($"{GetType().Name} on {Name} is not in a running player.");
        player.Invokes.Schedule(this, methodName, delaySeconds, -1f);
    }

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds)
    {
        Player player = Player ?? throw new InvalidOperationException($"{GetType().Name} on {Name} is not in a running player.");
        player.Invokes.Schedule(this, methodName, delaySeconds, repeatSeconds);
    }

    public bool IsInvoking(string methodName) => Player?.Invokes.IsPending(this, methodName) ?? false;

    public void CancelInvoke(string? methodName = null) => Player?.Invokes.Cancel(this, methodName);

    /// <summary>Creation (once) and entry into the loop, called when the behaviour becomes active.</summary>
    internal void Activate()
    {
        Player? player = Player;
        if (!Created)
        {
            Created = true;
            Guard(OnCreated);
            if (!IsAlive || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (_enabled && !InLoop && player is not null && SceneObject.ActiveInHierarchy)
        {
            InLoop = true;
            player.Behaviours.Add(this);
            Guard(OnEnabled);
        }
    }

    /// <summary>Leaves the loop because the object became inactive; its routines stop.</summary>
    internal void Deactivate()
    {
        Player?.Routines.StopAll(this);
        LeaveLoop();
    }

    private void LeaveLoop()
    {
        if (!InLoop)
        {
            return;
        }

        InLoop = false;
        Player?.Behaviours.Remove(this);
        Guard(OnDisabled);
    }

    internal void InvokeFrame() => OnFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeAfterFrame() => OnAfterFrame();

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    /// <summary>Tooling calls this after setting fields from outside (an inspector, a template reload).</summary>
    public void NotifyValueChanged() => Guard(OnValueChanged);

    internal void RunFirstFrame()
    {
        Started = true;
        Guard(OnFirstFrame);
    }

    internal override void TearDownComponent()
    {
        Player? player = Player;
        player?.Routines.StopAll(this);
        player?.Invokes.Cancel(this, null);
        LeaveLoop();
        if (Created)
        {
            Guard(OnDestroyed);
        }
    }

    internal void Guard(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            (Player?.Logger ?? Logger.Global).Exception(e, this);
        }
    }
}
