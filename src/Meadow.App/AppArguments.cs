using System.Globalization;

namespace Meadow.App;

/// <summary>Command line of the App: --headless, --frames N, --screenshot PATH, --demo NAME, --offline, --press LABEL.</summary>
public sealed record AppArguments
{
    public bool Headless { get; init; }

    /// <summary>Stop cleanly after this many frames; null runs until the window closes or the app quits.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? Demo { get; init; }

    /// <summary>The device reports no network, so the road goes offline and runs from the built-in copy.</summary>
    public bool Offline { get; init; }

    /// <summary>Labels of buttons a headless run presses when they appear (the patch window's "立即更新").</summary>
    public IReadOnlyList<string> Presses { get; init; } = [];

    public static AppArguments Parse(IReadOnlyList<string> args)
    {
        var result = new AppArguments();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--frames":
                    string n = Next(args, ref i, a);
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        throw new ArgumentException($"--frames needs a positive whole number, not '{n}'.");
                    }

                    result = result with { Frames = frames };
                    break;
                case "--screenshot":
                    result = result with { ScreenshotPath = Next(args, ref i, a) };
                    break;
                case "--demo":
                    result = result with { Demo = Next(args, ref i, a) };
                    break;
                case "--offline":
                    result = result with { Offline = true };
                    break;
                case "--press":
                    result = result with { Presses = [.. result.Presses, Next(args, ref i, a)] };
                    break;
                default:
                    throw new ArgumentException($"Unknown argument '{a}'. Use --headless, --frames N, --screenshot PATH, --demo NAME, --offline, --press LABEL.");
            }
        }

        if (result.Presses.Count > 0 && !result.Headless)
        {
            throw new ArgumentException("--press needs --headless; in a window, press the button yourself.");
        }

        return result;
    }

    private static string Next(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{name} needs a value.");
        }

        return args[++i];
    }
}
