namespace Meadow.Engine;

/// <summary>Waits the given seconds of unscaled time (time scale and pause do not slow it).</summary>
public sealed class WaitRealSeconds : YieldInstruction
{
    private Player? _player;
    private double _until;

    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public override bool KeepWaiting => _player is not null && _player.Time.RealtimeSinceStartup < _until - FrameTime.DeadlineTolerance;

    protected internal override void Begin(Player player)
    {
        _player = player;
        _until = player.Time.RealtimeSinceStartup + Seconds;
    }
}
