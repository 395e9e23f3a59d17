namespace Meadow.Host.Perception;

/// <summary>
/// The settings dialog of <see cref="VideoOutputSolution"/>. Its running-mode list leaves out "Async" (that solution has
/// no asynchronous path), so the handler reads the option's name rather than its index. Main thread.
/// </summary>
public sealed class VideoOutputConfig : SolutionConfig<VideoOutputSolution, VideoOutputGraph>
{
    private static readonly string[] s_runningModeNames =
        [.. Enum.GetNames<RunningMode>().Where(static n => n != nameof(RunningMode.Async))];

    public override void SwitchRunningMode()
    {
        if (_runningModeInput is { HasSelection: true } input && _solution is not null
            && Enum.TryParse(input.Options[input.Value].Text, out RunningMode mode))
        {
            _solution.runningMode = mode;
            _isChanged = true;
        }
    }

    protected override void InitializeContents()
    {
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }

    protected override void InitializeRunningMode() =>
        _runningModeInput = InitializeOptions(_RunningModePath, s_runningModeNames, _solution!.runningMode.ToString(), SwitchRunningMode);
}
