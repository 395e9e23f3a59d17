/*
 * Builds one engine instance and advances it in a fixed sequence each time a host calls Frame.
 * Frame installs the current player, main thread id and synchronization context around RunFrame,
 * which steps time, input, scenes, fixed steps, behaviours, routines, tasks and rendering.
 * Teardowns, delayed destroys and timed cancellations wait in lists that RunFrame works through at
 * set points. Callbacks added through AddSystem are sorted into per-phase lists that run between
 * the built-in steps. Dispose runs the quit hooks if no frame has done so, unloads the scenes, and
 * makes later Frame calls throw.
 */
namespace Meadow.Engine;

/// <summary>
/// The engine player: owns scenes, behaviours, routines, tasks, time, input and the log, and runs one frame per
/// <see cref="Frame"/> call (see <see cref="FramePhase"/> for the order). What drives the frames (a window,
/// a test, a benchmark) is separate. The thread that calls <see cref="Frame"/> is the main thread; the player is
/// current (<see cref="Current"/>) on the flow that created it and during each frame.
/// </summary>
public sealed class Player : IDisposable
{
    /// <summary>
    /// AsyncLocal follows the execution context, so the value reaches awaited continuations and
    /// tasks started from the flow, while separate flows can each have their own player.
    /// </summary>
    private static readonly AsyncLocal<Player?> s_current = new();
    private readonly List<EngineObject> _teardown = [];
    /// <summary>
    /// Holds the objects being torn down, so a teardown may append to _teardown without changing
    /// the list under enumeration.
    /// </summary>
    private readonly List<EngineObject> _teardownBatch = [];
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = [];
    private readonly List<(CancellationTokenSource Source, double Remaining)> _frameCancellations = [];
    private readonly List<(FramePhase Phase, int Order, Action<Player> Tick)> _systems = [];
    /// <summary>
    /// Indexed by the numeric FramePhase value, which needs the enum values to run from 0 without
    /// gaps; rebuilt from _systems on each change.
    /// </summary>
    private readonly List<Action<Player>>[] _phaseSystems;
    private double _fixedAccumulator;
    private int _mainThreadId;
    private bool _quitHandled;

    public Player(PlayerOptions? options = null)
    {
        Options = options ?? new PlayerOptions();
        Logger = new Logger();
        Time = new FrameTime();
        Input = new InputState { Source = Options.Input };
        Screen = new ScreenInfo();
        Application = new ApplicationInfo(Options);
        Behaviours = new BehaviourRegistry();
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        SyncContext = new PlayerSynchronizationContext(this);
        Tasks = new FrameTasks(this);
        Renderer = Options.Renderer ?? new NullRenderer();
        _phaseSystems = new List<Action<Player>>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _phaseSystems.Length; i++)
        {
            _phaseSystems[i] = [];
        }

        _mainThreadId = Environment.CurrentManagedThreadId;
        // Set before Scenes and Services are built, so Current already resolves to this player
        // inside their constructors.
        s_current.Value = this;
        Scenes = new SceneManager(this);
        Services = new PlayerServices(this);
        // The path is resolved on the first read of Preferences; without such a read, Dispose has
        // nothing to save. PublicationOnly lets racing threads each run the factory, keeps the
        // first result and does not cache an exception, so a failed read can be retried.
        _prefs = new Lazy<Preferences>(() => new Preferences(Options.PreferencesPath ?? Path.Combine(Options.PersistentDataPath, "prefs.json"), Logger), LazyThreadSafetyMode.PublicationOnly);
        IsPlaying = true;
    }

    private readonly Lazy<Preferences> _prefs;

    /// <summary>The player of the current flow.</summary>
    public static Player Current => s_current.Value ?? throw new InvalidOperationException("No player is running on this thread or flow.");

    public static Player? CurrentOrNull => s_current.Value;

    public PlayerOptions Options { get; }

    public Logger Logger { get; }

    public FrameTime Time { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public ApplicationInfo Application { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public InvokeScheduler Invokes { get; }

    public FrameTasks Tasks { get; }

    public PlayerSynchronizationContext SyncContext { get; }

    public Preferences Preferences => _prefs.Value;

    /// <summary>Per-player platform services.</summary>
    public PlayerServices Services { get; }

    public IRenderer Renderer { get; set; }

    public TimeProvider WallClock => Options.WallClock;

    /// <summary>True while frames run: destruction waits for the end of the frame.</summary>
    public bool IsPlaying { get; set; }

    public bool IsDisposed { get; private set; }

    internal BehaviourRegistry Behaviours { get; }

    public int ActiveBehaviourCount => Behaviours.Count;

    /// <summary>
    /// Compares with the thread of the latest Frame call, or with the constructing thread before
    /// the first frame.
    /// </summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Throws when called off the main thread.</summary>
    public void AssertMainThread()
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException("This must run on the main thread.");
        }
    }

    /// <summary>Makes this player current on the calling flow.</summary>
    public void MakeCurrent() => s_current.Value = this;

    /// <summary>Registers a platform system to run at <paramref name="phase"/> every frame, lower order first.</summary>
    public IDisposable AddSystem(FramePhase phase, Action<Player> tick, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(tick);
        var entry = (phase, order, tick);
        _systems.Add(entry);
        RebuildSystems();
        return new SystemHandle(this, entry);
    }

    /// <summary>A source cancelled after <paramref name="seconds"/> of scaled frame delta time, counted at each time update.</summary>
    public CancellationTokenSource CancelAfterFrameTime(float seconds)
    {
        var cts = new CancellationTokenSource();
        if (seconds <= 0f)
        {
            cts.Cancel();
        }
        else
        {
            // Counting starts at the next frame's TickFrameCancellations, with that frame's whole
            // delta.
            _frameCancellations.Add((cts, seconds));
        }

        return cts;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> elapsed unscaled time.</summary>
    public void Frame(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Player? previousPlayer = s_current.Value;
        SynchronizationContext? previousContext = SynchronizationContext.Current;
        s_current.Value = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            RunFrame(deltaSeconds);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            // With no player current beforehand this one stays current, so code between frames can
            // still use Current.
            s_current.Value = previousPlayer ?? this;
        }
    }

    private void RunFrame(double deltaSeconds)
    {
        // Time advances first because the cancellations, the accumulator and the delayed destroys
        // below read the updated clock.
        Time.Advance(deltaSeconds);
        TickFrameCancellations();
        Input.Update();
        Scenes.RunPendingLoads();
        RunSystems(FramePhase.EarlyFrame);

        // The cap bounds the number of catch-up steps after a long stall. With a 0.02 step and an
        // empty accumulator, a delta of 0.05 runs two steps and carries about 0.01 into the next
        // frame.
        _fixedAccumulator += Math.Min(Time.DeltaTime, Time.MaximumDeltaTime);
        // Makes the static Time.DeltaTime report the fixed step; the finally clears the flag even
        // if a step throws.
        Time.InFixedStep = true;
        try
        {
            // The second condition stops a step of 0 from looping forever, since the accumulator
            // would never shrink.
            while (_fixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
            {
                _fixedAccumulator -= Time.FixedDeltaTime;
                Time.FixedTime += Time.FixedDeltaTime;
                Behaviours.RunPhysics();
                RunSystems(FramePhase.FixedStep);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }

        Behaviours.RunFirstFrames();
        Behaviours.RunFrame();
        RunSystems(FramePhase.Frame);
        Routines.Tick(endOfFrame: false);
        Invokes.Tick();
        TickDelayedDestroys();
        Tasks.Tick();
        SyncContext.Drain();
        Behaviours.RunAfterFrame();
        RunSystems(FramePhase.LateFrame);
        RunSystems(FramePhase.PreRender);
        Routines.Tick(endOfFrame: true);
        // Comes after the end-of-frame routines, so they run before objects destroyed in this
        // frame are torn down, and before rendering.
        RunTeardowns();
        RunSystems(FramePhase.EndOfFrame);
        try
        {
            Renderer.Render(this);
        }
        catch (Exception e)
        {
            Logger.Exception(e);
        }

        if (Application.IsQuitting && !_quitHandled)
        {
            // Set before the hooks run, so a throwing hook or a later Dispose does not start them
            // again.
            _quitHandled = true;
            Behaviours.RunQuit();
        }
    }

    internal void ScheduleTeardown(EngineObject obj) => _teardown.Add(obj);

    /// <summary>
    /// The deadline is an absolute Time.Time value: a delay of 2 requested at time 10 is due at 12.
    /// </summary>
    internal void ScheduleDelayedDestroy(EngineObject obj, float delay) => _delayedDestroys.Add((obj, Time.Time + delay));

    /// <summary>Quits: quit hooks, then every scene object is destroyed and preferences are saved.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        Player? previous = s_current.Value;
        s_current.Value = this;
        try
        {
            if (!_quitHandled)
            {
                _quitHandled = true;
                Behaviours.RunQuit();
            }

            // Destruction waits for the end of a frame while this is true, and no further frame
            // will drain the queue, so it is cleared before the scenes unload.
            IsPlaying = false;
            Scenes.UnloadAll();
            // Services go after the scenes, so teardown code can still reach them.
            Services.DisposeAll();
            if (_prefs.IsValueCreated)
            {
                try
                {
                    _prefs.Value.Save();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Logger.Exception(e);
                }
            }

            foreach ((CancellationTokenSource source, _) in _frameCancellations)
            {
                source.Dispose();
            }

            _frameCancellations.Clear();
        }
        finally
        {
            // Set in the finally, so the player counts as disposed even when a quit hook or an
            // unload throws, and a second call returns at once.
            IsDisposed = true;
            s_current.Value = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    private void RunTeardowns()
    {
        // Repeats until the queue is empty, because a teardown may schedule more objects; those
        // run in the next pass of the same frame.
        while (_teardown.Count > 0)
        {
            _teardownBatch.AddRange(_teardown);
            _teardown.Clear();
            foreach (EngineObject obj in _teardownBatch)
            {
                try
                {
                    obj.RunTeardown();
                }
                catch (Exception e)
                {
                    Logger.Exception(e, obj);
                }
            }

            _teardownBatch.Clear();
        }
    }

    private void TickDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        double now = Time.Time;
        // Going backward keeps the unvisited indices valid after RemoveAt; entries appended during
        // Destroy wait for the next tick.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            // The tolerance accepts a clock that rounding has left just short of the deadline,
            // instead of waiting another frame.
            if (now >= _delayedDestroys[i].Due - FrameTime.DeadlineTolerance)
            {
                EngineObject target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                EngineObject.Destroy(target);
            }
        }
    }

    private void TickFrameCancellations()
    {
        if (_frameCancellations.Count == 0)
        {
            return;
        }

        double dt = Time.DeltaTime;
        for (int i = _frameCancellations.Count - 1; i >= 0; i--)
        {
            (CancellationTokenSource source, double remaining) = _frameCancellations[i];
            remaining -= dt;
            if (remaining <= FrameTime.DeadlineTolerance)
            {
                // Removed before Cancel, which runs registered callbacks synchronously; those may
                // call CancelAfterFrameTime and append to this list.
                _frameCancellations.RemoveAt(i);
                try
                {
                    // The caller holds the source and may have disposed it already, which is
                    // ignored; exceptions from callbacks arrive as an AggregateException and are
                    // logged.
                    source.Cancel();
                }
                catch (ObjectDisposedException)
                {
                }
                catch (AggregateException e)
                {
                    Logger.Exception(e);
                }
            }
            else
            {
                _frameCancellations[i] = (source, remaining);
            }
        }
    }

    private void RunSystems(FramePhase phase)
    {
        List<Action<Player>> list = _phaseSystems[(int)phase];
        // Indexed because a tick may add or remove a system and so rebuild this list while it
        // runs; a foreach would then throw.
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i](this);
            }
            catch (Exception e)
            {
                Logger.Exception(e);
            }
        }
    }

    private void RebuildSystems()
    {
        foreach (List<Action<Player>> list in _phaseSystems)
        {
            list.Clear();
        }

        // OrderBy is stable, so systems of equal order keep their registration order: orders 5, 0,
        // 5 run as second, first, third.
        foreach ((FramePhase phase, int _, Action<Player> tick) in _systems.OrderBy(s => s.Order))
        {
            _phaseSystems[(int)phase].Add(tick);
        }
    }

    private sealed class SystemHandle(Player player, (FramePhase, int, Action<Player>) entry) : IDisposable
    {
        public void Dispose()
        {
            if (player._systems.Remove(entry))
            {
                player.RebuildSystems();
            }
        }
    }
}
