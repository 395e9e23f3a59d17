using System.Collections;

namespace Meadow.Engine;

/// <summary>Steps every running routine once a frame and at the end of the frame. Main thread only.</summary>
public sealed class RoutineRunner
{
    private readonly Player _player;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(Player player) => _player = player;

    public int Count => _routines.Count;

    /// <summary>Starts a routine (owned by <paramref name="owner"/>, or free-standing when null); the first step runs now.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(_player, body, owner);
        _routines.Add(routine);
        routine.Advance();
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Routine r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    internal void Tick(bool endOfFrame)
    {
        int end = _routines.Count;
        for (int i = 0; i < end; i++)
        {
            _routines[i].Tick(endOfFrame);
        }

        _routines.RemoveAll(static r => r.IsDone);
    }
}
