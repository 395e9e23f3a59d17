using Meadow.ContentServer;
using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Platform.Assets;

namespace Meadow.App.Tests.Boot;

[CollectionDefinition(nameof(BootRoadCollection), DisableParallelization = true)]
public sealed class BootRoadCollection
{
}

/// <summary>The boot road as a table of scenarios over the real asset manager, pack tool and content server.</summary>
[Collection(nameof(BootRoadCollection))]
public sealed class BootRoadTest : BootRoadContent
{
    private static readonly string[] s_downloadRoad =
    [
        "FsmPatchPrepare", "FsmCheckNetwork", "FsmCheckVersion", "FsmInitialize", "FsmUpdateVersion", "FsmUpdateManifest",
        "FsmCreateDownloader", "FsmDownloadFiles", "FsmLoadHotUpdateDll", "FsmClearCache", "FsmPatchDone",
    ];

    [Fact]
    public void First_run_asks_downloads_loads_the_modules_and_opens_the_boot_view_and_a_second_run_finds_nothing()
    {
        using (var run = new BootRoadRun(Content, DataFolder))
        {
            run.Start();
            run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
            Assert.Contains(run.Window.MessageBoxes, b => b.ActiveSelf && b.ContentText.StartsWith("尊敬的用户", StringComparison.Ordinal));
            run.Press("尊敬的用户");
            run.StepUntil(() => run.BootViewOpened && run.Messages.Contains("tip 加载完成！"), "the boot view");

            Assert.Equal(s_downloadRoad, run.States);
            Assert.Contains("Meadow.Logic.dll", HotUpdateManager.Instance!.HotUpdateAssemblies.Keys);
            Assert.Contains(run.Log.Messages, m => m == "加载完成:热更新Dll:Meadow.Logic.dll");
            Assert.Equal(1, run.Messages.Count(m => m == "tip 初始化配置文件！"));
            Assert.DoesNotContain(run.Messages, m => m.EndsWith("Failed", StringComparison.Ordinal));
        }

        using (var second = new BootRoadRun(Content, DataFolder))
        {
            second.Start();
            second.StepUntil(() => second.BootViewOpened, "the boot view on the second run");
            Assert.Contains("FsmDownloadOver", second.States);
            Assert.Contains("tip 资源下载完成！", second.Messages);
            Assert.DoesNotContain(nameof(PatchEventDefine.FoundUpdateFiles), second.Messages);
        }
    }

    [Fact]
    public void A_new_version_with_one_changed_bundle_downloads_that_bundle_only()
    {
        using (var run = new BootRoadRun(Content, DataFolder))
        {
            run.Start();
            run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the first question");
            run.Press("尊敬的用户");
            run.StepUntil(() => run.BootViewOpened, "the boot view");
        }

        string changed = Path.Combine(Folder, "changed-content");
        CopyTree(ContentSource, changed);
        File.AppendAllText(Path.Combine(changed, "about"), "A newer about text.\n");
        Content.BuildServed(changed);

        using var next = new BootRoadRun(Content, DataFolder);
        next.Start();
        next.StepUntil(() => next.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the question for the new version");
        Assert.Equal(1, PatchManager.Instance.Downloader!.TotalDownloadCount);
        Assert.StartsWith("root_", PatchManager.Instance.Downloader.FileNames.Single(), StringComparison.Ordinal);
        next.Press("尊敬的用户");
        next.StepUntil(() => next.BootViewOpened, "the boot view of the new version");
        Assert.Equal(Content.ServedVersion, AssetBundles.GetPackage("DefaultPackage").GetPackageVersion());
    }

    public static TheoryData<string> UnreachableServers => new() { "down", "slower than 3 s" };

    [Theory]
    [MemberData(nameof(UnreachableServers))]
    public async Task An_unreachable_server_sends_the_host_offline_to_its_built_in_copy(string how)
    {
        if (how == "down")
        {
            await Content.DisposeAsync();
        }
        else
        {
            Content.Server!.SetFault(Meadow.Host.Boot.NotUpdateData.HostPath, new PathFault { Delay = TimeSpan.FromSeconds(60) });
        }

        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        run.StepUntil(() => run.BootViewOpened, "the offline boot view", pauseMs: 5);
        Assert.Equal(PlayMode.Offline, PatchManager.Instance.PlayMode);
        Assert.DoesNotContain("FsmCheckVersion", run.States);
        Assert.Contains(run.Log.Messages, m => m == "因网络问题，进入离线加载模式");
        Assert.Equal(how != "down", run.Log.Messages.Contains("Timeout!"));
        Assert.DoesNotContain(nameof(PatchEventDefine.FoundUpdateFiles), run.Messages);
    }

    [Fact]
    public void A_failing_file_shows_one_error_box_and_the_retry_asks_again_with_a_new_downloader()
    {
        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
        ResourceDownloaderOperation first = PatchManager.Instance.Downloader!;
        string file = first.FileNames.Single();
        Content.Server!.SetFault(file, new PathFault { Status = 404 });
        run.Press("尊敬的用户");
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.WebFileDownloadFailed)), "the failure");
        run.Host.Step(5);

        Assert.Equal(1 + FsmCreateDownloader.FailedTryAgain, Content.Server.RequestCount(file));
        Assert.Equal(1, run.Messages.Count(m => m == nameof(PatchEventDefine.WebFileDownloadFailed)));
        Assert.Equal("FsmDownloadFiles", run.States.Last());

        Content.Server.ClearFaults();
        run.Press("下载文件失败 : " + file);
        run.StepUntil(() => run.Messages.Count(m => m == nameof(PatchEventDefine.FoundUpdateFiles)) == 2, "the second question");
        Assert.NotSame(first, PatchManager.Instance.Downloader);
        run.Press("尊敬的用户");
        run.StepUntil(() => run.BootViewOpened, "the boot view after the retry");
    }

    [Fact]
    public void A_tampered_bundle_is_never_cached_and_never_loaded()
    {
        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
        string file = PatchManager.Instance.Downloader!.FileNames.Single();
        Content.Server!.SetFault(file, new PathFault { Corrupt = true });
        run.Press("尊敬的用户");
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.WebFileDownloadFailed)), "the failure");

        string cache = AssetBundles.System.CacheRoot;
        Assert.Empty(Directory.Exists(cache) ? Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Where(f => f.Contains(file, StringComparison.Ordinal)) : []);
        Assert.DoesNotContain("FsmLoadHotUpdateDll", run.States);
    }

    [Fact]
    public void Running_the_patch_manager_twice_warns_once_and_keeps_one_machine()
    {
        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        Platform.StateMachine.StateMachine machine = PatchManager.Instance.Machine!;
        PatchManager.Instance.Run(PlayMode.Host);
        Assert.Same(machine, PatchManager.Instance.Machine);
        Assert.Equal(1, run.Log.Messages.Count(m => m == "补丁更新已经正在进行中!"));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
