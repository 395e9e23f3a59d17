/*
 * Gives components static access to the input snapshot of whichever player is current. It stores
 * nothing: each member looks the player up again and forwards to its InputState, so results change
 * only when that state is updated or another player becomes current.
 */
using System.Numerics;

namespace Meadow.Engine;

/// <summary>The current player's input snapshot, for components; see <see cref="InputState"/>.</summary>
public static class Input
{
    /// <summary>
    /// Resolved on every call rather than cached, so a change of current player takes effect at the
    /// next read.
    /// </summary>
    private static InputState State => Player.Current.Input;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static string TypedText => State.TypedText;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static float GetAxisRaw(string axis) => State.GetAxisRaw(axis);

    /// <summary>
    /// Returns the same unsmoothed -1, 0 or 1 as GetAxisRaw, because InputState forwards one to the
    /// other.
    /// </summary>
    public static float GetAxis(string axis) => State.GetAxis(axis);

    public static bool GetButtonDown(string button) => State.GetButtonDown(button);

    public static bool GetButton(string button) => State.GetButton(button);

    public static bool GetButtonUp(string button) => State.GetButtonUp(button);
}
