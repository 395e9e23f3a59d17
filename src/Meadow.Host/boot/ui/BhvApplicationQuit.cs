using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

/// <summary>Survives scene loads; shuts the asset system down when the application quits.</summary>
public class BhvApplicationQuit : Behaviour
{
    protected override void OnCreated() => SceneObject.SurviveSceneLoads();

    protected override void OnApplicationQuit() => AssetBundles.Shutdown();
}
