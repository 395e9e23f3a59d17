using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing the 33 pose landmarks and their connections. Main thread, except <see cref="AnnotationController{T}.DrawLater"/>.</summary>
public sealed class PoseLandmarkListAnnotationController : AnnotationController<NormalizedLandmarkList>
{
    public Color32 pointColor { get; set; } = new(255, 0, 0, 255);

    public Color32 lineColor { get; set; } = new(255, 255, 255, 255);

    protected override void PopulateAnnotation(AnnotationMesh mesh, NormalizedLandmarkList value) =>
        mesh.AddLandmarks(value, LandmarkConnections.Pose, pointColor, lineColor);
}
