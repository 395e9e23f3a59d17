/*
 * Follows the flow as a user meets it, with ScriptedPresses pressing buttons by their label
 * instead of the test calling a box's button directly. The tests cover a first run with a press,
 * one without, and an offline run that goes on to the About window. Each shares one ScriptedInput
 * between the player and the presses when it needs a press to arrive.
 */
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Host.Boot;
using Meadow.Platform.Windows;

namespace Meadow.App.Tests.Boot;

/// <summary>The road as the App drives it for a user: scripted presses on a first run, the offline road, About.</summary>
[Collection(nameof(BootRoadCollection))]
public sealed class NewUserRoadTest : BootRoadContent
{
    [Theory]
    [InlineData("zh", "立即更新")]
    [InlineData("en", "Update Now")]
    public void A_headless_first_run_logs_the_question_once_and_the_scripted_press_takes_it_to_the_boot_view(string language, string label)
    {
        // The run and the presses need the same object: presses written to another input would not
        // reach this player.
        var input = new ScriptedInput();
        using var run = new BootRoadRun(Content, DataFolder, language, input);
        using var presses = new ScriptedPresses(run.Host.Player, [label], input);
        run.Start();
        run.StepUntil(() => run.BootViewOpened && run.Messages.Contains("tip 加载完成！"), "the boot view after the scripted press");
        // A few frames past the boot view, so that a repeated question would be logged and the
        // patch window is gone when it is looked up.
        run.Host.Step(3);

        Assert.Equal([label], presses.Pressed);
        Assert.Single(run.Log.Messages, m => m.StartsWith("The patch window asks", StringComparison.Ordinal) && m.Contains($"press \"{label}\"", StringComparison.Ordinal));
        Assert.Contains("FsmDownloadFiles", run.States);
        Assert.Null(run.Host.Player.Scenes.FindFirst<PatchWindow>());
        Assert.DoesNotContain(run.Log.Messages, m => m.Contains("no stored field", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_press_the_run_waits_at_the_question_and_says_so_once()
    {
        using var run = new BootRoadRun(Content, DataFolder);
        using var presses = new ScriptedPresses(run.Host.Player, [], null);
        run.Start();
        run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
        // Sixty idle frames would reveal a question logged per frame, or a flow that went on by
        // itself.
        run.Host.Step(60);

        string line = Assert.Single(run.Log.Messages, m => m.StartsWith("The patch window asks", StringComparison.Ordinal));
        Assert.Contains("尊敬的用户", line, StringComparison.Ordinal);
        Assert.Contains("--press \"立即更新\"", line, StringComparison.Ordinal);
        Assert.False(run.BootViewOpened);
    }

    [Fact]
    public void Offline_the_road_opens_the_boot_view_and_About_shows_the_package_about_file()
    {
        var input = new ScriptedInput();
        using var run = new BootRoadRun(Content, DataFolder, "zh", input);
        // Replaces the reachability set by the constructor, and has to come before Start, since
        // the flow checks the network early.
        run.Host.Player.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        run.Start();
        run.StepUntil(() => run.BootViewOpened, "the offline boot view");
        Assert.Contains(run.Log.Messages, m => m == "因网络问题，进入离线加载模式");

        UIHomeWindow home = UIWindowManager.For(run.Host.Player).Windows.OfType<UIHomeWindow>().Single();
        Button about = home.Root!.Transform.Find("About")!.SceneObject.GetComponent<Button>()!;
        // Created only once the home window is open, as the label to press is read from the button
        // itself.
        using var presses = new ScriptedPresses(run.Host.Player, [about.GetComponentInChildren<Text>()!.Content], input);
        // A prepared window may still have an empty text, so the wait covers both.
        run.StepUntil(() => UIWindowManager.For(run.Host.Player).Find(typeof(UIAboutWindow)) is { IsPrepared: true } w && InfoText(w).Length > 0, "the about window's text");

        UIWindow window = UIWindowManager.For(run.Host.Player).Find(typeof(UIAboutWindow))!;
        Assert.Equal(File.ReadAllText(Path.Combine(ContentSource, "about")), InfoText(window));
        Assert.DoesNotContain(run.Log.Messages, m => m.Contains("UIAbout", StringComparison.Ordinal));
    }

    /// <summary>
    /// Throws when the window has no "bg/info" object or no Text on it, so a changed layout fails
    /// the test.
    /// </summary>
    private static string InfoText(UIWindow window) => window.Root!.Transform.Find("bg/info")!.SceneObject.GetComponent<Text>()!.Content;
}
