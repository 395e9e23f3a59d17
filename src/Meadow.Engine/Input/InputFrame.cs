using System.Numerics;
using System.Text;

namespace Meadow.Engine;

/// <summary>
/// Raw input state for one frame as a source reports it. Pointer coordinates are screen pixels with the
/// origin at the bottom-left corner and y growing upward.
/// </summary>
public sealed class InputFrame
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    public bool[] KeysHeld { get; } = new bool[s_keyCount];

    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse buttons 0 (left), 1 (right), 2 (middle) held.</summary>
    public bool[] ButtonsHeld { get; } = new bool[3];

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Characters typed during the frame, in order.</summary>
    public StringBuilder Typed { get; } = new();

    public bool HasFocus { get; set; } = true;

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(KeysHeld, other.KeysHeld, KeysHeld.Length);
        Array.Copy(ButtonsHeld, other.ButtonsHeld, ButtonsHeld.Length);
        other.PointerPosition = PointerPosition;
        other.ScrollDelta = ScrollDelta;
        other.HasFocus = HasFocus;
        other.Typed.Clear().Append(Typed);
    }
}
