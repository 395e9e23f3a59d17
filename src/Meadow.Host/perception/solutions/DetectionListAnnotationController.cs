using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing a list of detection boxes.</summary>
public sealed class DetectionListAnnotationController : AnnotationController<List<Detection>>
{
}
