using Meadow.Engine;

namespace Meadow.Host.Boot;

public sealed class FsmDownloadOver : FsmNode
{
    public override Task OnEnter()
    {
        Log.Info("下载完成！");
        PatchEventDefine.PatchStatesChange.SendEventMessage("资源下载完成！");
        _machine.ChangeState<FsmLoadHotUpdateDll>();
        return Task.CompletedTask;
    }
}
