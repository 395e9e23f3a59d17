using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

public sealed class FsmUpdateManifest : FsmNode
{
    public override async Task OnEnter()
    {
        Log.Info("更新资源清单！");
        ResourcePackage package = AssetBundles.GetPackage(NotUpdateData.PackageName);
        UpdatePackageManifestOperation operation = package.UpdatePackageManifestAsync(PatchManager.Instance.PackageVersion, true, 60);
        await operation;
        if (operation.Status == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmCreateDownloader>();
        }
        else
        {
            Log.Warning(operation.Error);
            PatchEventDefine.PatchManifestUpdateFailed.SendEventMessage();
        }
    }
}
