using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

public sealed class FsmClearCache : FsmNode
{
    public override async Task OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("清理未使用的缓存文件！");
        ResourcePackage package = AssetBundles.GetPackage(NotUpdateData.PackageName);
        try
        {
            await package.ClearUnusedCacheFilesAsync();
        }
        catch (Exception e)
        {
            Log.Warning("Cache clean-up failed: " + e.Message);
        }

        _machine.ChangeState<FsmPatchDone>();
    }
}
