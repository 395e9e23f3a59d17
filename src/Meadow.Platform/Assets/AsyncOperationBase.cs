using System.Runtime.CompilerServices;

namespace Meadow.Platform.Assets;

/// <summary>
/// An operation of the asset-bundle manager: status, error text, progress and a completion notice. Results reach
/// the caller on the main thread through the player loop, never inline: an operation started in a frame ends in a
/// later frame at the earliest. <see cref="Completed"/> fires once; added after the end it fires at once.
/// Awaitable (<c>await op</c>); the continuation resumes on the player loop when awaited there; a routine that
/// yields it resumes once it is done.
/// </summary>
public abstract class AsyncOperationBase : Meadow.Engine.YieldInstruction
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<AsyncOperationBase>? _completed;

    private protected AsyncOperationBase()
    {
    }

    public OperationStatus Status { get; private set; }

    /// <summary>Why the operation failed; empty otherwise.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>0 to 1.</summary>
    public float Progress { get; private protected set; }

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>Completes when the operation ends, successfully or not (it never faults).</summary>
    public Task Task => _done.Task;

    /// <summary>Main thread: fires once when the operation ends; at once when added after the end.</summary>
    public event Action<AsyncOperationBase> Completed
    {
        add
        {
            if (IsDone)
            {
                Invoke(value);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    public TaskAwaiter GetAwaiter() => _done.Task.GetAwaiter();

    /// <summary>Routines that yield this operation wait while it is not done.</summary>
    public override bool KeepWaiting => !IsDone;

    internal AssetSystem? System { get; private set; }

    internal void Begin(AssetSystem system)
    {
        System = system;
        Status = OperationStatus.Processing;
    }

    /// <summary>Ends the operation and runs the notices. Main thread.</summary>
    internal void Finish(bool succeeded, string? error = null)
    {
        if (IsDone)
        {
            return;
        }

        Error = succeeded ? string.Empty : (string.IsNullOrEmpty(error) ? "The operation failed." : error);
        Progress = succeeded ? 1f : Progress;
        Status = succeeded ? OperationStatus.Succeeded : OperationStatus.Failed;
        Action<AsyncOperationBase>? notices = _completed;
        _completed = null;
        if (notices is not null)
        {
            foreach (Action<AsyncOperationBase> notice in notices.GetInvocationList().Cast<Action<AsyncOperationBase>>())
            {
                Invoke(notice);
            }
        }

        _done.TrySetResult();
    }

    private void Invoke(Action<AsyncOperationBase> notice)
    {
        try
        {
            notice(this);
        }
        catch (Exception e)
        {
            Meadow.Engine.Log.Exception(e);
        }
    }
}
