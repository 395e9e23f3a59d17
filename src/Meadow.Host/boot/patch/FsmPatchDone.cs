namespace Meadow.Host.Boot;

public sealed class FsmPatchDone : FsmNode
{
    public override Task OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("初始化配置文件！");
        return Task.CompletedTask;
    }
}
