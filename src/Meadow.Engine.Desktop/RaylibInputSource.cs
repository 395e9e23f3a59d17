using System.Numerics;
using Raylib_cs;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Reads Raylib's keyboard, mouse, typed characters and window focus into the engine's input frame, once per frame
/// on the main thread. The pointer is turned into the engine's screen space (origin lower-left, y up).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_map = BuildMap();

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
        frame.ButtonsHeld[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.ButtonsHeld[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.ButtonsHeld[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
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
