namespace Meadow.Platform.Assets;

/// <summary>
/// Runs an operation's body on a worker thread and ends the operation on the main thread in the first frame after
/// the body finished: the body returns null for success or the error text.
/// </summary>
internal sealed class WorkerOperation : FrameWork
{
    private readonly AsyncOperationBase _operation;
    private readonly Task<string?> _body;
    private readonly Action? _onSucceeded;

    public WorkerOperation(AsyncOperationBase operation, Func<Task<string?>> body, Action? onSucceeded = null)
    {
        _operation = operation;
        _onSucceeded = onSucceeded;
        _body = Task.Run(async () =>
        {
            try
            {
                return await body().ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return e.Message;
            }
        });
    }

    internal override bool Step()
    {
        if (!_body.IsCompleted)
        {
            return false;
        }

        string? error = _body.Result;
        if (error is null)
        {
            try
            {
                _onSucceeded?.Invoke();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = e.Message;
            }
        }

        _operation.Finish(error is null, error);
        return true;
    }

    internal override void Abort() => _operation.Finish(false, "The asset system was shut down.");
}
