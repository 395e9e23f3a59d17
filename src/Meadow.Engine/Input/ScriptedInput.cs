using System.Numerics;

namespace Meadow.Engine;

/// <summary>
/// Input for tests and demos: hold or release keys and buttons, move the pointer and type text. Taps last one
/// frame: the next poll reports them held, the poll after that released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<int> _buttons = [];
    private readonly HashSet<Key> _tapKeys = [];
    private readonly HashSet<int> _tapButtons = [];
    private string _typed = string.Empty;

    public Vector2 PointerPosition { get; set; }

    public bool HasFocus { get; set; } = true;

    public void Press(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void Tap(Key key) => _tapKeys.Add(key);

    public void PressButton(int button) => _buttons.Add(button);

    public void ReleaseButton(int button) => _buttons.Remove(button);

    /// <summary>Moves the pointer to <paramref name="position"/> and clicks <paramref name="button"/> for one frame.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        PointerPosition = position;
        _tapButtons.Add(button);
    }

    public void Type(string text) => _typed += text;

    public void Poll(InputFrame frame)
    {
        Array.Clear(frame.KeysHeld);
        Array.Clear(frame.ButtonsHeld);
        foreach (Key k in _held)
        {
            frame.KeysHeld[(int)k] = true;
        }

        foreach (int b in _buttons)
        {
            frame.ButtonsHeld[b] = true;
        }

        // A tap is held for this poll only; the next poll reports it released.
        foreach (Key k in _tapKeys)
        {
            frame.KeysHeld[(int)k] = true;
        }

        foreach (int b in _tapButtons)
        {
            frame.ButtonsHeld[b] = true;
        }

        _tapKeys.Clear();
        _tapButtons.Clear();
        frame.PointerPosition = PointerPosition;
        frame.HasFocus = HasFocus;
        frame.Typed.Append(_typed);
        _typed = string.Empty;
    }
}
