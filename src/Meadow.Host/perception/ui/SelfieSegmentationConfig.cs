namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="SelfieSegmentationSolution"/>. Main thread.</summary>
public sealed class SelfieSegmentationConfig : SolutionConfig<SelfieSegmentationSolution, SelfieSegmentationGraph>
{
    protected override void InitializeContents()
    {
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }
}
