namespace Meadow.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. Each has a name, an instance id
/// that is never reused in the process, and a liveness test that turns false the moment it is destroyed;
/// teardown (hooks, detaching) happens at the end of the frame while the player is playing, at once otherwise.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; } = string.Empty;

    public int InstanceId { get; }

    /// <summary>False from the moment <see cref="Destroy(EngineObject?)"/> is called.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True once teardown has run.</summary>
    internal bool IsTornDown { get; private set; }

    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys at the end of the frame while playing, at once otherwise. Destroying twice is a no-op.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        obj.MarkDead();
        Player? player = obj.OwningPlayer;
        if (player is not null && player.IsPlaying)
        {
            player.ScheduleTeardown(obj);
        }
        else
        {
            obj.RunTeardown();
        }
    }

    /// <summary>Destroys after <paramref name="delaySeconds"/> of frame time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null)
        {
            return;
        }

        Player? player = obj.OwningPlayer ?? Player.CurrentOrNull;
        if (player is null || delaySeconds <= 0f)
        {
            Destroy(obj);
            return;
        }

        player.ScheduleDelayedDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, even while playing.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsTornDown)
        {
            return;
        }

        obj.MarkDead();
        obj.RunTeardown();
    }

    internal void RunTeardown()
    {
        if (IsTornDown)
        {
            return;
        }

        IsTornDown = true;
        OnTeardown();
    }

    /// <summary>Turns liveness off at once; a scene object also marks its components and descendants.</summary>
    internal virtual void MarkDead() => IsAlive = false;

    /// <summary>The player this object belongs to, if any.</summary>
    internal virtual Player? OwningPlayer => null;

    /// <summary>Releases what the object holds; runs once.</summary>
    protected virtual void OnTeardown()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
