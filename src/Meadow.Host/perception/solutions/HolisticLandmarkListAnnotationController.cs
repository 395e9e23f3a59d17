using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>A layer showing the face, pose and both hands of a holistic result. Main thread, except the deferred draws.</summary>
public sealed class HolisticLandmarkListAnnotationController : Behaviour, IAnnotationTarget
{
    private readonly Lock _lock = new();
    private readonly NormalizedLandmarkList?[] _pending = new NormalizedLandmarkList?[4];
    private readonly bool[] _hasPending = new bool[4];

    public bool isMirrored { get; set; }

    public int rotationAngle { get; set; }

    public NormalizedLandmarkList? face { get; private set; }

    public NormalizedLandmarkList? pose { get; private set; }

    public NormalizedLandmarkList? leftHand { get; private set; }

    public NormalizedLandmarkList? rightHand { get; private set; }

    public int drawCount { get; private set; }

    /// <summary>Draws all four parts now; a null part is cleared.</summary>
    public void DrawNow(NormalizedLandmarkList? faceLandmarks, NormalizedLandmarkList? poseLandmarks, NormalizedLandmarkList? leftHandLandmarks, NormalizedLandmarkList? rightHandLandmarks)
    {
        face = faceLandmarks;
        pose = poseLandmarks;
        leftHand = leftHandLandmarks;
        rightHand = rightHandLandmarks;
        drawCount++;
    }

    public void DrawFaceLandmarkListLater(NormalizedLandmarkList? value) => Later(0, value);

    public void DrawPoseLandmarkListLater(NormalizedLandmarkList? value) => Later(1, value);

    public void DrawLeftHandLandmarkListLater(NormalizedLandmarkList? value) => Later(2, value);

    public void DrawRightHandLandmarkListLater(NormalizedLandmarkList? value) => Later(3, value);

    protected override void OnFrame()
    {
        lock (_lock)
        {
            if (!_hasPending.Any(p => p))
            {
                return;
            }

            NormalizedLandmarkList?[] parts = [face, pose, leftHand, rightHand];
            for (int i = 0; i < 4; i++)
            {
                if (_hasPending[i])
                {
                    parts[i] = _pending[i];
                    _pending[i] = null;
                    _hasPending[i] = false;
                }
            }

            DrawNow(parts[0], parts[1], parts[2], parts[3]);
        }
    }

    private void Later(int part, NormalizedLandmarkList? value)
    {
        lock (_lock)
        {
            _pending[part] = value;
            _hasPending[part] = true;
        }
    }
}
