namespace Meadow.Platform.Perception;

/// <summary>Landmark sets laid out inside a region.</summary>
public enum LandmarkLayout
{
    /// <summary>33 body points.</summary>
    POSE = 0,

    /// <summary>21 hand points.</summary>
    HAND = 1,

    /// <summary>468 face points, or 478 with the refine side packet set.</summary>
    FACE = 2,

    /// <summary>478 face points: the face mesh and 5 points per iris.</summary>
    FACE_WITH_IRIS = 3,
}
