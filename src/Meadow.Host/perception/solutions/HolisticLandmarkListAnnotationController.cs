/*
 * Holds the latest face, pose and hand landmarks and turns them into a single mesh. Values arrive
 * either all at once through DrawNow or one part at a time through the deferred methods, which
 * park them in slots under a lock. OnFrame merges the filled slots with the parts already shown
 * and passes the result to DrawNow. DrawNow marks the vertices dirty, and OnPopulateMesh then
 * rebuilds the mesh from the four properties.
 */
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// A layer showing the face, pose and both hands of a holistic result: face points, the pose and the hands with
/// their connections. A UI graphic like the other layers; a draw marks its mesh for the next UI pass. Main
/// thread, except the deferred draws.
/// </summary>
public sealed class HolisticLandmarkListAnnotationController : Graphic, IAnnotationTarget
{
    private readonly Lock _lock = new();
    /// <summary>
    /// Slots are 0 face, 1 pose, 2 left hand and 3 right hand. The deferred methods and the array
    /// in OnFrame must keep to this order. Guarded by _lock.
    /// </summary>
    private readonly NormalizedLandmarkList?[] _pending = new NormalizedLandmarkList?[4];
    /// <summary>
    /// Tells a queued null, which clears a part, from no news, which leaves the part as it is.
    /// Guarded by _lock.
    /// </summary>
    private readonly bool[] _hasPending = new bool[4];
    private bool _isMirrored;
    private int _rotationAngle;

    public HolisticLandmarkListAnnotationController()
    {
        RaycastTarget = false;
    }

    public bool isMirrored
    {
        get => _isMirrored;
        set
        {
            if (_isMirrored != value)
            {
                _isMirrored = value;
                SetVerticesDirty();
            }
        }
    }

    public int rotationAngle
    {
        get => _rotationAngle;
        set
        {
            if (_rotationAngle != value)
            {
                _rotationAngle = value;
                SetVerticesDirty();
            }
        }
    }

    public NormalizedLandmarkList? face { get; private set; }

    public NormalizedLandmarkList? pose { get; private set; }

    public NormalizedLandmarkList? leftHand { get; private set; }

    public NormalizedLandmarkList? rightHand { get; private set; }

    /// <summary>
    /// Counts draws, not parts: a face and a pose queued before the same frame update raise it by
    /// one.
    /// </summary>
    public int drawCount { get; private set; }

    public Color32 faceColor { get; set; } = new(0, 255, 0, 255);

    public Color32 poseColor { get; set; } = new(255, 0, 0, 255);

    public Color32 leftHandColor { get; set; } = new(0, 255, 0, 255);

    public Color32 rightHandColor { get; set; } = new(255, 0, 0, 255);

    public Color32 lineColor { get; set; } = new(255, 255, 255, 255);

    /// <summary>Draws all four parts now; a null part is cleared.</summary>
    public void DrawNow(NormalizedLandmarkList? faceLandmarks, NormalizedLandmarkList? poseLandmarks, NormalizedLandmarkList? leftHandLandmarks, NormalizedLandmarkList? rightHandLandmarks)
    {
        face = faceLandmarks;
        pose = poseLandmarks;
        leftHand = leftHandLandmarks;
        rightHand = rightHandLandmarks;
        drawCount++;
        SetVerticesDirty();
    }

    public void DrawFaceLandmarkListLater(NormalizedLandmarkList? value) => Later(0, value);

    public void DrawPoseLandmarkListLater(NormalizedLandmarkList? value) => Later(1, value);

    public void DrawLeftHandLandmarkListLater(NormalizedLandmarkList? value) => Later(2, value);

    public void DrawRightHandLandmarkListLater(NormalizedLandmarkList? value) => Later(3, value);

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        // Clearing comes before the rectangle check, so a layer without a RectTransform ends up
        // with an empty mesh, not an old one.
        mesh.Clear();
        if (RectTransform is not { } rt)
        {
            return;
        }

        var annotation = new AnnotationMesh(mesh, rt.Rect, rotationAngle, isMirrored);
        if (face is { } f)
        {
            // The connection list is empty, so the face gets points but no lines, and the line
            // colour passed here has no effect.
            annotation.AddLandmarks(f, [], faceColor, faceColor, pointScale: AnnotationMesh.DensePointScale);
        }

        if (pose is { } p)
        {
            annotation.AddLandmarks(p, LandmarkConnections.Pose, poseColor, lineColor);
        }

        if (leftHand is { } l)
        {
            annotation.AddLandmarks(l, LandmarkConnections.Hand, leftHandColor, lineColor);
        }

        if (rightHand is { } r)
        {
            annotation.AddLandmarks(r, LandmarkConnections.Hand, rightHandColor, lineColor);
        }
    }

    protected override void OnFrame()
    {
        lock (_lock)
        {
            if (!_hasPending.Any(p => p))
            {
                return;
            }

            // Starts from what is shown now, so parts with nothing queued survive the draw. If
            // only slot 2 is filled, the left hand changes and the face, pose and right hand stay.
            NormalizedLandmarkList?[] parts = [face, pose, leftHand, rightHand];
            for (int i = 0; i < 4; i++)
            {
                if (_hasPending[i])
                {
                    parts[i] = _pending[i];
                    // Drops the reference so that a landmark list already handed over is not kept
                    // alive by its slot.
                    _pending[i] = null;
                    _hasPending[i] = false;
                }
            }

            DrawNow(parts[0], parts[1], parts[2], parts[3]);
        }
    }

    private void Later(int part, NormalizedLandmarkList? value)
    {
        // The value and its flag change together, so OnFrame cannot see one without the other. A
        // second value for the same part before the next frame update replaces the first.
        lock (_lock)
        {
            _pending[part] = value;
            _hasPending[part] = true;
        }
    }
}
