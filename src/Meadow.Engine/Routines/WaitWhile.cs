namespace Meadow.Engine;

/// <summary>Waits while the predicate is true (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    private readonly Func<bool> _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public override bool KeepWaiting => _predicate();
}
