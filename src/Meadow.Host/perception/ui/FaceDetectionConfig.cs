using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="FaceDetectionSolution"/>. Main thread.</summary>
public sealed class FaceDetectionConfig : SolutionConfig<FaceDetectionSolution, FaceDetectionGraph>
{
    public const string _ModelSelectionPath = "Scroll View/Viewport/Contents/Model Selection/Dropdown";

    private Dropdown? _modelSelectionInput;
    private InputField? _minDetectionConfidenceInput;

    protected override void InitializeContents()
    {
        _modelSelectionInput = InitializeEnum(_ModelSelectionPath, Graph.modelType, SwitchModelType);
        _minDetectionConfidenceInput = InitializeConfidence(_MinDetectionConfidencePath, Graph.minDetectionConfidence, SetMinDetectionConfidence);
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }

    public void SwitchModelType()
    {
        Graph.modelType = ReadEnum(_modelSelectionInput, Graph.modelType);
    }

    public void SetMinDetectionConfidence()
    {
        if (TryReadConfidence(_minDetectionConfidenceInput, out float value))
        {
            Graph.minDetectionConfidence = value;
        }
    }
}
