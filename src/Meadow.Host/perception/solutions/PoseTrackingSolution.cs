using System.Collections;
using System.Globalization;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// Shows the pose landmarks and turns every pose result into three flags for the updatable logic:
/// <see cref="isHasHuman"/>, <see cref="isHandUp"/> and <see cref="isNamaste"/>, each a vote over a ring of the
/// latest per-result tests. Flags and switches are atomic: the per-result step runs on the graph thread in the
/// asynchronous mode and on the main thread otherwise; the logic reads and sets them from its own code.
/// </summary>
public class PoseTrackingSolution : ImageSourceSolution<PoseTrackingGraph>, IAutoTestSolution
{
    private const int HumanRingLength = 60;
    private const int HandUpRingLength = 20;
    private const int NamasteRingLength = 60;

    /// <summary>The layer that draws the 33 pose landmarks.</summary>
    public PoseLandmarkListAnnotationController? _poseLandmarksAnnotationController;

    /// <summary>Presence ring, 60 entries; made at run start.</summary>
    public List<bool>? _isHumanHold;

    /// <summary>Hand-up ring, 20 entries; made at run start.</summary>
    public List<bool>? _isHandUpHold;

    /// <summary>Palms-together ring, 60 entries, written at the presence ring's position; made at run start.</summary>
    public List<bool>? _isNamasteHold;

    // The rings are written by the per-result step and reset by the auto-test source; this keeps the two apart.
    private readonly Lock _ringLock = new();

    private int _displayLandmarks;
    private bool _previousDisplayValue;
    private int _ifNeedJudgeHandUp;
    private int _ifNeedJudgeNamaste;
    private int _isHasHuman;
    private int _isHandUp;
    private int _isNamaste;
    private int _isHumanHoldIndex;
    private int _isHandUpIndex;
    private bool _detectionDefaultApplied;

    /// <summary>Draw the pose landmarks.</summary>
    public bool _ifDisplayLandmarksAnnotation
    {
        get => Read(ref _displayLandmarks);
        set => Write(ref _displayLandmarks, value);
    }

    /// <summary>Run the hand-up test on each result.</summary>
    public bool ifNeedJudgeHandUp
    {
        get => Read(ref _ifNeedJudgeHandUp);
        set => Write(ref _ifNeedJudgeHandUp, value);
    }

    /// <summary>Run the palms-together test on each result.</summary>
    public bool ifNeedJudgeNamaste
    {
        get => Read(ref _ifNeedJudgeNamaste);
        set => Write(ref _ifNeedJudgeNamaste, value);
    }

    /// <summary>A person is in view.</summary>
    public bool isHasHuman
    {
        get => Read(ref _isHasHuman);
        private set => Write(ref _isHasHuman, value);
    }

    /// <summary>A wrist is raised above the nose.</summary>
    public bool isHandUp
    {
        get => Read(ref _isHandUp);
        private set => Write(ref _isHandUp, value);
    }

    /// <summary>The palms are pressed together.</summary>
    public bool isNamaste
    {
        get => Read(ref _isNamaste);
        private set => Write(ref _isNamaste, value);
    }

    public PoseTrackingGraph.ModelComplexity modelComplexity
    {
        get => Runner.modelComplexity;
        set => Runner.modelComplexity = value;
    }

    public bool smoothLandmarks
    {
        get => Runner.smoothLandmarks;
        set => Runner.smoothLandmarks = value;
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

    public override void Play()
    {
        // A runner wired after creation still gets the solution's detection default, once.
        ApplyDetectionDefault();
        base.Play();
    }

    /// <summary>Re-runs the screen set-up for a new auto-test clip. Main thread.</summary>
    public void SetupScreen_ForAutoTest(ImageSource imageSource) => SetupScreen(imageSource);

    /// <summary>Sets every presence entry to true (the auto-test source, at each clip end). Main thread.</summary>
    public void ResetPresence()
    {
        lock (_ringLock)
        {
            if (_isHumanHold is not null)
            {
                for (int i = 0; i < _isHumanHold.Count; i++)
                {
                    _isHumanHold[i] = true;
                }
            }
        }
    }

    /// <summary>Shows or hides the pose layer's display object.</summary>
    public void ModifyDisplayLandmarks(bool ifDisplay) => _poseLandmarksAnnotationController?.SetDisplayActive(ifDisplay);

    protected override void OnCreated()
    {
        base.OnCreated();
        ApplyDetectionDefault();
    }

    protected override void OnValueChanged()
    {
        bool display = _ifDisplayLandmarksAnnotation;
        if (display != _previousDisplayValue)
        {
            _previousDisplayValue = display;
            ModifyDisplayLandmarks(display);
        }
    }

    protected override void SetupScreen(ImageSource imageSource) => base.SetupScreen(imageSource);

    protected override void OnStartRun()
    {
        Log.Info("minTrackingConfidence---------------:" + Runner.minTrackingConfidence.ToString(CultureInfo.InvariantCulture));
        if (!runningMode.IsSynchronous())
        {
            Runner.OnPoseLandmarksOutput += OnAsyncPoseLandmarksOutput;
        }

        if (ImageSourceProvider.ImageSource is { } imageSource && _poseLandmarksAnnotationController is not null)
        {
            SetupAnnotationController(_poseLandmarksAnnotationController, imageSource, false);
        }

        MakeRings();
    }

    /// <summary>Makes the three rings anew; the presence ring full of true. Indices and flags keep their values.</summary>
    internal void MakeRings()
    {
        lock (_ringLock)
        {
            _isHumanHold = Enumerable.Repeat(true, HumanRingLength).ToList();
            _isHandUpHold = Enumerable.Repeat(false, HandUpRingLength).ToList();
            _isNamasteHold = Enumerable.Repeat(false, NamasteRingLength).ToList();
        }
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        Detection? poseDetection = null;
        NormalizedLandmarkList? poseLandmarks = null;
        LandmarkList? poseWorldLandmarks = null;
        ImageFrame? segmentationMask = null;
        NormalizedRect? roiFromLandmarks = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            yield return new WaitUntil(() => Runner.TryGetNext(out poseDetection, out poseLandmarks, out poseWorldLandmarks, out segmentationMask, out roiFromLandmarks, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            _ = Runner.TryGetNext(out poseDetection, out poseLandmarks, out poseWorldLandmarks, out segmentationMask, out roiFromLandmarks, true);
        }

        OnPoseLandmarksOutput(poseLandmarks);
    }

    /// <summary>The per-result step; <paramref name="currentNormalizedLandmarkList"/> is null when there was no result.</summary>
    internal void OnPoseLandmarksOutput(NormalizedLandmarkList? currentNormalizedLandmarkList)
    {
        NormalizedLandmarkList? list = currentNormalizedLandmarkList;
        lock (_ringLock)
        {
            if (_isHumanHold is null || _isHandUpHold is null || _isNamasteHold is null)
            {
                return;
            }

            int humanIndex = Volatile.Read(ref _isHumanHoldIndex) % _isHumanHold.Count;
            bool present = list is not null && list.Count > 0 && list.Landmark[0].Presence > 0.6f;
            _isHumanHold[humanIndex] = present;
            isHasHuman = JudgeIfExist(_isHumanHold, 0.1f);

            if (ifNeedJudgeHandUp)
            {
                int handIndex = Volatile.Read(ref _isHandUpIndex) % _isHandUpHold.Count;
                _isHandUpHold[handIndex] = list is not null && isHasHuman && IsHandUp(list);
                isHandUp = JudgeIfExist(_isHandUpHold, 0.5f);
                Interlocked.Exchange(ref _isHandUpIndex, (handIndex + 1) % HandUpRingLength);
            }

            if (ifNeedJudgeNamaste)
            {
                bool namaste = list is not null && isHasHuman && IsPalmsTogether(list);
                if (namaste)
                {
                    Log.Info("合十了～～");
                }

                _isNamasteHold[humanIndex % _isNamasteHold.Count] = namaste;
                isNamaste = JudgeIfExist(_isNamasteHold, 0.8f);
            }

            if (list is not null && _ifDisplayLandmarksAnnotation)
            {
                _poseLandmarksAnnotationController?.DrawLater(list);
            }

            Interlocked.Exchange(ref _isHumanHoldIndex, (humanIndex + 1) % HumanRingLength);
        }
    }

    private void OnAsyncPoseLandmarksOutput(object? sender, OutputEventArgs<NormalizedLandmarkList> eventArgs) => OnPoseLandmarksOutput(eventArgs.value);

    /// <summary>True when at least length × passRate (truncated) entries are true.</summary>
    private static bool JudgeIfExist(List<bool> curList, float passRate)
    {
        int count = 0;
        foreach (bool entry in curList)
        {
            if (entry)
            {
                count++;
            }
        }

        return count >= (int)(curList.Count * passRate);
    }

    // A present list carries 33 landmarks; a shorter one fails the tests instead of throwing.
    private static bool IsHandUp(NormalizedLandmarkList list)
    {
        if (list.Count < 17)
        {
            return false;
        }

        NormalizedLandmark nose = list.Landmark[0];
        if (!(Math.Abs(nose.X - 0.5f) < 0.4f))
        {
            return false;
        }

        NormalizedLandmark right = list.Landmark[16];
        NormalizedLandmark left = list.Landmark[15];
        return (right.Presence > 0.6f && right.Y < nose.Y) || (left.Presence > 0.6f && left.Y < nose.Y);
    }

    private static bool IsPalmsTogether(NormalizedLandmarkList list)
    {
        if (list.Count < 33)
        {
            return false;
        }

        NormalizedLandmark leftIndex = list.Landmark[19];
        NormalizedLandmark rightIndex = list.Landmark[20];
        return leftIndex.Presence > 0.8f
            && rightIndex.Presence > 0.8f
            && Math.Abs(leftIndex.X - rightIndex.X) < 0.03f
            && Math.Abs(leftIndex.Y - rightIndex.Y) < 0.03f
            && GestureRecognizer.Instance.RecognizeGestureGameOver(list);
    }

    private static bool Read(ref int field) => Interlocked.CompareExchange(ref field, 0, 0) != 0;

    private static void Write(ref int field, bool value) => Interlocked.Exchange(ref field, value ? 1 : 0);

    private void ApplyDetectionDefault()
    {
        if (!_detectionDefaultApplied && graphRunner is not null)
        {
            graphRunner.minDetectionConfidence = 0.7f;
            _detectionDefaultApplied = true;
        }
    }
}
