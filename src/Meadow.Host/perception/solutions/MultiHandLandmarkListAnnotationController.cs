using Meadow.Engine.Mathematics;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// A layer showing several hands' landmarks and connections, each hand's points coloured by its handedness
/// (the best class of the same index). Main thread, except the deferred draws.
/// </summary>
public sealed class MultiHandLandmarkListAnnotationController : AnnotationController<List<NormalizedLandmarkList>>
{
    private readonly Lock _lock = new();
    private List<ClassificationList>? _pendingHandedness;
    private bool _hasPendingHandedness;

    public List<ClassificationList>? handedness { get; private set; }

    public Color32 leftColor { get; set; } = new(0, 255, 0, 255);

    public Color32 rightColor { get; set; } = new(255, 0, 0, 255);

    public Color32 lineColor { get; set; } = new(255, 255, 255, 255);

    /// <summary>Draws hands and their handedness together now; nulls clear.</summary>
    public void DrawNow(List<NormalizedLandmarkList>? handLandmarks, List<ClassificationList>? handedness)
    {
        this.handedness = handedness;
        DrawNow(handLandmarks);
    }

    /// <summary>Keeps the handedness to apply on the next frame update. Any thread.</summary>
    public void DrawLater(List<ClassificationList>? handedness)
    {
        lock (_lock)
        {
            _pendingHandedness = handedness;
            _hasPendingHandedness = true;
        }
    }

    /// <summary>The colour of hand <paramref name="index"/>: its handedness, else the right-hand colour.</summary>
    public Color32 ColorOf(int index) =>
        handedness is { } list && index < list.Count && list[index].Classification is [{ Label: "Left" }, ..] ? leftColor : rightColor;

    protected override void PopulateAnnotation(AnnotationMesh mesh, List<NormalizedLandmarkList> value)
    {
        for (int i = 0; i < value.Count; i++)
        {
            mesh.AddLandmarks(value[i], LandmarkConnections.Hand, ColorOf(i), lineColor);
        }
    }

    protected override void OnFrame()
    {
        lock (_lock)
        {
            if (_hasPendingHandedness)
            {
                handedness = _pendingHandedness;
                _hasPendingHandedness = false;
                SetVerticesDirty();
            }
        }

        base.OnFrame();
    }
}
