using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing pose world landmarks in 3D.</summary>
public sealed class PoseWorldLandmarkListAnnotationController : AnnotationController<LandmarkList>
{
}
