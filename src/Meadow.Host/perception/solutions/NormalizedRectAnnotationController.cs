using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing one rectangle. Main thread, except <see cref="AnnotationController{T}.DrawLater"/>.</summary>
public sealed class NormalizedRectAnnotationController : AnnotationController<NormalizedRect>
{
    public Color32 lineColor { get; set; } = new(0, 255, 0, 255);

    protected override void PopulateAnnotation(AnnotationMesh mesh, NormalizedRect value) => mesh.AddRect(value, lineColor);
}
