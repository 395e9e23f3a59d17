/*
 * Runs the patch window in a headless player and checks what the user would see and what the log
 * receives. Open prepares a host with a saved language and a device language, then returns it with
 * the window and a log sink; the tests send patch events through the event dispatcher and read the
 * window's texts, bar and message boxes. Each test disposes its host when done, so the window must
 * be read inside the using block. The preference has to be stored before the window is built.
 */
using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Platform.Events;

namespace Meadow.Host.Tests.Boot;

public sealed class PatchWindowTest
{
    /// <summary>
    /// An empty preference leaves the key unset instead of storing an empty string, which is how
    /// the tests reach the device language path. The temporary data folder is new for each call, so
    /// stored data of one case cannot leak into another through it.
    /// </summary>
    private static (HeadlessHost Host, PatchWindow Window, CaptureLogSink Log) Open(string preference, string deviceLanguage)
    {
        var host = new HeadlessHost(new PlayerOptions
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("meadow-patchwindow-").FullName,
            SystemLanguage = deviceLanguage,
        });
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        if (preference.Length > 0)
        {
            host.Player.Preferences.SetString("currentLaunuage", preference);
        }

        // The dispatcher is initialized before the window is built, and the tests send their
        // events only after Open has returned.
        EventDispatcher.Initialize();
        PatchWindow window = BootScene.BuildPatchWindow();
        return (host, window, log);
    }

    /// <summary>
    /// A stored preference wins over the device language, and "10" selects English just as the name
    /// does. An unknown name such as "Klingon" gives Chinese even on an English device, so it does
    /// not fall back to the device language. The Hungarian cases expect Hungarian prose but the
    /// Chinese button caption.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Languages => new()
    {
        // preference, device language, box text start, tip for "初始化资源包！", button
        { "English", "zh", "Dear user", "Initialize resource package!", "Update Now" },
        { "Hungarian", "en", "Tisztelt felhasználó", "Erőforráscsomag inicializálása!", "立即更新" },
        { "", "en", "Dear user", "Initialize resource package!", "Update Now" },
        { "", "hu", "Tisztelt felhasználó", "Erőforráscsomag inicializálása!", "立即更新" },
        { "", "zh", "尊敬的用户", "初始化资源包！", "立即更新" },
        { "Klingon", "en", "尊敬的用户", "初始化资源包！", "立即更新" },
        { "10", "zh", "Dear user", "Initialize resource package!", "Update Now" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Preference_and_device_language_choose_the_texts(string preference, string device, string box, string tip, string button)
    {
        (HeadlessHost host, PatchWindow window, _) = Open(preference, device);
        using (host)
        {
            PatchEventDefine.PatchStatesChange.SendEventMessage("初始化资源包！");
            Assert.Equal(tip, window._tips!.Content);
            PatchEventDefine.FoundUpdateFiles.SendEventMessage(2, 10_000);
            // Single also fails when a second box is active, so one event must open exactly one
            // box.
            PatchWindow.MessageBox shown = Assert.Single(window.MessageBoxes, b => b.ActiveSelf);
            Assert.StartsWith(box, shown.ContentText, StringComparison.Ordinal);
            Assert.Equal(button, shown.Button!.GetComponentInChildren<Meadow.Engine.UI.Text>(true)!.Content);
        }
    }

    [Fact]
    public void Bar_numbers_follow_tips_and_download_progress()
    {
        (HeadlessHost host, PatchWindow window, CaptureLogSink log) = Open("", "zh");
        using (host)
        {
            PatchEventDefine.PatchStatesChange.SendEventMessage("初始化配置文件！");
            Assert.Equal(0.8f, window._slider!.FillAmount, 5);
            Assert.Equal("80%", window.processTxt!.Content);

            // Sizes are in bytes: 3 * 1048576 of 4 * 1048576 must show as "3.0MB/4.0MB". The bar
            // moves back from 0.8 to 0.65 here, so it follows the latest event and does not keep
            // its highest value.
            PatchEventDefine.DownloadProgressUpdate.SendEventMessage(4, 3, 4 * 1048576, 3 * 1048576);
            Assert.Equal(0.65f, window._slider.FillAmount, 5);
            Assert.Equal("65%", window.processTxt.Content);
            Assert.Equal(204.25f, window.catImg!.Transform.LocalPosition.X, 2);
            Assert.Equal("3.0MB/4.0MB", window._tips!.Content);
            Assert.Contains("资源下载进度：3/4  3.0MB/4.0MB", log.Messages);

            // A total of zero leaves the bar where it is.
            PatchEventDefine.DownloadProgressUpdate.SendEventMessage(0, 0, 0, 0);
            Assert.Equal(0.65f, window._slider.FillAmount, 5);

            // 10,000 bytes are about 0.0095 MB, which one decimal would round to 0.0; the expected
            // 0.1MB shows that a tiny download is not reported as nothing.
            PatchEventDefine.FoundUpdateFiles.SendEventMessage(1, 10_000);
            Assert.Contains("Found update patch files, Total count 1 Total szie 0.1MB", log.Messages);

            // A tip the bar does not know leaves the fill and shows as sent.
            PatchEventDefine.PatchStatesChange.SendEventMessage("开始下载补丁文件！");
            Assert.Equal(0.65f, window._slider.FillAmount, 5);
            Assert.Equal("开始下载补丁文件！", window._tips.Content);
        }
    }

    [Fact]
    public void Two_failed_files_open_two_boxes_and_each_sends_its_retry()
    {
        (HeadlessHost host, PatchWindow window, _) = Open("English", "en");
        using (host)
        {
            int retries = 0;
            var group = new EventGroup();
            group.AddListener<UserEventDefine.UserTryDownloadWebFiles>(_ => retries++);
            PatchEventDefine.WebFileDownloadFailed.SendEventMessage("a.bundle", "404");
            PatchEventDefine.WebFileDownloadFailed.SendEventMessage("b.bundle", "404");
            // ToArray fixes the set of boxes now. A lazy query would be run again after the
            // clicks, find no active box and let the last check on hidden boxes pass without
            // testing anything.
            PatchWindow.MessageBox[] shown = window.MessageBoxes.Where(b => b.ActiveSelf).ToArray();
            Assert.Equal(["Failed to download file : a.bundle", "Failed to download file : b.bundle"], shown.Select(b => b.ContentText));
            foreach (PatchWindow.MessageBox b in shown)
            {
                b.Button!.OnClick.Invoke();
            }

            Assert.Equal(2, retries);
            Assert.All(shown, b => Assert.False(b.ActiveSelf));

            // A hidden box is reused for the next question.
            PatchEventDefine.InitializeFailed.SendEventMessage();
            Assert.Equal(2, window.MessageBoxes.Count);
            Assert.Equal("Failed to initialize package !", window.MessageBoxes.Single(b => b.ActiveSelf).ContentText);
        }
    }
}
