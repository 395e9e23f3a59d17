/*
 * Checks that the settings dialogs of three solutions write edits straight into the graph runner
 * or the solution, and that leaving them restarts or merely resumes it. A generic helper assembles
 * the solution, its graph and a dialog with the named rows. Each test then opens the dialog, steps
 * once so the controls are filled from current values, and edits them through their row labels.
 * Input that cannot be used is either ignored or clamped, and the tests pin down which.
 */
using System.Globalization;
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class SolutionConfigTests
{
    /// <summary>
    /// Row labels passed here become the object names that Control searches for, so they have to
    /// match those the dialog expects.
    /// </summary>
    private static (Modal Modal, SceneObject Template, TSolution Solution, TGraph Graph) Scene<TDialog, TSolution, TGraph>(PerceptionFixture f, params string[] rows)
        where TDialog : ModalContents
        where TSolution : ImageSourceSolution<TGraph>
        where TGraph : GraphRunner
    {
        f.StepUntil(() => f.Bootstrap.isFinished, "bootstrap");
        // The dialogs look for the solution under this name.
        var obj = new SceneObject(ModalContents.SolutionObjectName);
        // Kept inactive while components are added and linked, so that the solution does not start
        // before it has its graph and frame pool.
        obj.SetActive(false);
        TGraph graph = obj.AddComponent<TGraph>();
        TSolution solution = obj.AddComponent<TSolution>();
        solution.graphRunner = graph;
        solution.textureFramePool = obj.AddComponent<TextureFramePool>();
        obj.SetActive(true);
        f.Step(3);

        SceneObject canvas = UiFactory.CreateCanvas();
        Modal modal = PerceptionDialogs.CreateModalPanel(canvas.Transform, solution);
        SceneObject template = PerceptionDialogs.CreateSolutionDialog<TDialog>(canvas.Transform, rows);
        return (modal, template, solution, graph);
    }

    private static T Control<T>(Modal modal, string label, string control)
        where T : class => modal.contents!.Transform.Find($"Scroll View/Viewport/Contents/{label}/{control}")!.SceneObject.GetComponent<T>()!;

    [Fact]
    public void Hand_tracking_edits_go_straight_into_the_runner_and_closing_restarts()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        (Modal modal, SceneObject template, HandTrackingSolution solution, HandTrackingGraph graph) =
            Scene<HandTrackingConfig, HandTrackingSolution, HandTrackingGraph>(f,
                "Model Complexity", "Max Num Hands", "Min Detection Confidence", "Min Tracking Confidence", "Running Mode", "Timeout Millisec");
        // Set before opening, because the dialog reads its starting values from the graph.
        graph.minDetectionConfidence = 0.5f;
        modal.OpenAndPause(template);
        f.Step();
        var dialog = modal.contents!.GetComponent<HandTrackingConfig>()!;

        Dropdown complexity = Control<Dropdown>(modal, "Model Complexity", "Dropdown");
        Assert.Equal(["Lite", "Full"], complexity.Options.Select(o => o.Text));
        Assert.Equal("Full", complexity.Options[complexity.Value].Text);
        Assert.Equal(["Async", "NonBlockingSync", "Sync"], Control<Dropdown>(modal, "Running Mode", "Dropdown").Options.Select(o => o.Text));
        // Filling the controls must not count as an edit, or every visit to the dialog would force
        // a restart.
        Assert.False(dialog.isChanged);

        InputField confidence = Control<InputField>(modal, "Min Detection Confidence", "InputField");
        Assert.Equal(0.5f.ToString(CultureInfo.CurrentCulture), confidence.Text);
        // Text that is not a number is dropped: the graph keeps its value and the dialog stays
        // unchanged.
        confidence.Text = "abc";
        Assert.False(dialog.isChanged);
        confidence.Text = "1.5";
        // Confidence is limited to 1 at the top, so 1.5 is stored as 1, and this counts as the
        // first edit.
        Assert.Equal(1f, graph.minDetectionConfidence);
        Assert.True(dialog.isChanged);

        InputField hands = Control<InputField>(modal, "Max Num Hands", "InputField");
        hands.Text = "-3";
        // Unlike the confidence field, this one is applied only when editing ends. Typing -3
        // leaves the 2 in place, and the end-edit event then clamps it to 0.
        Assert.Equal(2, graph.maxNumHands);
        hands.OnEndEdit.Invoke(hands.Text);
        Assert.Equal(0, graph.maxNumHands);

        Control<Dropdown>(modal, "Running Mode", "Dropdown").Value = 2;
        Assert.Equal(RunningMode.Sync, solution.runningMode);
        Control<InputField>(modal, "Timeout Millisec", "InputField").Text = "-5";
        // A negative timeout is raised to 0, here as soon as the text changes.
        Assert.Equal(0, solution.timeoutMillisec);
        complexity.Value = 0;
        Assert.Equal(HandTrackingGraph.ModelComplexity.Lite, graph.modelComplexity);

        dialog.Exit();
        // Checked without a step in between, so the solution has to be running again by the time
        // Exit returns.
        Assert.True(solution.isRunning);
        Assert.False(solution.isPaused);
    }

    [Fact]
    public void Closing_without_edits_resumes_without_restarting()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        (Modal modal, SceneObject template, PoseTrackingSolution solution, _) =
            Scene<PoseTrackingConfig, PoseTrackingSolution, PoseTrackingGraph>(f,
                "Model Complexity", "Smooth Landmarks", "Enable Segmentation", "Smooth Segmentation",
                "Min Detection Confidence", "Min Tracking Confidence", "Running Mode", "Timeout Millisec");
        f.Step(5);
        // Recorded rather than assumed, so the test compares the state before and after instead of
        // requiring a running solution.
        bool runningBefore = solution.isRunning;
        modal.OpenAndPause(template);
        f.Step();
        Assert.Equal(["Lite", "Full", "Heavy"], Control<Dropdown>(modal, "Model Complexity", "Dropdown").Options.Select(o => o.Text));
        modal.contents!.GetComponent<PoseTrackingConfig>()!.Exit();
        Assert.False(solution.isPaused);
        Assert.Equal(runningBefore, solution.isRunning);
    }

    [Fact]
    public void The_video_output_dialog_has_no_async_option_and_keeps_async_until_picked()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        (Modal modal, SceneObject template, VideoOutputSolution solution, _) =
            Scene<VideoOutputConfig, VideoOutputSolution, VideoOutputGraph>(f, "Running Mode", "Timeout Millisec");
        // Set to a mode the dialog does not list, to show that opening it does not overwrite the
        // value with the first option.
        solution.runningMode = RunningMode.Async;
        modal.Open(template);
        f.Step();
        Dropdown mode = Control<Dropdown>(modal, "Running Mode", "Dropdown");
        Assert.Equal(["NonBlockingSync", "Sync"], mode.Options.Select(o => o.Text));
        Assert.Equal(RunningMode.Async, solution.runningMode);
        // Without Async the indexes shift: 1 is Sync here, while in the hand tracking dialog 1 is
        // NonBlockingSync. An index therefore has to be mapped through the option list and not
        // cast to the mode.
        mode.Value = 1;
        Assert.Equal(RunningMode.Sync, solution.runningMode);
        mode.Value = 0;
        Assert.Equal(RunningMode.NonBlockingSync, solution.runningMode);
    }
}
