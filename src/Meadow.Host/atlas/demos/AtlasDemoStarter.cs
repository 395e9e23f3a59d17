using Meadow.Engine;
using Zandor;

namespace Meadow.Host.Atlas.Demos;

/// <summary>Shows the atlas pages once on the demo's first frame, so they are on screen without a key press.</summary>
internal sealed class AtlasDemoStarter : Behaviour
{
    public AtlasDebug? viewer;

    protected override void OnFirstFrame()
    {
        viewer?.ShowTexture();
        Log.Info($"Atlas demo: {DynamicAtlasMgr.Instance.DynamicAtlasMap.Count} atlas(es); Space shows the pages again.");
    }
}
