using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// The graph framework's process settings that <see cref="Bootstrap"/> installs: its logger and minimum level, and
/// the native logging flags <see cref="GlobalConfigManager.SetFlags"/> hands over. Kept per player (the App runs one),
/// so parallel tests never share them; without a running player a process-wide set is used. Any thread.
/// </summary>
public sealed class PerceptionFramework
{
    private static readonly PerceptionFramework s_fallback = new();
    private volatile IExtendedLogger? _logger;

    public static PerceptionFramework Current => Player.CurrentOrNull is { IsDisposed: false } player
        ? For(player)
        : s_fallback;

    public IExtendedLogger? logger
    {
        get => _logger;
        set => _logger = value;
    }

    public LogLevel minLogLevel { get; set; } = LogLevel.Info;

    /// <summary>The flags last handed over by <see cref="GlobalConfigManager.SetFlags"/>.</summary>
    public GlogFlags? flags { get; set; }

    public bool isGlogInitialized { get; set; }

    public static PerceptionFramework For(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.Services.Get(static _ => new PerceptionFramework());
    }
}
