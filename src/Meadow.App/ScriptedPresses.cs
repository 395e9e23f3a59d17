using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Host.Boot;

namespace Meadow.App;

/// <summary>
/// The user's side of the patch window in a run: logs once what each box asks and that the road waits for its
/// button, and (with --press LABEL) presses every visible button so labelled by clicking its centre through scripted
/// input (once each time it appears), so a headless run can answer the questions a user would.
/// </summary>
public sealed class ScriptedPresses : IDisposable
{
    /// <summary>Frames a button is visible before it is pressed, so the UI pass has laid it out.</summary>
    public const int SettleFrames = 2;

    private readonly Player _player;
    private readonly HashSet<string> _labels;
    private readonly ScriptedInput? _input;
    private readonly Dictionary<Button, int> _visibleFrames = [];
    private readonly Dictionary<PatchWindow.MessageBox, string> _asked = [];
    private readonly IDisposable _system;

    public ScriptedPresses(Player player, IEnumerable<string> labels, ScriptedInput? input)
    {
        _player = player;
        _labels = new HashSet<string>(labels, StringComparer.Ordinal);
        _input = input;
        if (_labels.Count > 0 && input is null)
        {
            throw new ArgumentException("Pressing buttons needs scripted input.", nameof(input));
        }

        _system = player.AddSystem(FramePhase.LateFrame, _ => Tick());
    }

    /// <summary>Labels pressed so far, in order.</summary>
    public List<string> Pressed { get; } = [];

    public void Dispose() => _system.Dispose();

    private void Tick()
    {
        if (_player.Scenes.FindFirst<PatchWindow>() is { } window)
        {
            LogQuestions(window);
        }

        if (_labels.Count > 0)
        {
            PressListed();
        }
    }

    private void LogQuestions(PatchWindow window)
    {
        foreach (PatchWindow.MessageBox box in window.MessageBoxes)
        {
            if (!box.ActiveSelf)
            {
                _asked.Remove(box);
                continue;
            }

            string question = box.ContentText;
            if (_asked.TryGetValue(box, out string? logged) && logged == question)
            {
                continue;
            }

            _asked[box] = question;
            string label = LabelOf(box.Button) ?? string.Empty;
            string answer = _labels.Contains(label) ? "pressing it as --press asks" : $"headless, --press \"{label}\" answers it";
            _player.Logger.Info($"The patch window asks \"{question}\" and waits for the user to press \"{label}\" ({answer}).");
        }
    }

    private void PressListed()
    {
        var seen = new HashSet<Button>();
        foreach (Button button in _player.Scenes.FindAll<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractable() || LabelOf(button) is not { } label || !_labels.Contains(label))
            {
                continue;
            }

            seen.Add(button);
            int frames = _visibleFrames.GetValueOrDefault(button) + 1;
            _visibleFrames[button] = frames;
            if (frames == SettleFrames)
            {
                Rect rect = ((RectTransform)button.Transform).GetWorldRect();
                _input!.Click(rect.Center);
                Pressed.Add(label);
                _player.Logger.Info($"Pressed \"{label}\" (--press).");
            }
        }

        foreach (Button gone in _visibleFrames.Keys.Where(b => !seen.Contains(b)).ToArray())
        {
            _visibleFrames.Remove(gone);
        }
    }

    private static string? LabelOf(Button? button) => button?.GetComponentInChildren<Text>()?.Content;
}
