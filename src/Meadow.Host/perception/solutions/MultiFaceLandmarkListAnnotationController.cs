using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing the landmarks of several faces as points. Main thread, except <see cref="AnnotationController{T}.DrawLater"/>.</summary>
public sealed class MultiFaceLandmarkListAnnotationController : AnnotationController<List<NormalizedLandmarkList>>
{
    public Color32 pointColor { get; set; } = new(0, 255, 0, 255);

    protected override void PopulateAnnotation(AnnotationMesh mesh, List<NormalizedLandmarkList> value)
    {
        foreach (NormalizedLandmarkList face in value)
        {
            mesh.AddLandmarks(face, [], pointColor, pointColor, pointScale: AnnotationMesh.DensePointScale);
        }
    }
}
