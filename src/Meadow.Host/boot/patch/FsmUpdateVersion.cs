using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

public sealed class FsmUpdateVersion : FsmNode
{
    public override async Task OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("获取最新的资源版本！");
        Log.Info("获取最新的资源版本!");
        ResourcePackage package = AssetBundles.GetPackage(NotUpdateData.PackageName);
        RequestPackageVersionOperation operation = package.RequestPackageVersionAsync(true, 60);
        await operation;
        if (operation.Status == OperationStatus.Succeeded)
        {
            PatchManager.Instance.PackageVersion = operation.PackageVersion;
            _machine.ChangeState<FsmUpdateManifest>();
        }
        else
        {
            Log.Warning(operation.Error);
            PatchEventDefine.PackageVersionUpdateFailed.SendEventMessage();
        }
    }
}
