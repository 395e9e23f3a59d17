/*
 * Spreads the outputs of a holistic graph over five annotation layers and turns a world area to
 * match the source's rotation. SetupScreen handles the rotation, while OnStartRun prepares the
 * layers and, in a non-synchronous mode, subscribes a handler for each output drawn. Those
 * handlers queue values with the layers' deferred methods. In the synchronous modes
 * WaitForNextValue takes a whole set from Runner and draws it with DrawNow. Face, pose and both
 * hands meet in one layer, so four handlers feed different slots of the same object.
 */
using System.Collections;
using System.Numerics;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the holistic graph: pose detection, face, pose and hand landmarks, world landmarks, the mask and the pose region. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class HolisticTrackingSolution : ImageSourceSolution<HolisticTrackingGraph>
{
    [Serialized]
    private Transform? _worldAnnotationArea;

    [Serialized]
    private DetectionAnnotationController? _poseDetectionAnnotationController;

    [Serialized]
    private HolisticLandmarkListAnnotationController? _holisticAnnotationController;

    [Serialized]
    private PoseWorldLandmarkListAnnotationController? _poseWorldLandmarksAnnotationController;

    [Serialized]
    private MaskAnnotationController? _segmentationMaskAnnotationController;

    [Serialized]
    private NormalizedRectAnnotationController? _poseRoiAnnotationController;

    /// <summary>The UI rectangle turned with the source's rotation.</summary>
    public Transform? worldAnnotationArea
    {
        get => _worldAnnotationArea;
        set => _worldAnnotationArea = value;
    }

    public DetectionAnnotationController? poseDetectionAnnotationController
    {
        get => _poseDetectionAnnotationController;
        set => _poseDetectionAnnotationController = value;
    }

    public HolisticLandmarkListAnnotationController? holisticAnnotationController
    {
        get => _holisticAnnotationController;
        set => _holisticAnnotationController = value;
    }

    public PoseWorldLandmarkListAnnotationController? poseWorldLandmarksAnnotationController
    {
        get => _poseWorldLandmarksAnnotationController;
        set => _poseWorldLandmarksAnnotationController = value;
    }

    public MaskAnnotationController? segmentationMaskAnnotationController
    {
        get => _segmentationMaskAnnotationController;
        set => _segmentationMaskAnnotationController = value;
    }

    public NormalizedRectAnnotationController? poseRoiAnnotationController
    {
        get => _poseRoiAnnotationController;
        set => _poseRoiAnnotationController = value;
    }

    /// <summary>
    /// From here to minTrackingConfidence the properties forward straight to Runner. Nothing is
    /// cached or checked here, so a value set through this class is held and judged by the graph
    /// alone.
    /// </summary>
    public HolisticTrackingGraph.ModelComplexity modelComplexity
    {
        get => Runner.modelComplexity;
        set => Runner.modelComplexity = value;
    }

    public bool smoothLandmarks
    {
        get => Runner.smoothLandmarks;
        set => Runner.smoothLandmarks = value;
    }

    public bool refineFaceLandmarks
    {
        get => Runner.refineFaceLandmarks;
        set => Runner.refineFaceLandmarks = value;
    }

    public bool enableSegmentation
    {
        get => Runner.enableSegmentation;
        set => Runner.enableSegmentation = value;
    }

    public bool smoothSegmentation
    {
        get => Runner.smoothSegmentation;
        set => Runner.smoothSegmentation = value;
    }

    public float minDetectionConfidence
    {
        get => Runner.minDetectionConfidence;
        set => Runner.minDetectionConfidence = value;
    }

    public float minTrackingConfidence
    {
        get => Runner.minTrackingConfidence;
        set => Runner.minTrackingConfidence = value;
    }

    /// <summary>Runs the screen set-up for <paramref name="imageSource"/> (tests).</summary>
    internal void SetupScreenFor(ImageSource imageSource) => SetupScreen(imageSource);

    protected override void SetupScreen(ImageSource imageSource)
    {
        base.SetupScreen(imageSource);
        if (_worldAnnotationArea is not null)
        {
            // Turns the area against the source's rotation about the z axis: a rotation of 90
            // gives 270, and 270 gives 90. The remainder keeps a rotation of 0 at 0 where the
            // subtraction alone would give 360.
            _worldAnnotationArea.LocalEulerAngles = new Vector3(0f, 0f, (360 - imageSource.rotation) % 360);
        }
    }

    protected override void OnStartRun()
    {
        // In the synchronous modes WaitForNextValue fetches these outputs itself, so handlers are
        // attached only in the other modes. A new output needs both routes: a handler here and an
        // out argument with a DrawNow call there.
        if (!runningMode.IsSynchronous())
        {
            Runner.OnPoseDetectionOutput += OnPoseDetectionOutput;
            Runner.OnFaceLandmarksOutput += OnFaceLandmarksOutput;
            Runner.OnPoseLandmarksOutput += OnPoseLandmarksOutput;
            Runner.OnLeftHandLandmarksOutput += OnLeftHandLandmarksOutput;
            Runner.OnRightHandLandmarksOutput += OnRightHandLandmarksOutput;
            Runner.OnPoseWorldLandmarksOutput += OnPoseWorldLandmarksOutput;
            Runner.OnSegmentationMaskOutput += OnSegmentationMaskOutput;
            Runner.OnPoseRoiOutput += OnPoseRoiOutput;
        }

        // The source supplies both the layer set-up and the mask size below, so without one
        // neither is done and the layers stay as they were.
        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        Setup(_poseDetectionAnnotationController, imageSource);
        Setup(_holisticAnnotationController, imageSource);
        Setup(_poseWorldLandmarksAnnotationController, imageSource);
        Setup(_segmentationMaskAnnotationController, imageSource);
        // The mask layer paints nothing until it has a screen. The screen takes the source's
        // texture size, so a 640 × 480 source gets a 640 × 480 screen, replacing one made by an
        // earlier run. InitScreen throws if either side is zero or negative, so the source must
        // know its size by now.
        _segmentationMaskAnnotationController?.InitScreen(imageSource.textureWidth, imageSource.textureHeight);
        Setup(_poseRoiAnnotationController, imageSource);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        // The locals start as null because neither branch below is certain to run and the draws
        // read them afterwards. A null reaching the holistic layer clears that part.
        Detection? poseDetection = null;
        NormalizedLandmarkList? poseLandmarks = null;
        NormalizedLandmarkList? faceLandmarks = null;
        NormalizedLandmarkList? leftHandLandmarks = null;
        NormalizedLandmarkList? rightHandLandmarks = null;
        LandmarkList? poseWorldLandmarks = null;
        ImageFrame? segmentationMask = null;
        NormalizedRect? poseRoi = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            // The condition is tried repeatedly until TryGetNext returns true, with the coroutine
            // suspended in between. Each try writes to the captured locals, and the draws below
            // run only after a try has succeeded.
            yield return new WaitUntil(() => Runner.TryGetNext(out poseDetection, out poseLandmarks, out faceLandmarks, out leftHandLandmarks, out rightHandLandmarks, out poseWorldLandmarks, out segmentationMask, out poseRoi, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            // This branch fetches without yielding and ignores the returned flag, so outputs left
            // null by the call are passed on to the layers as null.
            _ = Runner.TryGetNext(out poseDetection, out poseLandmarks, out faceLandmarks, out leftHandLandmarks, out rightHandLandmarks, out poseWorldLandmarks, out segmentationMask, out poseRoi, true);
        }

        _poseDetectionAnnotationController?.DrawNow(poseDetection);
        // The order differs from TryGetNext, which gives the pose before the face, while DrawNow
        // takes the face first. Both have the same type, so the compiler would not notice a swap;
        // the pose connections would then be drawn over face points.
        _holisticAnnotationController?.DrawNow(faceLandmarks, poseLandmarks, leftHandLandmarks, rightHandLandmarks);
        _poseWorldLandmarksAnnotationController?.DrawNow(poseWorldLandmarks);
        _segmentationMaskAnnotationController?.DrawNow(segmentationMask);
        _poseRoiAnnotationController?.DrawNow(poseRoi);
    }

    private void OnPoseDetectionOutput(object? sender, OutputEventArgs<Detection> eventArgs) => _poseDetectionAnnotationController?.DrawLater(eventArgs.value);

    /// <summary>
    /// This and the next three handlers each fill one slot of the holistic layer. The layer merges
    /// the slots on its next frame update, so parts may arrive in any order, and a part with no new
    /// value keeps its last one.
    /// </summary>
    private void OnFaceLandmarksOutput(object? sender, OutputEventArgs<NormalizedLandmarkList> eventArgs) => _holisticAnnotationController?.DrawFaceLandmarkListLater(eventArgs.value);

    private void OnPoseLandmarksOutput(object? sender, OutputEventArgs<NormalizedLandmarkList> eventArgs) => _holisticAnnotationController?.DrawPoseLandmarkListLater(eventArgs.value);

    private void OnLeftHandLandmarksOutput(object? sender, OutputEventArgs<NormalizedLandmarkList> eventArgs) => _holisticAnnotationController?.DrawLeftHandLandmarkListLater(eventArgs.value);

    private void OnRightHandLandmarksOutput(object? sender, OutputEventArgs<NormalizedLandmarkList> eventArgs) => _holisticAnnotationController?.DrawRightHandLandmarkListLater(eventArgs.value);

    private void OnPoseWorldLandmarksOutput(object? sender, OutputEventArgs<LandmarkList> eventArgs) => _poseWorldLandmarksAnnotationController?.DrawLater(eventArgs.value);

    /// <summary>
    /// Only queues the mask, because this runs on the graph thread and painting the layer's texture
    /// belongs to the main thread.
    /// </summary>
    private void OnSegmentationMaskOutput(object? sender, OutputEventArgs<ImageFrame> eventArgs) => _segmentationMaskAnnotationController?.DrawLater(eventArgs.value);

    private void OnPoseRoiOutput(object? sender, OutputEventArgs<NormalizedRect> eventArgs) => _poseRoiAnnotationController?.DrawLater(eventArgs.value);
}
