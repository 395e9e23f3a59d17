/*
 * Turns the raw frames polled from an input source into per-frame queries. Update runs once per
 * frame before anything reads: it keeps the last frame as _previous, polls into _scratch and
 * copies the result to _current. Held queries read _current alone, while pressed and released
 * queries compare it with _previous, so their answers stay the same until the next Update. Named
 * axes and buttons are built on the key queries.
 */
using System.Numerics;

namespace Meadow.Engine;

/// <summary>
/// The input snapshot of the current frame, taken once at the start of the frame: held, pressed-this-frame and
/// released-this-frame keys and buttons, the pointer, typed text, and the named axes and buttons
/// "Horizontal", "Vertical" (arrows or WASD), "Submit" (Enter, keypad Enter) and "Cancel" (Escape).
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    /// <summary>
    /// The source writes here, so if Poll throws, _current still holds the last complete frame.
    /// </summary>
    private readonly InputFrame _scratch = new();

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => _current.PointerPosition;

    public Vector2 PointerDelta { get; private set; }

    public Vector2 ScrollDelta => _current.ScrollDelta;

    public string TypedText { get; private set; } = string.Empty;

    public bool HasFocus => _current.HasFocus;

    public bool AnyKey => Array.IndexOf(_current.KeysHeld, true) >= 0 || Array.IndexOf(_current.ButtonsHeld, true) >= 0;

    /// <summary>
    /// Compares key by key, so pressing A while W is already held still counts as a new press.
    /// </summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < _current.KeysHeld.Length; i++)
            {
                if (_current.KeysHeld[i] && !_previous.KeysHeld[i])
                {
                    return true;
                }
            }

            for (int i = 0; i < _current.ButtonsHeld.Length; i++)
            {
                if (_current.ButtonsHeld[i] && !_previous.ButtonsHeld[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// The key's number is used directly as the array index, so a value outside the Key enum's
    /// range throws.
    /// </summary>
    public bool GetKey(Key key) => _current.KeysHeld[(int)key];

    public bool GetKeyDown(Key key) => _current.KeysHeld[(int)key] && !_previous.KeysHeld[(int)key];

    public bool GetKeyUp(Key key) => !_current.KeysHeld[(int)key] && _previous.KeysHeld[(int)key];

    /// <summary>
    /// The cast to uint turns negatives into huge numbers, so one comparison rejects both -1 and 3;
    /// such buttons read as not held instead of throwing.
    /// </summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _current.ButtonsHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _current.ButtonsHeld[button] && !_previous.ButtonsHeld[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_current.ButtonsHeld[button] && _previous.ButtonsHeld[button];

    /// <summary>-1, 0 or 1 for the named axis; unknown names throw.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => Axis(Key.Left, Key.A, Key.Right, Key.D),
        "Vertical" => Axis(Key.Down, Key.S, Key.Up, Key.W),
        _ => throw new ArgumentException($"Input axis {axis} is not set up.", nameof(axis)),
    };

    public float GetAxis(string axis) => GetAxisRaw(axis);

    public bool GetButton(string button) => Button(button, GetKey);

    public bool GetButtonDown(string button) => Button(button, GetKeyDown);

    public bool GetButtonUp(string button) => Button(button, GetKeyUp);

    internal void Update()
    {
        // Must come before polling: the pressed and released queries need the old held state. A
        // key held in both frames then gives neither edge.
        _current.CopyTo(_previous);
        _scratch.Typed.Clear();
        _scratch.ScrollDelta = Vector2.Zero;
        if (Source is not null)
        {
            // The source starts from the last held keys and pointer, so whatever it leaves
            // untouched carries over; text and scroll belong to one frame and are emptied.
            _current.CopyTo(_scratch);
            _scratch.Typed.Clear();
            _scratch.ScrollDelta = Vector2.Zero;
            Source.Poll(_scratch);
            _scratch.CopyTo(_current);
        }
        else
        {
            // With no source, held keys and the pointer keep their last values, and since both
            // frames now match, no key reads as pressed or released.
            _current.Typed.Clear();
            _current.ScrollDelta = Vector2.Zero;
        }

        PointerDelta = _current.PointerPosition - _previous.PointerPosition;
        TypedText = _current.Typed.Length == 0 ? string.Empty : _current.Typed.ToString();
    }

    /// <summary>
    /// Opposite directions cancel: Left with D gives -1 + 1 = 0, while Left with A stays at -1
    /// because each side counts once.
    /// </summary>
    private float Axis(Key negA, Key negB, Key posA, Key posB)
    {
        float v = 0f;
        if (GetKey(negA) || GetKey(negB))
        {
            v -= 1f;
        }

        if (GetKey(posA) || GetKey(posB))
        {
            v += 1f;
        }

        return v;
    }

    /// <summary>
    /// The test is applied to each key separately, so with Enter held, pressing keypad Enter makes
    /// GetButtonDown("Submit") true again.
    /// </summary>
    private static bool Button(string button, Func<Key, bool> test) => button switch
    {
        "Submit" => test(Key.Enter) || test(Key.KeypadEnter),
        "Cancel" => test(Key.Escape),
        "Horizontal" => test(Key.Left) || test(Key.Right) || test(Key.A) || test(Key.D),
        "Vertical" => test(Key.Up) || test(Key.Down) || test(Key.W) || test(Key.S),
        _ => throw new ArgumentException($"Input button {button} is not set up.", nameof(button)),
    };
}
