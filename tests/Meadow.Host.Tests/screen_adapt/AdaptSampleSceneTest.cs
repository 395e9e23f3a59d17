/*
 * Runs the sample scene in a headless player, turns the screen to portrait and presses the menu
 * button twice. The title text shows which orientation was applied, and the button's label names
 * the next action, so it reads CloseLabel while the main UI is open. Frames are stepped after the
 * load and after each press, before the scene is searched again.
 */
using Meadow.Engine;
using Meadow.Engine.UI;
using ScreenAdapt;

namespace Meadow.Host.Tests.ScreenAdapt;

public sealed class AdaptSampleSceneTest
{
    [Fact]
    public void The_sample_turns_with_the_screen_and_its_menu_opens_and_closes_the_main_ui()
    {
        // The scene supplies its own AdaptManager, as the Instance check below shows, so the
        // fixture adds none.
        using var f = new AdaptFixture(withManager: false);
        f.Host.Player.Scenes.AddToBuild(AdaptSampleScene.Definition);
        f.Host.Player.Scenes.LoadScene(AdaptSampleScene.Path);
        f.Host.Step(2);

        Text title = f.Host.Player.Scenes.FindObject("Title")!.GetComponent<Text>()!;
        Samples samples = f.Host.Player.Scenes.FindFirst<Samples>()!;
        Text label = samples.MenuButton!.GetComponentInChildren<Text>()!;
        Assert.Equal("横屏 Landscape", title.Content);
        Assert.Equal(Samples.CloseLabel, label.Content);
        Assert.Equal(9, AdaptManager.Instance!.Registered.Count);

        f.Portrait();
        Assert.Equal("竖屏 Portrait", title.Content);

        samples.MenuButton.OnClick.Invoke();
        f.Host.Step();
        Assert.Null(f.Host.Player.Scenes.FindObject("Root"));
        Assert.Equal(Samples.OpenLabel, label.Content);

        samples.MenuButton.OnClick.Invoke();
        f.Host.Step();
        Assert.NotNull(f.Host.Player.Scenes.FindObject("Root"));
        Assert.Equal(Samples.CloseLabel, label.Content);
        Assert.DoesNotContain(f.Log.Entries, e => e.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }
}
