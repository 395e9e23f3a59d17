/*
 * Edits seven settings of the holistic tracking graph, besides the running mode and timeout
 * handled by the base class. InitializeContents runs after the base has found the solution, and
 * ties each control to a handler that writes into Graph at once. The handlers share _isChanged:
 * any accepted edit sets it, and Exit then restarts the solution instead of resuming it.
 */
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="HolisticTrackingSolution"/>. Main thread.</summary>
public sealed class HolisticTrackingConfig : SolutionConfig<HolisticTrackingSolution, HolisticTrackingGraph>
{
    public const string _ModelComplexityPath = "Scroll View/Viewport/Contents/Model Complexity/Dropdown";
    /// <summary>
    /// The path must match the template's row: AddToggleRow names the row after its label and the
    /// control "Toggle", so the label "Smooth Landmarks" ends up at Smooth Landmarks/Toggle under
    /// the row list.
    /// </summary>
    public const string _SmoothLandmarksPath = "Scroll View/Viewport/Contents/Smooth Landmarks/Toggle";
    public const string _RefineFaceLandmarksPath = "Scroll View/Viewport/Contents/Refine Face Landmarks/Toggle";
    public const string _EnableSegmentationPath = "Scroll View/Viewport/Contents/Enable Segmentation/Toggle";
    public const string _SmoothSegmentationPath = "Scroll View/Viewport/Contents/Smooth Segmentation/Toggle";

    private Dropdown? _modelComplexityInput;
    private Toggle? _smoothLandmarksInput;
    private Toggle? _refineFaceLandmarksInput;
    private Toggle? _enableSegmentationInput;
    private Toggle? _smoothSegmentationInput;
    private InputField? _minDetectionConfidenceInput;
    private InputField? _minTrackingConfidenceInput;

    protected override void InitializeContents()
    {
        // The helper shows the current value without notifying and subscribes afterwards, so the
        // handler cannot run before this field is assigned.
        _modelComplexityInput = InitializeEnum(_ModelComplexityPath, Graph.modelComplexity, SwitchModelComplexity);
        _smoothLandmarksInput = InitializeToggle(_SmoothLandmarksPath, Graph.smoothLandmarks, ToggleSmoothLandmarks);
        _refineFaceLandmarksInput = InitializeToggle(_RefineFaceLandmarksPath, Graph.refineFaceLandmarks, ToggleRefineFaceLandmarks);
        _enableSegmentationInput = InitializeToggle(_EnableSegmentationPath, Graph.enableSegmentation, ToggleEnableSegmentation);
        _smoothSegmentationInput = InitializeToggle(_SmoothSegmentationPath, Graph.smoothSegmentation, ToggleSmoothSegmentation);
        _minDetectionConfidenceInput = InitializeConfidence(_MinDetectionConfidencePath, Graph.minDetectionConfidence, SetMinDetectionConfidence);
        _minTrackingConfidenceInput = InitializeConfidence(_MinTrackingConfidencePath, Graph.minTrackingConfidence, SetMinTrackingConfidence);
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }

    public void SwitchModelComplexity()
    {
        Graph.modelComplexity = ReadEnum(_modelComplexityInput, Graph.modelComplexity);
    }

    public void ToggleSmoothLandmarks()
    {
        // The field is null until InitializeContents has found the toggle; a call before that
        // changes neither the graph nor the flag.
        if (_smoothLandmarksInput is not null)
        {
            Graph.smoothLandmarks = _smoothLandmarksInput.IsOn;
            // No read helper raises the flag for toggles, as ReadEnum and TryReadConfidence do for
            // the other controls, so the handler must. Without it, closing would resume the
            // solution without a restart.
            _isChanged = true;
        }
    }

    public void ToggleRefineFaceLandmarks()
    {
        if (_refineFaceLandmarksInput is not null)
        {
            Graph.refineFaceLandmarks = _refineFaceLandmarksInput.IsOn;
            _isChanged = true;
        }
    }

    public void ToggleEnableSegmentation()
    {
        if (_enableSegmentationInput is not null)
        {
            Graph.enableSegmentation = _enableSegmentationInput.IsOn;
            _isChanged = true;
        }
    }

    public void ToggleSmoothSegmentation()
    {
        if (_smoothSegmentationInput is not null)
        {
            Graph.smoothSegmentation = _smoothSegmentationInput.IsOn;
            _isChanged = true;
        }
    }

    public void SetMinDetectionConfidence()
    {
        // Runs on every text change. A parsed value is clamped, so 2 is stored as 1 and -1 as 0.
        if (TryReadConfidence(_minDetectionConfidenceInput, out float value))
        {
            Graph.minDetectionConfidence = value;
        }
    }

    public void SetMinTrackingConfidence()
    {
        // False for text that does not parse, such as a field emptied in mid-edit; the graph keeps
        // its last accepted value.
        if (TryReadConfidence(_minTrackingConfidenceInput, out float value))
        {
            Graph.minTrackingConfidence = value;
        }
    }
}
