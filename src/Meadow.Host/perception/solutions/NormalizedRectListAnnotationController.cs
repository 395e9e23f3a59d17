using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing a list of rectangles.</summary>
public sealed class NormalizedRectListAnnotationController : AnnotationController<List<NormalizedRect>>
{
}
