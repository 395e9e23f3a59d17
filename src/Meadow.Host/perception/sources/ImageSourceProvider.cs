using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// Holds the current image source, one per player (so two players in one process, as parallel tests run them,
/// never share it); without a running player a process-wide slot is used. Main thread.
/// </summary>
public static class ImageSourceProvider
{
    private static readonly Holder s_fallback = new();

    /// <summary>The current source; setting a disabled component enables it first.</summary>
    public static ImageSource? ImageSource
    {
        get => Current.Source is { IsAlive: true } source ? source : null;
        set
        {
            if (value is not null && !value.Enabled)
            {
                value.Enabled = true;
            }

            Current.Source = value;
        }
    }

    public static ImageSourceType CurrentSourceType => ImageSource switch
    {
        WebCamSource => ImageSourceType.WebCamera,
        StaticImageSource => ImageSourceType.Image,
        VideoSource => ImageSourceType.Video,
        _ => ImageSourceType.Unknown,
    };

    private static Holder Current => Player.CurrentOrNull is { IsDisposed: false } player
        ? player.Services.Get(static _ => new Holder())
        : s_fallback;

    private sealed class Holder
    {
        public ImageSource? Source { get; set; }
    }
}
