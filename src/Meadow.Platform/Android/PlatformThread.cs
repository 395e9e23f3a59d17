using System.Collections.Concurrent;
using Meadow.Engine;

namespace Meadow.Platform.Android;

/// <summary>
/// The stand-in's own thread, where the native side answers permission requests and the picker: work posted here
/// runs in order, off the engine's main thread. The player is made current on it so engine code reached from a
/// native callback finds its player.
/// </summary>
internal sealed class PlatformThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly Player _player;

    public PlatformThread(Player player)
    {
        _player = player;
        _thread = new Thread(Run) { IsBackground = true, Name = "android-platform" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    public void Post(Action work)
    {
        try
        {
            _work.Add(work);
        }
        catch (InvalidOperationException)
        {
            _player.Logger.Warning("[android] the platform thread has stopped; a native answer was dropped.");
        }
    }

    /// <summary>Blocks until the work posted before this call has run; false after <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrent)
        {
            throw new InvalidOperationException("The platform thread cannot wait for itself.");
        }

        // Not disposed: after a time-out the marker may still run and set it.
        var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (!IsCurrent)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }
    }

    private void Run()
    {
        _player.MakeCurrent();
        foreach (Action work in _work.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _player.Logger.Exception(e);
            }
        }
    }
}
