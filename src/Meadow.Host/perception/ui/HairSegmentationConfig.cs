namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="HairSegmentationSolution"/>. Main thread.</summary>
public sealed class HairSegmentationConfig : SolutionConfig<HairSegmentationSolution, HairSegmentationGraph>
{
    protected override void InitializeContents()
    {
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }
}
