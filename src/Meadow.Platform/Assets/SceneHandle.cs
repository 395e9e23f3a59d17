using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>A handle on a scene load; <see cref="SceneObject"/> is the loaded scene.</summary>
public sealed class SceneHandle : HandleBase
{
    private Action<SceneHandle>? _completed;

    internal SceneHandle(AssetProvider provider, LoadSceneMode mode)
        : base(provider)
    {
        SceneMode = mode;
    }

    public LoadSceneMode SceneMode { get; }

    /// <summary>The loaded scene; null while loading or after a failure.</summary>
    public Scene? SceneObject { get; internal set; }

    /// <summary>Main thread: fires once when the load ends; at once when added after that.</summary>
    public event Action<SceneHandle> Completed
    {
        add
        {
            if (IsDone)
            {
                Invoke(value, this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>Starts unloading the loaded scene; the operation fails when there is none (or the engine refuses). Main thread.</summary>
    public UnloadSceneOperation UnloadAsync()
    {
        AssetSystem system = Provider.Package.System;
        var op = new UnloadSceneOperation();
        if (SceneObject is not { IsLoaded: true } scene)
        {
            return system.Done(op, "No loaded scene to unload.");
        }

        SceneOperation unload = system.Player.Scenes.UnloadSceneAsync(scene);
        SceneObject = null;
        return system.Done(op, unload.Error);
    }

    private protected override void InvokeCompleted()
    {
        Action<SceneHandle>? notices = _completed;
        _completed = null;
        Invoke(notices, this);
    }
}
