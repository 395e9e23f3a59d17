using System.Globalization;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// The shared part of the solution settings dialogs: find the scene's solution of type <typeparamref name="TSolution"/>
/// on the first frame, fill each row's control from the current value before subscribing to it (so filling marks
/// nothing as changed), and on exit restart the solution when an edit was accepted, else resume it. Each dialog
/// lists its rows; every accepted edit is written at once into the graph runner or the solution. Main thread.
/// </summary>
public abstract class SolutionConfig<TSolution, TGraph> : ModalContents
    where TSolution : ImageSourceSolution<TGraph>
    where TGraph : GraphRunner
{
    public const string _RunningModePath = "Scroll View/Viewport/Contents/Running Mode/Dropdown";
    public const string _TimeoutMillisecPath = "Scroll View/Viewport/Contents/Timeout Millisec/InputField";
    public const string _MinDetectionConfidencePath = "Scroll View/Viewport/Contents/Min Detection Confidence/InputField";
    public const string _MinTrackingConfidencePath = "Scroll View/Viewport/Contents/Min Tracking Confidence/InputField";

    protected TSolution? _solution;
    protected bool _isChanged;
    protected Dropdown? _runningModeInput;
    protected InputField? _timeoutMillisecInput;

    public bool isChanged => _isChanged;

    protected TGraph Graph => _solution?.graphRunner ?? throw new InvalidOperationException($"{GetType().Name}: the solution has no graph runner");

    public override void Exit() => GetModal().CloseAndResume(_isChanged);

    public virtual void SwitchRunningMode()
    {
        if (_runningModeInput is { HasSelection: true } input && _solution is not null)
        {
            _solution.runningMode = (RunningMode)input.Value;
            _isChanged = true;
        }
    }

    public void SetTimeoutMillisec()
    {
        if (_timeoutMillisecInput is not null && _solution is not null
            && int.TryParse(_timeoutMillisecInput.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value))
        {
            _solution.timeoutMillisec = value;
            _isChanged = true;
        }
    }

    protected override void OnFirstFrame()
    {
        _solution = FindSolution<TSolution>()
            ?? throw new InvalidOperationException($"{GetType().Name}: no {typeof(TSolution).Name} on the \"{SolutionObjectName}\" object");
        InitializeContents();
    }

    /// <summary>Initialises the rows in the dialog's order.</summary>
    protected abstract void InitializeContents();

    protected virtual void InitializeRunningMode()
    {
        _runningModeInput = InitializeEnum(_RunningModePath, _solution!.runningMode, SwitchRunningMode);
    }

    protected void InitializeTimeoutMillisec()
    {
        _timeoutMillisecInput = FindControl<InputField>(_TimeoutMillisecPath);
        _timeoutMillisecInput.SetTextWithoutNotify(_solution!.timeoutMillisec.ToString(CultureInfo.InvariantCulture));
        _timeoutMillisecInput.ValueChanged.AddListener(_ => SetTimeoutMillisec());
    }

    /// <summary>An enumeration dropdown: the names in declaration order, the current one selected when present.</summary>
    protected Dropdown InitializeEnum<TEnum>(string path, TEnum current, Action handler)
        where TEnum : struct, Enum => InitializeOptions(path, Enum.GetNames<TEnum>(), current.ToString(), handler);

    protected Dropdown InitializeOptions(string path, string[] names, string current, Action handler)
    {
        Dropdown input = FindControl<Dropdown>(path);
        input.ClearOptions();
        input.AddOptions(names);
        int index = Array.IndexOf(names, current);
        if (index >= 0)
        {
            input.SetValueWithoutNotify(index);
        }

        input.ValueChanged.AddListener(_ => handler());
        return input;
    }

    protected Toggle InitializeToggle(string path, bool current, Action handler)
    {
        Toggle input = FindControl<Toggle>(path);
        input.SetIsOnWithoutNotify(current);
        input.ValueChanged.AddListener(_ => handler());
        return input;
    }

    /// <summary>A confidence field: shown in the default float form; every edit that parses is stored, clamped to 0..1.</summary>
    protected InputField InitializeConfidence(string path, float current, Action handler)
    {
        InputField input = FindControl<InputField>(path);
        input.SetTextWithoutNotify(current.ToString(CultureInfo.CurrentCulture));
        input.ValueChanged.AddListener(_ => handler());
        return input;
    }

    /// <summary>A count field: stored when editing ends, never below 0.</summary>
    protected InputField InitializeCount(string path, int current, Action handler)
    {
        InputField input = FindControl<InputField>(path);
        input.SetTextWithoutNotify(current.ToString(CultureInfo.InvariantCulture));
        input.OnEndEdit.AddListener(_ => handler());
        return input;
    }

    protected bool TryReadConfidence(InputField? input, out float value)
    {
        if (input is not null && float.TryParse(input.Text, NumberStyles.Float, CultureInfo.CurrentCulture, out float parsed) && !float.IsNaN(parsed))
        {
            value = Math.Clamp(parsed, 0f, 1f);
            _isChanged = true;
            return true;
        }

        value = 0;
        return false;
    }

    protected bool TryReadCount(InputField? input, out int value)
    {
        if (input is not null && int.TryParse(input.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int parsed))
        {
            value = Math.Max(parsed, 0);
            _isChanged = true;
            return true;
        }

        value = 0;
        return false;
    }

    protected TEnum ReadEnum<TEnum>(Dropdown? input, TEnum fallback)
        where TEnum : struct, Enum
    {
        if (input is { HasSelection: true })
        {
            _isChanged = true;
            return (TEnum)Enum.ToObject(typeof(TEnum), input.Value);
        }

        return fallback;
    }
}
