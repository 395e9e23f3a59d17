using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing the 33 pose landmarks and their connections.</summary>
public sealed class PoseLandmarkListAnnotationController : AnnotationController<NormalizedLandmarkList>
{
}
