using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing a list of detection boxes. Main thread, except <see cref="AnnotationController{T}.DrawLater"/>.</summary>
public sealed class DetectionListAnnotationController : AnnotationController<List<Detection>>
{
    public Color32 boxColor { get; set; } = new(255, 0, 0, 255);

    protected override void PopulateAnnotation(AnnotationMesh mesh, List<Detection> value)
    {
        foreach (Detection detection in value)
        {
            mesh.AddBox(detection, boxColor);
        }
    }
}
