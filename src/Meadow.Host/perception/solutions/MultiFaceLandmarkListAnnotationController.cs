using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing the landmarks of several faces.</summary>
public sealed class MultiFaceLandmarkListAnnotationController : AnnotationController<List<NormalizedLandmarkList>>
{
}
