using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="FaceMeshSolution"/>. Main thread.</summary>
public sealed class FaceMeshConfig : SolutionConfig<FaceMeshSolution, FaceMeshGraph>
{
    public const string _MaxNumFacesPath = "Scroll View/Viewport/Contents/Max Num Faces/InputField";
    public const string _RefineLandmarksPath = "Scroll View/Viewport/Contents/Refine Landmarks/Toggle";

    private InputField? _maxNumFacesInput;
    private Toggle? _refineLandmarksInput;
    private InputField? _minDetectionConfidenceInput;
    private InputField? _minTrackingConfidenceInput;

    protected override void InitializeContents()
    {
        _maxNumFacesInput = InitializeCount(_MaxNumFacesPath, Graph.maxNumFaces, UpdateMaxNumFaces);
        _refineLandmarksInput = InitializeToggle(_RefineLandmarksPath, Graph.refineLandmarks, ToggleRefineLandmarks);
        _minDetectionConfidenceInput = InitializeConfidence(_MinDetectionConfidencePath, Graph.minDetectionConfidence, SetMinDetectionConfidence);
        _minTrackingConfidenceInput = InitializeConfidence(_MinTrackingConfidencePath, Graph.minTrackingConfidence, SetMinTrackingConfidence);
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }

    public void UpdateMaxNumFaces()
    {
        if (TryReadCount(_maxNumFacesInput, out int value))
        {
            Graph.maxNumFaces = value;
        }
    }

    public void ToggleRefineLandmarks()
    {
        if (_refineLandmarksInput is not null)
        {
            Graph.refineLandmarks = _refineLandmarksInput.IsOn;
            _isChanged = true;
        }
    }

    public void SetMinDetectionConfidence()
    {
        if (TryReadConfidence(_minDetectionConfidenceInput, out float value))
        {
            Graph.minDetectionConfidence = value;
        }
    }

    public void SetMinTrackingConfidence()
    {
        if (TryReadConfidence(_minTrackingConfidenceInput, out float value))
        {
            Graph.minTrackingConfidence = value;
        }
    }
}
