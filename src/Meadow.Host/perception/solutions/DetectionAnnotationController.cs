using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing one detection box. Main thread, except <see cref="AnnotationController{T}.DrawLater"/>.</summary>
public sealed class DetectionAnnotationController : AnnotationController<Detection>
{
    public Color32 boxColor { get; set; } = new(255, 0, 0, 255);

    protected override void PopulateAnnotation(AnnotationMesh mesh, Detection value) => mesh.AddBox(value, boxColor);
}
