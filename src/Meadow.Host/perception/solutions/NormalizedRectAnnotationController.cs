using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing one rectangle.</summary>
public sealed class NormalizedRectAnnotationController : AnnotationController<NormalizedRect>
{
}
