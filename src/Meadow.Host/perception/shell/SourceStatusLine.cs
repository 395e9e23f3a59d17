using System.Globalization;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>Writes the current source, its resolution and the frames handed over into a text, once a second of frame time. Main thread.</summary>
public sealed class SourceStatusLine : Behaviour
{
    private double _next;

    public SourceScreenSolution? solution;

    protected override void OnFrame()
    {
        if (Player is not { } player || player.Time.Time < _next)
        {
            return;
        }

        _next = player.Time.Time + 1;
        ImageSource? source = ImageSourceProvider.ImageSource;
        string text = source is null
            ? "No image source"
            : string.Format(CultureInfo.InvariantCulture, "{0} / {1} / {2} / frames {3}",
                ImageSourceProvider.CurrentSourceType, source.sourceName ?? "-", source.resolution, solution?.framesSent ?? 0);
        if (GetComponent<Text>() is { } label)
        {
            label.Content = text;
        }

        // Through the framework's logger, so the on-screen console shows it too.
        if (PerceptionFramework.For(player).logger is { } logger)
        {
            logger.Log(LogLevel.Info, "Source", text, this);
        }
        else
        {
            player.Logger.Info("Perception source: " + text, this);
        }
    }
}
