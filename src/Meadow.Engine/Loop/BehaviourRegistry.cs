/*
 * Holds the looping behaviours in four lists, one per hook, and calls each hook in the order the
 * behaviours were added. Add files a behaviour under the hooks it reports and queues it for its
 * first frame if it has not started; Remove takes it out of the lists again. Each behaviour stores
 * its own index per list in Slots, which makes removal a direct lookup. There is no locking, so
 * adds, removals and walks belong on one thread.
 */
namespace Meadow.Engine;

/// <summary>
/// The behaviours taking part in the loop, one list per hook so a frame calls only overridden hooks.
/// Adds and removals during a walk are journalled: removed slots are nulled and compacted after the walk,
/// added behaviours join from the next walk. Steady-state frames allocate nothing.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly LoopList _frame = new(0);
    private readonly LoopList _physics = new(1);
    private readonly LoopList _after = new(2);
    private readonly LoopList _quit = new(3);
    private readonly List<Behaviour> _pendingFirstFrame = [];
    private readonly List<Behaviour> _firstFrameBatch = [];

    public int Count { get; private set; }

    public void Add(Behaviour b)
    {
        Count++;
        // The hooks are read only here; the lists a behaviour joins stay fixed until it is removed
        // and added again.
        BehaviourHooks hooks = b.Hooks;
        if (hooks.Frame)
        {
            _frame.Add(b);
        }

        if (hooks.Physics)
        {
            _physics.Add(b);
        }

        if (hooks.AfterFrame)
        {
            _after.Add(b);
        }

        if (hooks.Quit)
        {
            _quit.Add(b);
        }

        if (!b.Started)
        {
            _pendingFirstFrame.Add(b);
        }
    }

    /// <summary>
    /// Call once per Add, since Count drops unconditionally. Lists the behaviour never joined
    /// ignore the call, and a pending first frame stays queued until RunFirstFrames filters it out.
    /// </summary>
    public void Remove(Behaviour b)
    {
        Count--;
        _frame.Remove(b);
        _physics.Remove(b);
        _after.Remove(b);
        _quit.Remove(b);
    }

    public void RunFirstFrames()
    {
        if (_pendingFirstFrame.Count == 0)
        {
            return;
        }

        // Moved to a separate batch because a first frame may add behaviours, and changing a list
        // during foreach throws; those newcomers wait for the next call.
        _firstFrameBatch.AddRange(_pendingFirstFrame);
        _pendingFirstFrame.Clear();
        foreach (Behaviour b in _firstFrameBatch)
        {
            // A behaviour may have been destroyed or removed since it was queued, or be queued
            // twice after being removed and added again.
            if (b.IsAlive && b.InLoop && !b.Started)
            {
                b.RunFirstFrame();
            }
        }

        _firstFrameBatch.Clear();
    }

    public void RunFrame() => _frame.Run(static b => b.InvokeFrame());

    public void RunPhysics() => _physics.Run(static b => b.InvokePhysicsStep());

    public void RunAfterFrame() => _after.Run(static b => b.InvokeAfterFrame());

    public void RunQuit() => _quit.Run(static b => b.InvokeApplicationQuit());

    private sealed class LoopList
    {
        private readonly int _slotIndex;
        private Behaviour?[] _items = new Behaviour?[16];
        /// <summary>
        /// Slots in use including holes, so it can exceed the number of live entries until Compact
        /// runs.
        /// </summary>
        private int _count;
        private int _holes;
        /// <summary>
        /// Depth of nested Run calls; slots may only move when it is zero.
        /// </summary>
        private int _walking;

        public LoopList(int slotIndex) => _slotIndex = slotIndex;

        public void Add(Behaviour b)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            b.Slots[_slotIndex] = _count;
            _items[_count++] = b;
        }

        public void Remove(Behaviour b)
        {
            int slot = b.Slots[_slotIndex];
            // The stored index is trusted only if that slot really holds this behaviour, so a
            // repeated removal does nothing.
            if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], b))
            {
                return;
            }

            // During a walk the slot is only emptied: shifting later items down would make the
            // loop skip one.
            _items[slot] = null;
            b.Slots[_slotIndex] = -1;
            _holes++;
            if (_walking == 0)
            {
                Compact();
            }
        }

        public void Run(Action<Behaviour> hook)
        {
            _walking++;
            // Fixed before the loop, so behaviours appended by a hook lie beyond it. Should an
            // append enlarge the array, the loop picks up the new one because it reads _items at
            // each step.
            int end = _count;
            try
            {
                for (int i = 0; i < end; i++)
                {
                    Behaviour? b = _items[i];
                    if (b is null || !b.IsAlive)
                    {
                        continue;
                    }

                    try
                    {
                        // Each hook has its own try, so one that throws is logged with its
                        // behaviour and the rest still run.
                        hook(b);
                    }
                    catch (Exception e)
                    {
                        (b.Player?.Logger ?? Logger.Global).Exception(e, b);
                    }
                }
            }
            finally
            {
                _walking--;
                // Only the outermost walk compacts, as an outer loop still relies on its indexes.
                if (_walking == 0 && _holes > 0)
                {
                    Compact();
                }
            }
        }

        /// <summary>
        /// Slides live items down in order and updates their stored slots: [A, null, C] becomes [A,
        /// C], C's slot goes from 2 to 1 and _count from 3 to 2.
        /// </summary>
        private void Compact()
        {
            int write = 0;
            for (int read = 0; read < _count; read++)
            {
                Behaviour? b = _items[read];
                if (b is null)
                {
                    continue;
                }

                b.Slots[_slotIndex] = write;
                _items[write++] = b;
            }

            // Clears the leftover tail so the array does not keep removed or moved behaviours
            // referenced.
            Array.Clear(_items, write, _count - write);
            _count = write;
            _holes = 0;
        }
    }
}
