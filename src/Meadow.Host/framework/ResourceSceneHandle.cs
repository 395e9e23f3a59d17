using Meadow.Engine;

namespace LumbraFramework;

/// <summary>The <see cref="ResourceManager"/>'s view of a scene load of the content package.</summary>
public abstract class ResourceSceneHandle : ResourceHandle
{
    /// <summary>The loaded scene; null while loading or after a failure.</summary>
    public Scene? SceneObject { get; protected set; }

    /// <summary>Starts unloading the loaded scene; <paramref name="completed"/> runs when that ends. Main thread.</summary>
    public abstract void UnloadAsync(Action? completed);
}
