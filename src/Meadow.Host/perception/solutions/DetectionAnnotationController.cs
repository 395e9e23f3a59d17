using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing one detection box.</summary>
public sealed class DetectionAnnotationController : AnnotationController<Detection>
{
}
