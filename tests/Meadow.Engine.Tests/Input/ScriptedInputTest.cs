/*
 * Checks how scripted input turns into per-frame key, button, axis and pointer state. Actions are
 * queued on the ScriptedInput and become visible in the player's InputState only when the host
 * steps, so the checks follow a Step.
 */
using System.Numerics;

// Not "...Tests.Input": a namespace of that name would hide the engine's Input class from every test namespace.
namespace Meadow.Engine.Tests.InputTests;

public sealed class ScriptedInputTest
{
    [Fact]
    public void A_tap_is_pressed_for_exactly_one_frame_and_a_hold_until_released()
    {
        var input = new ScriptedInput();
        using var host = new HeadlessHost(new PlayerOptions { Input = input });
        InputState state = host.Player.Input;

        input.Tap(Key.Enter);
        input.Click(new Vector2(10, 20));
        input.Press(Key.Left);
        host.Step();
        Assert.True(state.GetKeyDown(Key.Enter) && state.GetKey(Key.Enter) && state.GetButtonDown("Submit"));
        Assert.True(state.GetMouseButtonDown(0) && state.AnyKeyDown);
        Assert.Equal(new Vector2(10, 20), state.PointerPosition);
        Assert.Equal(-1f, state.GetAxisRaw("Horizontal"));

        // The tap ends without a Release call: Enter and the mouse button report up in this frame,
        // while Left stays held but no longer counts as newly pressed.
        host.Step();
        Assert.False(state.GetKey(Key.Enter) || state.GetKeyDown(Key.Enter));
        Assert.True(state.GetKeyUp(Key.Enter) && state.GetMouseButtonUp(0));
        Assert.True(state.GetKey(Key.Left) && !state.GetKeyDown(Key.Left));

        input.Release(Key.Left);
        host.Step();
        Assert.True(state.GetKeyUp(Key.Left));
        Assert.Equal(0f, state.GetAxisRaw("Horizontal"));
        // An up state also lasts one frame.
        host.Step();
        Assert.False(state.GetKeyUp(Key.Left) || state.GetKeyUp(Key.Enter) || state.AnyKey);
    }
}
