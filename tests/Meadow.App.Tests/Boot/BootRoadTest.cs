/*
 * Drives the patch flow to the boot view, or to the state where it has to wait, and judges it by
 * the messages, log lines and state history that BootRoadRun collects. The inherited
 * BootRoadContent builds the package and starts the server anew for each test case, in a folder of
 * its own, so a fault or a new version does not reach the next case. Tests step frames until an
 * expected message, then press a box button to let the flow go on. Runs share static settings and
 * the PatchManager singleton, so one run has to be disposed before the next is made.
 */
using Meadow.ContentServer;
using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Platform.Assets;

namespace Meadow.App.Tests.Boot;

/// <summary>
/// Parallel runs would overwrite each other's static state, such as BootRoadRun.HttpHost,
/// BundleKey.Value and PatchManager.Instance, so the test classes that drive the boot join this
/// collection.
/// </summary>
[CollectionDefinition(nameof(BootRoadCollection), DisableParallelization = true)]
public sealed class BootRoadCollection
{
}

/// <summary>The boot road as a table of scenarios over the real asset manager, pack tool and content server.</summary>
[Collection(nameof(BootRoadCollection))]
public sealed class BootRoadTest : BootRoadContent
{
    /// <summary>
    /// The full state history of a first run that downloads, in order. It is compared as a whole,
    /// so an added, missing or repeated state fails the test.
    /// </summary>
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
            // Both conditions are awaited because the assertions below read the complete history,
            // not just the part up to the opened view.
            run.StepUntil(() => run.BootViewOpened && run.Messages.Contains("tip 加载完成！"), "the boot view");

            Assert.Equal(s_downloadRoad, run.States);
            Assert.Contains("Meadow.Logic.dll", HotUpdateManager.Instance!.HotUpdateAssemblies.Keys);
            Assert.Contains(run.Log.Messages, m => m == "加载完成:热更新Dll:Meadow.Logic.dll");
            Assert.Equal(1, run.Messages.Count(m => m == "tip 初始化配置文件！"));
            // Messages holds the type names of the patch events, so this one suffix covers
            // InitializeFailed, WebFileDownloadFailed and the others named that way.
            Assert.DoesNotContain(run.Messages, m => m.EndsWith("Failed", StringComparison.Ordinal));
        }

        // The second run gets the same DataFolder, now filled by the first. With nothing left to
        // download the flow passes through FsmDownloadOver and does not ask.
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
        // This run caches the served version, so that the next one has only the difference to
        // fetch. It has to finish before BuildServed replaces that version.
        using (var run = new BootRoadRun(Content, DataFolder))
        {
            run.Start();
            run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the first question");
            run.Press("尊敬的用户");
            run.StepUntil(() => run.BootViewOpened, "the boot view");
        }

        string changed = Path.Combine(Folder, "changed-content");
        CopyTree(ContentSource, changed);
        // One changed source file alters one bundle, the one whose name starts with "root_"; the
        // copy keeps ContentSource itself unchanged for other tests.
        File.AppendAllText(Path.Combine(changed, "about"), "A newer about text.\n");
        Content.BuildServed(changed);

        using var next = new BootRoadRun(Content, DataFolder);
        next.Start();
        next.StepUntil(() => next.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the question for the new version");
        Assert.Equal(1, PatchManager.Instance.Downloader!.TotalDownloadCount);
        Assert.StartsWith("root_", PatchManager.Instance.Downloader.FileNames.Single(), StringComparison.Ordinal);
        next.Press("尊敬的用户");
        next.StepUntil(() => next.BootViewOpened, "the boot view of the new version");
        // Shows that the new version is active, not merely downloaded.
        Assert.Equal(Content.ServedVersion, AssetBundles.GetPackage("DefaultPackage").GetPackageVersion());
    }

    public static TheoryData<string> UnreachableServers => new() { "down", "slower than 3 s", "device without a network" };

    [Theory]
    [MemberData(nameof(UnreachableServers))]
    public async Task An_unreachable_server_sends_the_host_offline_to_its_built_in_copy(string how)
    {
        // The server is stopped, yet BootRoadRun.HttpHost keeps its address, so the run still has
        // a host to probe. The base class disposes the content again after the test, so
        // LocalContent.DisposeAsync has to accept a second call.
        if (how == "down")
        {
            await Content.DisposeAsync();
        }
        else if (how == "slower than 3 s")
        {
            // The 60 second delay is far beyond the 3 seconds in the case name, so the probe gives
            // up long before an answer comes.
            Content.Server!.SetFault(Meadow.Host.Boot.NotUpdateData.HostPath, new PathFault { Delay = TimeSpan.FromSeconds(60) });
        }

        NetworkReachability reachability = how == "device without a network" ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        using var run = new BootRoadRun(Content, DataFolder, reachability: reachability);
        run.Start();
        run.StepUntil(() => run.BootViewOpened, "the offline boot view", pauseMs: 5);
        Assert.Equal(PlayMode.Offline, PatchManager.Instance.PlayMode);
        // Offline, the flow goes from FsmCheckNetwork straight to FsmInitialize, without
        // FsmCheckVersion. Only the first six states are fixed here.
        Assert.Equal(["FsmPatchPrepare", "FsmCheckNetwork", "FsmInitialize", "FsmUpdateVersion", "FsmUpdateManifest", "FsmCreateDownloader"], run.States.Take(6));
        Assert.Contains(run.Log.Messages, m => m == "因网络问题，进入离线加载模式");
        // Only the slow server may log the timeout; the other two cases have to go offline without
        // it.
        Assert.Equal(how == "slower than 3 s", run.Log.Messages.Contains("Timeout!"));
        Assert.DoesNotContain(nameof(PatchEventDefine.FoundUpdateFiles), run.Messages);

        // Without a network the probe is still sent, and answered, yet the host stays offline.
        if (how == "device without a network")
        {
            Assert.Equal(1, Content.Server!.RequestCount(Meadow.Host.Boot.NotUpdateData.HostPath));
        }
    }

    /// <summary>
    /// Each row gives the step, the event that reports its failure, and a piece of the text in the
    /// box that follows.
    /// </summary>
    public static TheoryData<string, string, string> FailedSteps => new()
    {
        { "initialisation", nameof(PatchEventDefine.InitializeFailed), "Failed to initialize package !" },
        { "version", nameof(PatchEventDefine.PackageVersionUpdateFailed), "更新静态版本失败" },
        { "manifest", nameof(PatchEventDefine.PatchManifestUpdateFailed), "无法更新修补程序清单" },
    };

    [Theory]
    [MemberData(nameof(FailedSteps))]
    public void A_failed_step_waits_in_its_state_with_one_box_whose_button_runs_the_step_again(string step, string failure, string box)
    {
        // Initialisation fails offline while the built-in copy is away; version and manifest fail on the server.
        string? builtinVersion = null;
        if (step == "initialisation")
        {
            builtinVersion = Directory.EnumerateFiles(Content.BuiltinRoot, PackageManifest.VersionFileName("DefaultPackage"), SearchOption.AllDirectories).Single();
            // Moved before the run is made, so the first attempt already finds the version file
            // missing.
            File.Move(builtinVersion, builtinVersion + ".away");
        }
        else
        {
            string file = step == "version"
                ? PackageManifest.VersionFileName("DefaultPackage")
                : PackageManifest.ManifestFileName("DefaultPackage", Content.ServedVersion);
            Content.Server!.SetFault(file, new PathFault { Status = 500 });
        }

        string state = step switch { "initialisation" => "FsmInitialize", "version" => "FsmUpdateVersion", _ => "FsmUpdateManifest" };
        using var run = new BootRoadRun(Content, DataFolder, reachability: step == "initialisation" ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork);
        run.Start();
        run.StepUntil(() => run.Messages.Contains(failure), "the failure");
        // The extra frames give a second box, or a move to another state, time to show up before
        // the checks.
        run.Host.Step(5);
        Assert.Equal(state, run.States.Last());
        Assert.Single(run.Window.MessageBoxes, b => b.ActiveSelf && b.ContentText.Contains(box, StringComparison.Ordinal));

        // The cause is removed before the press, because the button runs the step again and it
        // would otherwise fail a second time.
        if (builtinVersion is not null)
        {
            File.Move(builtinVersion + ".away", builtinVersion);
        }

        Content.Server?.ClearFaults();
        run.Press(box);
        run.StepUntil(() => run.States.Contains("FsmCreateDownloader"), "the flow past the retried step");
        // The history gains an entry each time a state is entered: one for the failed attempt and
        // one for the retry. The failure event stays at one, so the retry succeeded.
        Assert.Equal(2, run.States.Count(s => s == state));
        Assert.Equal(1, run.Messages.Count(m => m == failure));
    }

    [Fact]
    public void The_core_metadata_image_is_supplied_once_though_the_metadata_list_names_it()
    {
        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
        run.Press("尊敬的用户");
        // Waiting for the System.Core.dll image, the last one, makes the count of mscorlib.dll
        // lines below final.
        run.StepUntil(() => run.Log.Messages.Any(m => m.StartsWith("LoadMetadataForAOTAssembly:System.Core.dll", StringComparison.Ordinal)), "the last metadata image");

        Assert.Equal(1, run.Log.Messages.Count(m => m.StartsWith("LoadMetadataForAOTAssembly:mscorlib.dll", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row pairs the text of the module list with the log lines it has to cause. The second
    /// names a missing module before a real one, so loading stops before Meadow.Logic.dll.
    /// </summary>
    public static TheoryData<string, string[]> ModuleLists => new()
    {
        { "[]", [] },
        { """["Missing.dll", "Meadow.Logic.dll"]""", ["资源加载失败Missing.dll"] },
    };

    [Theory]
    [MemberData(nameof(ModuleLists))]
    public void A_module_list_that_is_empty_or_misses_its_first_module_loads_what_comes_before_and_completes(string list, string[] logged)
    {
        string changed = Path.Combine(Folder, "changed-content");
        CopyTree(ContentSource, changed);
        AtomicFile.WriteAllText(Path.Combine(changed, "Assets", "_App", "HotUpdateDll", "HotUpdateDLLList.txt"), list);
        Content.BuildServed(changed);

        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
        run.Press("尊敬的用户");
        run.StepUntil(() => run.Messages.Contains("tip 初始化配置文件！"), "the end of the flow");

        Assert.Empty(HotUpdateManager.Instance!.HotUpdateAssemblies);
        // An empty logged array marks the empty list. For "[]" the length is 0, so "MainView 加载"
        // must be absent and the all-loaded line present; for the missing module the length is 1
        // and both expectations turn round.
        Assert.Equal(logged.Length > 0, run.Log.Messages.Contains("MainView 加载"));
        Assert.All(logged, line => Assert.Contains(line, run.Log.Messages));
        Assert.Equal(logged.Length == 0, run.Log.Messages.Contains("全部的热更程序集加载完成"));
    }

    [Fact]
    public void A_failing_file_shows_one_error_box_and_the_retry_asks_again_with_a_new_downloader()
    {
        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
        // Kept to compare with the downloader that exists after the retry.
        ResourceDownloaderOperation first = PatchManager.Instance.Downloader!;
        string file = first.FileNames.Single();
        Content.Server!.SetFault(file, new PathFault { Status = 404 });
        run.Press("尊敬的用户");
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.WebFileDownloadFailed)), "the failure");
        run.Host.Step(5);

        // One first request plus FailedTryAgain repeats; the failure is reported once, after the
        // last of them.
        Assert.Equal(1 + FsmCreateDownloader.FailedTryAgain, Content.Server.RequestCount(file));
        Assert.Equal(1, run.Messages.Count(m => m == nameof(PatchEventDefine.WebFileDownloadFailed)));
        Assert.Equal("FsmDownloadFiles", run.States.Last());

        Content.Server.ClearFaults();
        run.Press("下载文件失败 : " + file);
        // Messages still holds the first question, so the retry is recognised by a count of two.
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
        // The cache folder may not exist at all, which also counts as nothing cached. The match is
        // on the whole path, so a leftover with an added extension would be found too.
        Assert.Empty(Directory.Exists(cache) ? Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Where(f => f.Contains(file, StringComparison.Ordinal)) : []);
        Assert.DoesNotContain("FsmLoadHotUpdateDll", run.States);
    }

    [Fact]
    public void Running_the_patch_manager_twice_warns_once_and_keeps_one_machine()
    {
        using var run = new BootRoadRun(Content, DataFolder);
        run.Start();
        // No frame is stepped here: Start alone has to set the patch manager going, or the second
        // Run would have nothing to warn about.
        Platform.StateMachine.StateMachine machine = PatchManager.Instance.Machine!;
        PatchManager.Instance.Run(PlayMode.Host);
        Assert.Same(machine, PatchManager.Instance.Machine);
        Assert.Equal(1, run.Log.Messages.Count(m => m == "补丁更新已经正在进行中!"));
    }

    private static void CopyTree(string from, string to)
    {
        // Walks files only, so empty folders are not copied. A file at from/Assets/a.txt lands at
        // to/Assets/a.txt, its folder being made first.
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
