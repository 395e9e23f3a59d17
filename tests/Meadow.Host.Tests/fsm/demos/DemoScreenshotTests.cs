// Needs the window backend: compiled when the test project references Meadow.Engine.Desktop and defines MEADOW_DESKTOP.
#if MEADOW_DESKTOP
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Host.Fsm.Demos;

namespace Meadow.Host.Tests.Fsm.Demos;

/// <summary>One screenshot per demo in a real window (under xvfb-run in CI), checked pixel by pixel at projected points.</summary>
[Collection(Meadow.Host.Tests.Perception.WindowCollection.Name)]
public sealed class DemoScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;
    private static readonly Color s_tile = new(0.82f, 0.84f, 0.88f, 1f);
    private static readonly Color s_o = new(0.2f, 0.35f, 0.9f, 1f);
    private static readonly Color s_clear = new(0.1f, 0.1f, 0.12f, 1f);

    [DemoWindowFact]
    public void Tictactoe_shows_the_board_and_the_mark_of_a_click()
    {
        Shoot(StateMachineDemoScenes.TicTacToe, player =>
        {
            player.Step();
            SceneObject centre = player.Host.Player.Scenes.FindObject("Tile 1,1")!;
            player.Input.Click(player.ScreenPoint(centre.Transform.Position));
            player.Step(2);
            return [
                (centre.Transform.Position, s_tile, "centre tile, inside the ring"),
                (centre.Transform.Position + new Vector3(0.32f, 0f, -0.14f), s_o, "the O ring on the centre tile"),
                (player.Host.Player.Scenes.FindObject("Tile 0,0")!.Transform.Position, s_tile, "corner tile"),
            ];
        });
    }

    [DemoWindowFact]
    public void Tictactoe_hierarchical_opens_on_the_menu_without_the_board()
    {
        Shoot(StateMachineDemoScenes.TicTacToeHierarchical, player =>
        {
            player.Step(2);
            return [(new Vector3(0f, -DemoSceneKit.TileSpacing, 0f), s_clear, "where the hidden board would be")];
        }, expectTextAtCentre: true);
    }

    [DemoWindowFact]
    public void Colours_paints_the_current_state_blue()
    {
        Shoot(StateMachineDemoScenes.Colours, player =>
        {
            player.Step();
            player.Input.Tap(Key.Space);
            player.Step(2);
            return [(At(player, "A"), Color.White, "A"), (At(player, "B"), Color.Blue, "B"), (At(player, "C"), Color.White, "C")];
        });
    }

    [DemoWindowFact]
    public void Colours_hierarchical_paints_B_blue_and_its_first_sub_state_cyan()
    {
        Shoot(StateMachineDemoScenes.ColoursHierarchical, player =>
        {
            player.Step();
            player.Input.Tap(Key.Space);
            player.Step(2);
            return [(At(player, "B"), Color.Blue, "B"), (At(player, "SubA"), Color.Cyan, "SubA"), (At(player, "SubB"), Color.White, "SubB")];
        });
    }

    private static Vector3 At(DemoPlayer player, string name) => player.Host.Player.Scenes.FindObject(name)!.Transform.Position;

    /// <summary>Plays <paramref name="play"/>, takes a screenshot and checks the colour at each returned world point.</summary>
    private static void Shoot(string demo, Func<DemoPlayer, (Vector3 World, Color Colour, string What)[]> play, bool expectTextAtCentre = false)
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-fsm-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, demo + ".png");
        var input = new ScriptedInput();
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = demo }, new PlayerOptions { Input = input });
        using (var player = new DemoPlayer(demo, input, runner.Host))
        {
            (Vector3 World, Color Colour, string What)[] checks = play(player);
            runner.Screenshot(shot);
            Assert.True(File.Exists(shot), "the screenshot was not written");

            // MEADOW_FSM_SHOTS names a folder that keeps the screenshots for a person to look at.
            if (Environment.GetEnvironmentVariable("MEADOW_FSM_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, demo + ".png"), overwrite: true);
            }

            Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
            foreach ((Vector3 world, Color colour, string what) in checks)
            {
                Vector2 p = player.ScreenPoint(world);
                AssertColour(colour, image.GetPixel((int)p.X, (int)p.Y), what);
            }

            if (expectTextAtCentre)
            {
                Assert.True(CountBright(image, Width / 4, 3 * Width / 4, Height / 3, 2 * Height / 3) > 200, "no text in the middle of the screen");
            }
        }

        Directory.Delete(dir, recursive: true);
    }

    private static int CountBright(Texture2D image, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color c = image.GetPixel(x, y);
                if (c.R > 0.6f && c.G > 0.6f && c.B > 0.6f)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The demos' meshes are lit, so a face shows its colour times a shade between the ambient share and full light;
    /// the shade is read off the pixel and the colour must match at that shade.
    /// </summary>
    private static void AssertColour(Color expected, Color actual, string where)
    {
        const float Tolerance = 0.06f;
        float shade = (expected.R * actual.R + expected.G * actual.G + expected.B * actual.B) /
            MathF.Max(1e-6f, expected.R * expected.R + expected.G * expected.G + expected.B * expected.B);
        bool close = shade is >= 0.4f and <= 1.05f && MathF.Abs(expected.R * shade - actual.R) < Tolerance &&
            MathF.Abs(expected.G * shade - actual.G) < Tolerance && MathF.Abs(expected.B * shade - actual.B) < Tolerance;
        Assert.True(close, $"{where}: expected {expected} at a shade from 0.4 to 1, got {actual}");
    }
}
#endif
