namespace Meadow.Engine;

/// <summary>A background scene load or unload: done flag, progress, and a completion notice on the main thread.</summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<Scene?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<SceneOperation>? _completed;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public Scene? Scene { get; private set; }

    public string? Error { get; private set; }

    public Task<Scene?> Task => _done.Task;

    /// <summary>Fires once when done; added after completion it fires at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    public System.Runtime.CompilerServices.TaskAwaiter<Scene?> GetAwaiter() => _done.Task.GetAwaiter();

    internal void Complete(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        IsDone = true;
        _completed?.Invoke(this);
        _completed = null;
        _done.TrySetResult(scene);
    }
}
