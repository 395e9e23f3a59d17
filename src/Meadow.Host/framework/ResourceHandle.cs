using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// The <see cref="ResourceManager"/>'s view of one load of the content package: done flag, outcome, the loaded
/// object and a completion notice that fires once, on the main thread (at once when added after the end).
/// A routine that yields the handle resumes once it is done.
/// </summary>
public abstract class ResourceHandle : YieldInstruction
{
    private Action<ResourceHandle>? _completed;
    private object? _asset;

    /// <summary>True once the load has ended, successfully or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the load ended with an asset.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The loaded object; null while loading and after a failure.</summary>
    public object? AssetObject => _asset;

    /// <inheritdoc/>
    public override bool KeepWaiting => !IsDone;

    /// <summary>Main thread: fires once when the load ends; at once when added after that.</summary>
    public event Action<ResourceHandle> Completed
    {
        add
        {
            if (IsDone)
            {
                Notify(value);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>Set by the manager when it dropped this handle before the load ended: its completion means nothing any more.</summary>
    internal bool Abandoned { get; set; }

    /// <summary>Ends an abandoned handle that its package left running, so its notices run now. Main thread.</summary>
    internal void EndAbandoned()
    {
        if (Abandoned)
        {
            Finish(false, null);
        }
    }

    /// <summary>Drops the package's hold on the asset. Main thread.</summary>
    public abstract void Release();

    /// <summary>Blocks until the load has ended; completion notices run within the wait. Main thread.</summary>
    public abstract void WaitForCompletion();

    /// <summary>Ends the handle and runs its notices once, each guarded so one failing callback spares the others. Main thread.</summary>
    protected void Finish(bool succeeded, object? asset)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Succeeded = succeeded;
        _asset = succeeded ? asset : null;
        Action<ResourceHandle>? notices = _completed;
        _completed = null;
        if (notices is null)
        {
            return;
        }

        foreach (Delegate notice in notices.GetInvocationList())
        {
            Notify((Action<ResourceHandle>)notice);
        }
    }

    private void Notify(Action<ResourceHandle> notice)
    {
        try
        {
            notice(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
