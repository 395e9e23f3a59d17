namespace Meadow.Host.Perception;

/// <summary>What <see cref="Solution.SetupAnnotationController{T}"/> sets on an annotation controller. Main thread.</summary>
public interface IAnnotationTarget
{
    bool isMirrored { get; set; }

    /// <summary>Rotation angle: 0, 90, 180 or 270.</summary>
    int rotationAngle { get; set; }
}
