/*
 * Drives the perception dialogs and two layout components without a window, by opening a dialog,
 * setting its controls and reading what changed. The image-source tests share a scene helper that
 * starts a solution, then builds a modal panel and a dialog template. Opening the template fills
 * the modal's contents, one step lets the dialog set up its controls, and leaving the dialog
 * clears the contents again. Controls therefore have to be looked up after each opening.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Engine.UI;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class SettingsDialogTests
{
    /// <summary>
    /// Builds a running solution with a modal and an unopened image-source dialog. The source is
    /// switched only after the first frame has arrived, so a test can show the dialog for a source
    /// that yields no frames, such as a camera without devices, and the wait still ends.
    /// </summary>
    private static (Modal Modal, SceneObject Template, SourceScreenSolution Solution) Scene(PerceptionFixture f, ImageSourceType? current = null)
    {
        SourceScreenSolution solution = f.AddSolution(RunningMode.Async);
        f.StepUntil(() => solution.graphRunner!.framesReceived > 0, "a first frame");
        if (current is { } type)
        {
            ImageSourceProvider.ImageSource = f.Bootstrap.GetImageSource(type);
        }

        SceneObject canvas = UiFactory.CreateCanvas();
        Modal modal = PerceptionDialogs.CreateModalPanel(canvas.Transform, solution);
        SceneObject template = PerceptionDialogs.CreateImageSourceConfig(canvas.Transform);
        return (modal, template, solution);
    }

    /// <summary>
    /// Looks the control up in the contents currently open. It works only between opening and
    /// leaving the dialog, and a wrong path ends in a null reference.
    /// </summary>
    private static T Control<T>(Modal modal, string path)
        where T : class => modal.contents!.Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    [Fact]
    public void Closing_untouched_resumes_and_changing_only_the_flip_restarts()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        (Modal modal, SceneObject template, SourceScreenSolution solution) = Scene(f);
        PassThroughGraphRunner runner = solution.graphRunner!;

        modal.OpenAndPause(template);
        f.Step();
        Assert.True(solution.isPaused);
        Dropdown type = Control<Dropdown>(modal, ImageSourceConfig.SourceTypePath);
        Assert.Equal(["WebCamera", "Image", "Video", "Video_AutoTest"], type.Options.Select(o => o.Text));
        // Index 1 is Image in the list above, the type the fixture was started with.
        Assert.Equal(1, type.Value);
        Dropdown source = Control<Dropdown>(modal, ImageSourceConfig.SourcePath);
        Assert.Equal(["Red", "Blue"], source.Options.Select(o => o.Text));
        Dropdown resolution = Control<Dropdown>(modal, ImageSourceConfig.ResolutionPath);
        Assert.Equal("512x512", resolution.Options[resolution.Value].Text);

        modal.contents!.GetComponent<ImageSourceConfig>()!.Exit();
        f.Step(3);
        Assert.False(solution.isPaused);
        // Still 1 after leaving, so the solution was resumed and not started again.
        Assert.Equal(1, runner.initializeCount);
        Assert.Null(modal.contents);
        Assert.False(modal.SceneObject.ActiveSelf);

        modal.OpenAndPause(template);
        f.Step();
        // Fetched again through the path, because the first dialog's controls went away with its
        // contents.
        Control<Toggle>(modal, ImageSourceConfig.IsHorizontallyFlippedPath).IsOn = true;
        modal.contents!.GetComponent<ImageSourceConfig>()!.Exit();
        // A restart takes several steps. Waiting for both the count and isRunning avoids stopping
        // between initialisation and the actual start.
        f.StepUntil(() => runner.initializeCount == 2 && runner.isRunning, "the second start");
        Assert.True(f.Image.isHorizontallyFlipped);
    }

    [Fact]
    public void Choosing_the_auto_test_type_switches_the_source_and_leaves_one_listener_per_control()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        (Modal modal, SceneObject template, _) = Scene(f);
        modal.OpenAndPause(template);
        f.Step();

        // Index 3 is Video_AutoTest. Setting Value runs the dialog's handler at once, so the
        // checks below need no step.
        Control<Dropdown>(modal, ImageSourceConfig.SourceTypePath).Value = 3;
        Assert.Same(f.AutoTest, ImageSourceProvider.ImageSource);
        Assert.True(modal.contents!.GetComponent<ImageSourceConfig>()!.isChanged);
        Assert.Equal(["A", "B", "C"], Control<Dropdown>(modal, ImageSourceConfig.SourcePath).Options.Select(o => o.Text));
        // Changing the type refills the controls. If that added listeners without removing the old
        // ones, the counts would be 2 and a single choice would be handled twice.
        foreach (string path in new[] { ImageSourceConfig.SourceTypePath, ImageSourceConfig.SourcePath, ImageSourceConfig.ResolutionPath })
        {
            Assert.Equal(1, Control<Dropdown>(modal, path).ValueChanged.ListenerCount);
        }

        Assert.Equal(1, Control<Toggle>(modal, ImageSourceConfig.IsHorizontallyFlippedPath).ValueChanged.ListenerCount);

        Control<Dropdown>(modal, ImageSourceConfig.SourcePath).Value = 1;
        Assert.Equal("B", f.AutoTest.sourceName);
        // Picking source B refills the resolution list as well. Single also fails if entries of
        // the earlier source were left behind.
        Assert.Equal("40x30 (10Hz)", Control<Dropdown>(modal, ImageSourceConfig.ResolutionPath).Options.Single().Text);
    }

    [Fact]
    public void A_camera_without_devices_leaves_the_source_list_disabled_and_empty()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        // Has to come before the scene is built, so that the camera finds no devices when it
        // becomes the current source.
        f.Cameras.Devices.Clear();
        (Modal modal, SceneObject template, _) = Scene(f, ImageSourceType.WebCamera);
        modal.Open(template);
        f.Step();
        Dropdown source = Control<Dropdown>(modal, ImageSourceConfig.SourcePath);
        Assert.Empty(source.Options);
        Assert.False(source.Interactable);
        // With nothing to choose, no handler is attached either.
        Assert.Equal(0, source.ValueChanged.ListenerCount);
    }

    [Fact]
    public void The_logging_dialog_saves_and_commits_the_flags()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        // The configuration and its file are shared by the whole process, and xUnit can run test
        // classes in parallel, so tests that touch them take this lock.
        lock (GlobalConfigTests.FileLock)
        {
            GlobalConfigManager.Reset();
            SceneObject canvas = UiFactory.CreateCanvas();
            // No solution is passed, so the dialog is opened with Open; there is nothing to pause.
            Modal modal = PerceptionDialogs.CreateModalPanel(canvas.Transform, null);
            modal.Open(PerceptionDialogs.CreateGlobalConfig(canvas.Transform));
            f.Step();
            Assert.True(Control<Toggle>(modal, GlobalConfig.GlogLogtostderrPath).IsOn);
            Assert.Equal(2, Control<Dropdown>(modal, GlobalConfig.GlogStderrthresholdPath).Value);

            Control<Dropdown>(modal, GlobalConfig.GlogVPath).Value = 1;
            Control<InputField>(modal, GlobalConfig.GlogLogDirPath).Text = "logs";
            modal.contents!.GetComponent<GlobalConfig>()!.SaveAndExit();

            string[] lines = File.ReadAllLines(GlobalConfigManager.ConfigFilePath);
            // All five flags are written in a fixed order, including the three left untouched. The
            // dropdown's index is saved as the number, so index 1 gives GLOG_v=1.
            Assert.Equal(["GLOG_logtostderr=1", "GLOG_stderrthreshold=2", "GLOG_minloglevel=0", "GLOG_log_dir=logs", "GLOG_v=1"], lines);
            Assert.Null(modal.contents);
            // Puts the shared state back before the lock is released, so the "logs" folder and
            // verbosity do not leak into other tests.
            GlobalConfigManager.Reset();
        }
    }

    [Theory]
    [InlineData(FitMode.Expand, 1000f / 640f)]
    [InlineData(FitMode.Shrink, 500f / 360f)]
    [InlineData(FitMode.FitWidth, 1000f / 640f)]
    [InlineData(FitMode.FitHeight, 500f / 360f)]
    public void AutoFit_scales_the_rectangle_to_its_parent(FitMode mode, float scale)
    {
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath() });
        var parent = new SceneObject("Parent", typeof(RectTransform));
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(1000, 500);
        var child = new SceneObject("Screen", typeof(RectTransform));
        child.Transform.SetParent(parent.Transform, false);
        var rect = (RectTransform)child.Transform;
        rect.SizeDelta = new Vector2(640, 360);
        AutoFit fit = child.AddComponent<AutoFit>();
        fit.fitMode = mode;
        fit.Fit();
        Assert.Equal(640 * scale, rect.Rect.Width, 2);
        Assert.Equal(360 * scale, rect.Rect.Height, 2);
    }

    [Fact]
    public void The_solution_menu_makes_two_buttons_a_row_and_hides_the_unused_one()
    {
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath() });
        // Six scenes yield five buttons, because Scene0, the first in the build, is left out of
        // the menu. Five buttons at two a row need three rows, with one place over.
        for (int i = 0; i < 6; i++)
        {
            host.Player.Scenes.AddToBuild(new SceneDefinition($"Scenes/Scene{i}.scene", _ => { }));
        }

        SceneObject canvas = UiFactory.CreateCanvas();
        Modal modal = PerceptionDialogs.CreateModalPanel(canvas.Transform, null);
        (SceneObject template, Transform rows) = PerceptionDialogs.CreateDialog<SolutionMenu>(canvas.Transform, "Solution Menu");
        // The name and parent have to match GridPath, where the menu puts its rows.
        new SceneObject("Solution Grid", typeof(RectTransform)).Transform.SetParent(rows, false);
        var row = new SceneObject("Row", typeof(RectTransform));
        row.Transform.SetParent(canvas.Transform, false);
        UiFactory.CreateButton(row.Transform, "L", "Left");
        UiFactory.CreateButton(row.Transform, "R", "Right");
        row.SetActive(false);
        // Set on the template before opening, so that the opened dialog has a row to copy.
        template.GetComponent<SolutionMenu>()!.rowTemplate = row;

        modal.Open(template);
        host.Step();
        Transform grid = modal.contents!.Transform.Find(SolutionMenu.GridPath)!;
        Assert.Equal(3, grid.ChildCount);
        string Label(int r, int b) => grid.GetChild(r).GetChild(b).SceneObject.GetComponentInChildren<Text>()!.Content;
        Assert.Equal(["Scene1", "Scene2", "Scene3", "Scene4", "Scene5", ""], new[] { Label(0, 0), Label(0, 1), Label(1, 0), Label(1, 1), Label(2, 0), Label(2, 1) });
        // The spare button stays in its row with an empty label and an alpha of 0, so it is hidden
        // without being removed.
        Assert.Equal(0, grid.GetChild(2).GetChild(1).SceneObject.GetComponent<Image>()!.Color.A);

        // Row 1, button 1 is the fourth button (1 * 2 + 1 = 3, counted from 0), and with Scene0
        // skipped that is Scene4.
        grid.GetChild(1).GetChild(1).SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        host.StepUntil(() => host.Player.Scenes.ActiveScene.Name == "Scene4", "Scene4", 10);
    }
}
