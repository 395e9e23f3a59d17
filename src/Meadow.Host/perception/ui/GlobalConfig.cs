/*
 * Loads five logging flags from GlobalConfigManager into the dialog's controls on the first frame
 * and writes them back when SaveAndExit runs. Until then an edit lives in its control alone, so
 * closing through Exit drops it. Both paths call EnsureControls before they touch the control
 * fields.
 */
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>The dialog of the framework's native logging flags; <see cref="SaveAndExit"/> stores and commits them. Main thread.</summary>
public sealed class GlobalConfig : ModalContents
{
    public const string GlogLogtostderrPath = "Scroll View/Viewport/Contents/GlogLogtostderr/Toggle";
    public const string GlogStderrthresholdPath = "Scroll View/Viewport/Contents/GlogStderrthreshold/Dropdown";
    public const string GlogMinloglevelPath = "Scroll View/Viewport/Contents/GlogMinloglevel/Dropdown";
    public const string GlogVPath = "Scroll View/Viewport/Contents/GlogV/Dropdown";
    public const string GlogLogDirPath = "Scroll View/Viewport/Contents/GlogLogDir/InputField";

    private Toggle? _glogLogtostderrInput;
    private Dropdown? _glogStderrthresholdInput;
    private Dropdown? _glogMinloglevelInput;
    private Dropdown? _glogVInput;
    private InputField? _glogLogDirInput;

    public void SaveAndExit()
    {
        EnsureControls();
        GlobalConfigManager.GlogLogtostderr = _glogLogtostderrInput!.IsOn;
        // The dropdown index itself is stored as the severity, so option order matters: with INFO,
        // WARNING, ERROR, FATAL, picking ERROR stores 2. A negative index is stored as 0.
        GlobalConfigManager.GlogStderrthreshold = Math.Max(0, _glogStderrthresholdInput!.Value);
        GlobalConfigManager.GlogMinloglevel = Math.Max(0, _glogMinloglevelInput!.Value);
        GlobalConfigManager.GlogV = Math.Max(0, _glogVInput!.Value);
        GlobalConfigManager.GlogLogDir = _glogLogDirInput!.Text;
        // Comes after the five assignments so that it covers them, and before Exit, which destroys
        // this dialog.
        GlobalConfigManager.Commit();
        Exit();
    }

    protected override void OnFirstFrame()
    {
        EnsureControls();
        _glogLogtostderrInput!.SetIsOnWithoutNotify(GlobalConfigManager.GlogLogtostderr);
        _glogStderrthresholdInput!.SetValueWithoutNotify(GlobalConfigManager.GlogStderrthreshold);
        _glogMinloglevelInput!.SetValueWithoutNotify(GlobalConfigManager.GlogMinloglevel);
        _glogVInput!.SetValueWithoutNotify(GlobalConfigManager.GlogV);
        _glogLogDirInput!.SetTextWithoutNotify(GlobalConfigManager.GlogLogDir);
    }

    /// <summary>
    /// Looks each control up once and keeps it. FindControl throws when a path has no such control,
    /// so the fields are non-null once this returns.
    /// </summary>
    private void EnsureControls()
    {
        _glogLogtostderrInput ??= FindControl<Toggle>(GlogLogtostderrPath);
        _glogStderrthresholdInput ??= FindControl<Dropdown>(GlogStderrthresholdPath);
        _glogMinloglevelInput ??= FindControl<Dropdown>(GlogMinloglevelPath);
        _glogVInput ??= FindControl<Dropdown>(GlogVPath);
        _glogLogDirInput ??= FindControl<InputField>(GlogLogDirPath);
    }
}
