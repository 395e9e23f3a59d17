/*
 * Holds a routine until a deadline that Begin sets on the player's frame clock; each Begin sets a
 * new deadline, so an instance can be yielded again.
 */
namespace Meadow.Engine;

/// <summary>Waits the given seconds of scaled frame time.</summary>
public sealed class WaitSeconds : YieldInstruction
{
    private Player? _player;
    private double _until;

    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public override bool KeepWaiting => _player is not null && _player.Time.Time < _until - FrameTime.DeadlineTolerance;

    protected internal override void Begin(Player player)
    {
        _player = player;
        _until = player.Time.Time + Seconds;
    }
}
