/*
 * Starts the engine's scene load from the scene definition that was read, then polls it until it
 * ends. OnMade sets _load, StepAfterRead watches it on later steps, and the scene goes to the
 * handle given through Bind. Trouble in either stage ends in Fail.
 */
using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>A scene load: the scene file is read like any asset, then loaded into the player's scenes over frames.</summary>
internal sealed class SceneProvider : AssetProvider
{
    private readonly LoadSceneMode _mode;
    private SceneOperation? _load;
    private SceneHandle? _handle;

    public SceneProvider(ResourcePackage package, string key, string location, ManifestAsset? info, string? error, LoadSceneMode mode)
        : base(package, key, location, typeof(SceneDefinition), info, error)
    {
        _mode = mode;
    }

    public override float Progress => _load is not null ? 0.95f : base.Progress;

    public void Bind(SceneHandle handle) => _handle = handle;

    protected override void OnMade()
    {
        try
        {
            _load = Package.System.LoadSceneDefinition((SceneDefinition)Asset!, _mode);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Fail(e.Message);
        }
    }

    protected override bool StepAfterRead()
    {
        // This test must come before the null check below: when OnMade fails, _load stays null,
        // and that check alone would return false on every step.
        if (Status == OperationStatus.Failed || IsUnloaded)
        {
            return true;
        }

        if (_load is null || !_load.IsDone)
        {
            return false;
        }

        if (_load.Scene is null)
        {
            Fail(_load.Error ?? "The scene did not load.");
        }
        else
        {
            if (_handle is not null)
            {
                // Set before Succeed, so code that reacts to the success finds the scene.
                _handle.SceneObject = _load.Scene;
            }

            Succeed();
        }

        return true;
    }
}
