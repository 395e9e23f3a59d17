using Meadow.Engine;

namespace Meadow.Host.Tests.Framework;

/// <summary>The framework's pools and singletons are static per closed type: its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkCollection
{
    public const string Name = "framework statics";
}

/// <summary>A headless player made current for the test, with its log captured.</summary>
internal sealed class FrameworkHost : IDisposable
{
    public FrameworkHost()
    {
        Host = new HeadlessHost();
        Host.Player.Logger.AddSink(Log);
    }

    public HeadlessHost Host { get; }

    public Player Player => Host.Player;

    public CaptureLogSink Log { get; } = new();

    public string[] Errors => Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToArray();

    public string[] Infos => Log.Entries.Where(e => e.Type == LogType.Log).Select(e => e.Message).ToArray();

    public void Dispose() => Host.Dispose();
}
