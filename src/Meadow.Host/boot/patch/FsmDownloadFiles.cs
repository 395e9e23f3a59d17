using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

public sealed class FsmDownloadFiles : FsmNode
{
    public override async Task OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("开始下载补丁文件！");
        ResourceDownloaderOperation downloader = PatchManager.Instance.Downloader
            ?? throw new InvalidOperationException("No downloader was created.");
        downloader.OnDownloadErrorCallback = PatchEventDefine.WebFileDownloadFailed.SendEventMessage;
        downloader.OnDownloadProgressCallback = PatchEventDefine.DownloadProgressUpdate.SendEventMessage;
        downloader.BeginDownload();
        await downloader;
        if (downloader.Status == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmLoadHotUpdateDll>();
        }
    }
}
