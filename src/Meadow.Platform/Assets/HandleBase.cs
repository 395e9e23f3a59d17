using System.Runtime.CompilerServices;
using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>
/// A caller's hold on a load. Done, status, error and progress follow the load; the completed notice fires once on
/// the main thread (at once when added after completion). <see cref="Release"/> drops the hold: a pending handle
/// then completes once as failed, and the asset is unloaded when no handle holds it any more. Unreleased handles
/// stay alive until the manager shuts down. A routine that yields a handle resumes once it is done. Main thread.
/// </summary>
public abstract class HandleBase : YieldInstruction, IDisposable
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string _error = string.Empty;
    private OperationStatus _status = OperationStatus.Processing;

    private protected HandleBase(AssetProvider provider)
    {
        Provider = provider;
    }

    internal AssetProvider Provider { get; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    public bool IsDone => _status is OperationStatus.Succeeded or OperationStatus.Failed;

    public OperationStatus Status => _status;

    public string LastError => _error;

    public float Progress => IsDone ? 1f : Provider.Progress;

    /// <summary>Completes when the handle is done (it never faults).</summary>
    public Task Task => _done.Task;

    public TaskAwaiter GetAwaiter() => _done.Task.GetAwaiter();

    /// <summary>Routines that yield this handle wait while it is not done.</summary>
    public override bool KeepWaiting => !IsDone;

    /// <summary>Blocks until the load has ended, running its completion notices (and those added meanwhile) before returning. Main thread.</summary>
    public void WaitForAsyncComplete()
    {
        if (IsDone)
        {
            return;
        }

        Provider.CompleteNow();
    }

    /// <summary>Drops this hold; a second call does nothing. Main thread.</summary>
    public void Release()
    {
        if (!IsValid)
        {
            return;
        }

        IsValid = false;
        if (!IsDone)
        {
            Complete(OperationStatus.Failed, "The handle was released before the load ended.");
        }

        Provider.ReleaseHandle(this);
    }

    public void Dispose() => Release();

    /// <summary>Ends the handle and runs its notices once. Main thread.</summary>
    internal void Complete(OperationStatus status, string? error)
    {
        if (IsDone)
        {
            return;
        }

        _status = status;
        _error = error ?? string.Empty;
        try
        {
            InvokeCompleted();
        }
        finally
        {
            _done.TrySetResult();
        }
    }

    private protected abstract void InvokeCompleted();

    private protected static void Invoke<T>(Action<T>? notices, T handle)
    {
        if (notices is null)
        {
            return;
        }

        foreach (Action<T> notice in notices.GetInvocationList().Cast<Action<T>>())
        {
            try
            {
                notice(handle);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
