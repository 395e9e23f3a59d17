namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="ObjectDetectionSolution"/>. Main thread.</summary>
public sealed class ObjectDetectionConfig : SolutionConfig<ObjectDetectionSolution, ObjectDetectionGraph>
{
    protected override void InitializeContents()
    {
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }
}
