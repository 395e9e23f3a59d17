/*
 * Tests how directional navigation picks the next selectable. Each test lays out the same grid of
 * nine buttons, adjusts Navigation or Interactable on some of them, and asks a button for its
 * neighbours. One test follows the whole path instead, from a tapped key through the event system
 * to the newly selected object.
 */
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

public sealed class NavigationTest
{
    /// <summary>A 3x3 grid of buttons 100 apart; [row, column] with row 0 at the top.</summary>
    private static Button[,] Grid(UiFixture ui)
    {
        var grid = new Button[3, 3];
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                SceneObject b = UiFactory.CreateButton(ui.Canvas.Transform, $"{r},{c}", $"Button {r},{c}");
                // Columns start at x 100, 300 and 500, rows at y 500, 400 and 300. At 160 by 30
                // the buttons leave gaps, so none overlap.
                UiFixture.Place(b, 100f + c * 200f, 500f - r * 100f, 160f, 30f);
                grid[r, c] = b.GetComponent<Button>()!;
            }
        }

        ui.Host.Step();
        return grid;
    }

    [Fact]
    public void Automatic_navigation_finds_the_nearest_neighbour_in_each_direction()
    {
        using var ui = new UiFixture();
        Button[,] g = Grid(ui);
        Button centre = g[1, 1];

        Assert.Same(g[1, 2], centre.FindSelectableOnRight());
        Assert.Same(g[1, 0], centre.FindSelectableOnLeft());
        Assert.Same(g[0, 1], centre.FindSelectableOnUp());
        Assert.Same(g[2, 1], centre.FindSelectableOnDown());
        Assert.Null(g[0, 2].FindSelectableOnRight());
        Assert.Null(g[0, 0].FindSelectableOnUp());
    }

    [Fact]
    public void Non_interactable_and_non_navigable_selectables_are_passed_over()
    {
        using var ui = new UiFixture();
        Button[,] g = Grid(ui);
        g[1, 2].Interactable = false;
        g[0, 1].Navigation = new Navigation { Mode = NavigationMode.None };

        // Another button may still be a valid answer in that direction, so the test only requires
        // that the excluded one is not chosen.
        Assert.NotSame(g[1, 2], g[1, 1].FindSelectableOnRight());
        Assert.NotSame(g[0, 1], g[1, 1].FindSelectableOnUp());
    }

    [Fact]
    public void Explicit_navigation_overrides_geometry_and_a_move_event_selects_the_target()
    {
        using var ui = new UiFixture();
        Button[,] g = Grid(ui);
        // The target lies down and to the left of the centre, so a search to the right by geometry
        // could not return it.
        g[1, 1].Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = g[2, 0] };
        ui.EventSystem.SetSelected(g[1, 1].SceneObject);

        ui.Input.Tap(Key.Right);
        ui.Host.Step();

        // Explicit mode does not fall back to geometry: no upward target was set, so the result is
        // null although a button sits above.
        Assert.Null(g[1, 1].FindSelectableOnUp());
        Assert.Same(g[2, 0].SceneObject, ui.EventSystem.CurrentSelected);
    }

    [Fact]
    public void Horizontal_mode_only_moves_sideways()
    {
        using var ui = new UiFixture();
        Button[,] g = Grid(ui);
        g[1, 1].Navigation = new Navigation { Mode = NavigationMode.Horizontal };

        Assert.Same(g[1, 2], g[1, 1].FindSelectableOnRight());
        Assert.Null(g[1, 1].FindSelectableOnUp());
    }
}
