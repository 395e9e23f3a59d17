namespace Meadow.Platform.Assets;

/// <summary>The unloading of a scene loaded through a <see cref="SceneHandle"/>.</summary>
public sealed class UnloadSceneOperation : AsyncOperationBase
{
    internal UnloadSceneOperation()
    {
    }
}
