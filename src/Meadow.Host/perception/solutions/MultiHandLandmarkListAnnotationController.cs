using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing several hands' landmarks, each coloured by its handedness. Main thread, except the deferred draws.</summary>
public sealed class MultiHandLandmarkListAnnotationController : AnnotationController<List<NormalizedLandmarkList>>
{
    private readonly Lock _lock = new();
    private List<ClassificationList>? _pendingHandedness;
    private bool _hasPendingHandedness;

    public List<ClassificationList>? handedness { get; private set; }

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

    protected override void OnFrame()
    {
        lock (_lock)
        {
            if (_hasPendingHandedness)
            {
                handedness = _pendingHandedness;
                _hasPendingHandedness = false;
            }
        }

        base.OnFrame();
    }
}
