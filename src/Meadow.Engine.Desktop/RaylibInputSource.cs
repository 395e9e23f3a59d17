using System.Numerics;
using Raylib_cs;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Reads Raylib's keyboard, mouse, typed characters and window focus into the engine's input frame, once per frame
/// on the main thread. The pointer is turned into the engine's screen space (origin lower-left, y up). A button
/// pressed and released between two frames, which Raylib reports as never down, is held for one frame, so a quick
/// click clicks: Raylib's own press flag, or the X server's raw press events where they can be had, tell of it.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_map = BuildMap();
    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly bool[] _wasHeld = new bool[3];
    private X11ButtonPresses? _presses;
    private bool _pressesOpened;

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Array.Clear(frame.KeysHeld);
        foreach ((Key key, KeyboardKey raylib) in s_map)
        {
            frame.KeysHeld[(int)key] = Raylib.IsKeyDown(raylib);
        }

        Vector2 mouse = Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        if (!_pressesOpened)
        {
            _presses = X11ButtonPresses.TryOpen();
            _pressesOpened = true;
        }

        _presses?.Read();
        bool overWindow = Raylib.IsCursorOnScreen();
        for (int b = 0; b < s_buttons.Length; b++)
        {
            bool down = Raylib.IsMouseButtonDown(s_buttons[b]);
            bool pressedBetween = Raylib.IsMouseButtonPressed(s_buttons[b]) || (overWindow && _presses is { } p && p.Presses[b] > 0);
            frame.ButtonsHeld[b] = down || (pressedBetween && !_wasHeld[b]);
            _wasHeld[b] = frame.ButtonsHeld[b];
        }

        frame.ScrollDelta = Raylib.GetMouseWheelMoveV();
        frame.HasFocus = Raylib.IsWindowFocused();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                frame.Typed.Append(char.ConvertFromUtf32(c));
            }
        }
    }

    public void Dispose()
    {
        _presses?.Dispose();
        _presses = null;
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return [.. map];
    }
}
