using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// A layer showing one face's landmarks with the iris points: the 468 face points in one colour, the ten iris
/// points after them in another. Main thread, except <see cref="AnnotationController{T}.DrawLater"/>.
/// </summary>
public sealed class FaceLandmarkListWithIrisAnnotationController : AnnotationController<NormalizedLandmarkList>
{
    public const int FacePointCount = 468;

    public Color32 faceColor { get; set; } = new(0, 255, 0, 255);

    public Color32 irisColor { get; set; } = new(0, 160, 255, 255);

    protected override void PopulateAnnotation(AnnotationMesh mesh, NormalizedLandmarkList value)
    {
        mesh.AddLandmarks(value, [], faceColor, faceColor, 0, FacePointCount, AnnotationMesh.DensePointScale);
        mesh.AddLandmarks(value, [], irisColor, irisColor, FacePointCount, pointScale: 0.6f);
    }
}
