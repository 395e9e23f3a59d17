using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing one face's landmarks with the iris points.</summary>
public sealed class FaceLandmarkListWithIrisAnnotationController : AnnotationController<NormalizedLandmarkList>
{
}
