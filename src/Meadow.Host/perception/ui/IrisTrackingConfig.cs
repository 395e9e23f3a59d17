namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="IrisTrackingSolution"/>. Main thread.</summary>
public sealed class IrisTrackingConfig : SolutionConfig<IrisTrackingSolution, IrisTrackingGraph>
{
    protected override void InitializeContents()
    {
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }
}
