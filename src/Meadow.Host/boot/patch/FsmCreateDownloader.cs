using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

/// <summary>Counts the files the cache lacks and asks the user before downloading.</summary>
public sealed class FsmCreateDownloader : FsmNode
{
    public const int DownloadingMaxNumber = 10;
    public const int FailedTryAgain = 3;
    public const int TimeoutSeconds = 60;

    public override Task OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("更新资源包！");
        Log.Info("创建补丁下载器！");
        ResourcePackage package = AssetBundles.GetPackage(NotUpdateData.PackageName);

        // A running downloader of an earlier try is cancelled so two never write the cache at once.
        PatchManager.Instance.Downloader?.CancelDownload();
        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds);
        PatchManager.Instance.Downloader = downloader;
        if (downloader.TotalDownloadCount == 0)
        {
            Log.Info("Not found any download files !");
            _machine.ChangeState<FsmDownloadOver>();
        }
        else
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Found total {0} files that need download ！", downloader.TotalDownloadCount));
            PatchEventDefine.FoundUpdateFiles.SendEventMessage(downloader.TotalDownloadCount, downloader.TotalDownloadBytes);
        }

        return Task.CompletedTask;
    }
}
