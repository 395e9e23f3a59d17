using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing a list of rectangles. Main thread, except <see cref="AnnotationController{T}.DrawLater"/>.</summary>
public sealed class NormalizedRectListAnnotationController : AnnotationController<List<NormalizedRect>>
{
    public Color32 lineColor { get; set; } = new(0, 255, 0, 255);

    protected override void PopulateAnnotation(AnnotationMesh mesh, List<NormalizedRect> value)
    {
        foreach (NormalizedRect rect in value)
        {
            mesh.AddRect(rect, lineColor);
        }
    }
}
