/*
 * Keeps a list of delayed calls and runs the due ones from Tick, measured on the player's frame
 * time. Schedule resolves the method by reflection and appends an entry; Cancel and Tick only mark
 * entries as cancelled, and the end of Tick removes them. This lets an invoked method schedule or
 * cancel calls while the list is being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Meadow.Engine;

/// <summary>Calls behaviour methods by name after a delay of frame time; dropped when the behaviour is destroyed.</summary>
public sealed class InvokeScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly Player _player;
    private readonly List<Entry> _entries = [];

    internal InvokeScheduler(Player player) => _player = player;

    public void Schedule(Behaviour target, string methodName, float delaySeconds, float repeatSeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(methodName);
        // Only parameterless instance methods match. A failed lookup is cached as null too, so it
        // is not searched again but is still logged on each call.
        MethodInfo? method = s_methods.GetOrAdd((target.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null)
        {
            _player.Logger.Error($"Trying to invoke method {target.GetType().Name}.{methodName} couldn't be called.", target);
            return;
        }

        _entries.Add(new Entry(target, methodName, method, _player.Time.Time + Math.Max(0f, delaySeconds), repeatSeconds));
    }

    public bool IsPending(Behaviour target, string methodName) =>
        _entries.Exists(e => ReferenceEquals(e.Target, target) && e.Name == methodName && !e.Cancelled);

    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (Entry e in _entries)
        {
            if (ReferenceEquals(e.Target, target) && (methodName is null || e.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    internal void Tick()
    {
        double now = _player.Time.Time;
        // Entries added by methods invoked below lie past this bound and wait for a later Tick,
        // even with zero delay.
        int end = _entries.Count;
        for (int i = 0; i < end; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled || now < e.Due - FrameTime.DeadlineTolerance)
            {
                continue;
            }

            if (!e.Target.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Repeat > 0f)
            {
                // Advances from the old due time, not from now, so repeats do not drift. With due
                // 1.0, repeat 0.5 and now 2.2, one call runs now and the next Tick catches up on
                // 1.5.
                e.Due += e.Repeat;
            }
            else
            {
                // Marked before the call, so inside the method IsPending is already false for this
                // entry and the method can schedule itself again.
                e.Cancelled = true;
            }

            // A disabled target skips its repeating calls while their due time moves on; a
            // one-shot call still runs.
            if (!e.Target.IsActiveAndEnabled && e.Repeat > 0f)
            {
                continue;
            }

            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                _player.Logger.Exception(ex.InnerException, e.Target);
            }
        }

        _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Behaviour target, string name, MethodInfo method, double due, float repeat)
    {
        public Behaviour Target { get; } = target;

        public string Name { get; } = name;

        public MethodInfo Method { get; } = method;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public bool Cancelled { get; set; }
    }
}
