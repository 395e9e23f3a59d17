/*
 * Plays the two colour demos with scripted Space taps and compares the material colours of named
 * objects with a short letter code. Disposing the player also fails the test if a hook logged an
 * error.
 */
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Host.Fsm.Demos;

namespace Meadow.Host.Tests.Fsm.Demos;

public sealed class ColourDemoTests
{
    /// <summary>
    /// A is current at the start but was not entered, so nothing is blue. Three presses go through
    /// B and C back to A, now entered and blue.
    /// </summary>
    [Theory]
    [InlineData(0, "WWW")]
    [InlineData(1, "WBW")]
    [InlineData(2, "WWB")]
    [InlineData(3, "BWW")]
    [InlineData(4, "WBW")]
    public void The_flat_cycle_colours_the_current_state_and_starts_uncoloured(int presses, string colours)
    {
        using var player = new DemoPlayer(StateMachineDemoScenes.Colours);

        Press(player, presses);

        Assert.Equal(colours, Colours(player, "A", "B", "C"));
    }

    /// <summary>
    /// Here A is entered at the start. Presses 1 to 3 keep B blue while cyan moves through its
    /// sub-states, and the fourth reaches C.
    /// </summary>
    [Theory]
    [InlineData(0, "BWW WWW")]
    [InlineData(1, "WBW CWW")]
    [InlineData(2, "WBW WCW")]
    [InlineData(3, "WBW WWC")]
    [InlineData(4, "WWB WWW")]
    [InlineData(5, "BWW WWW")]
    public void The_hierarchical_cycle_runs_through_the_sub_states_of_B(int presses, string colours)
    {
        using var player = new DemoPlayer(StateMachineDemoScenes.ColoursHierarchical);

        Press(player, presses);

        Assert.Equal(colours, Colours(player, "A", "B", "C") + " " + Colours(player, "SubA", "SubB", "SubC"));
    }

    private static void Press(DemoPlayer player, int presses)
    {
        // Runs the start-up frame before any tap.
        player.Step();
        for (int i = 0; i < presses; i++)
        {
            // A tap is held for one frame; the frame after it releases the key so the next tap is a new press.
            player.Input.Tap(Meadow.Engine.Key.Space);
            player.Step(2);
        }
    }

    private static string Colours(DemoPlayer player, params string[] names)
    {
        var letters = new char[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            MeshRenderer renderer = player.Host.Player.Scenes.FindObject(names[i])!.GetComponent<MeshRenderer>()!;
            Color c = renderer.Material!.Color;
            // Matches exact values; another colour becomes '?' and fails the comparison at its
            // position.
            letters[i] = (c.R, c.G, c.B, c.A) switch
            {
                (1f, 1f, 1f, 1f) => 'W',
                (0f, 0f, 1f, 1f) => 'B',
                (0f, 1f, 1f, 1f) => 'C',
                _ => '?',
            };
        }

        return new string(letters);
    }
}
