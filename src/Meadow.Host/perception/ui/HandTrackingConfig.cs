/*
 * Edits four settings of the hand tracking graph, besides the running mode and timeout handled by
 * the base class. Once the base has found the solution, InitializeContents fills each control from
 * the graph and registers its handler. An accepted edit goes straight into Graph, while the base's
 * read helpers set _isChanged so that closing restarts the solution.
 */
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>The settings dialog of <see cref="HandTrackingSolution"/>. Main thread.</summary>
public sealed class HandTrackingConfig : SolutionConfig<HandTrackingSolution, HandTrackingGraph>
{
    public const string _ModelComplexityPath = "Scroll View/Viewport/Contents/Model Complexity/Dropdown";
    public const string _MaxNumHandsPath = "Scroll View/Viewport/Contents/Max Num Hands/InputField";

    private Dropdown? _modelComplexityInput;
    private InputField? _maxNumHandsInput;
    private InputField? _minDetectionConfidenceInput;
    private InputField? _minTrackingConfidenceInput;

    protected override void InitializeContents()
    {
        _modelComplexityInput = InitializeEnum(_ModelComplexityPath, Graph.modelComplexity, SwitchModelComplexity);
        _maxNumHandsInput = InitializeCount(_MaxNumHandsPath, Graph.maxNumHands, UpdateMaxNumHands);
        _minDetectionConfidenceInput = InitializeConfidence(_MinDetectionConfidencePath, Graph.minDetectionConfidence, SetMinDetectionConfidence);
        _minTrackingConfidenceInput = InitializeConfidence(_MinTrackingConfidencePath, Graph.minTrackingConfidence, SetMinTrackingConfidence);
        InitializeRunningMode();
        InitializeTimeoutMillisec();
    }

    public void SwitchModelComplexity()
    {
        // The dropdown index is cast to the enum, so the enum's values must equal the option
        // positions from 0. With no selection the current value is kept.
        Graph.modelComplexity = ReadEnum(_modelComplexityInput, Graph.modelComplexity);
    }

    public void UpdateMaxNumHands()
    {
        // Runs when editing ends: -2 is stored as 0, and text that is no integer leaves the count
        // alone.
        if (TryReadCount(_maxNumHandsInput, out int value))
        {
            Graph.maxNumHands = value;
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
