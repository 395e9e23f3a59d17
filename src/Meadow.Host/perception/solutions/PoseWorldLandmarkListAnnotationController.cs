using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// A layer showing pose world landmarks as a front view: metres about the hips (y downward) scaled so that
/// <see cref="viewSpan"/> metres fill the layer's shorter side; depth is not shown. Main thread, except
/// <see cref="AnnotationController{T}.DrawLater"/>.
/// </summary>
public sealed class PoseWorldLandmarkListAnnotationController : AnnotationController<LandmarkList>
{
    public Color32 pointColor { get; set; } = new(255, 0, 0, 255);

    public Color32 lineColor { get; set; } = new(255, 255, 255, 255);

    /// <summary>Metres across the layer's shorter side.</summary>
    public float viewSpan { get; set; } = 2f;

    protected override void PopulateAnnotation(AnnotationMesh mesh, LandmarkList value)
    {
        float span = viewSpan > 0f ? viewSpan : 2f;
        float side = MathF.Min(mesh.PictureSize.X, mesh.PictureSize.Y);
        if (side <= 0f)
        {
            return;
        }

        float sx = side / mesh.PictureSize.X / span;
        float sy = side / mesh.PictureSize.Y / span;
        var front = new NormalizedLandmarkList(value.Landmark.Select(l => new NormalizedLandmark(0.5f + (l.X * sx), 0.5f + (l.Y * sy), 0f, l.Visibility, l.Presence)));
        mesh.AddLandmarks(front, value.Count == 33 ? LandmarkConnections.Pose : [], pointColor, lineColor);
    }
}
