namespace Meadow.Engine;

/// <summary>
/// Something a routine can wait on: it resumes on the first frame (from the next one on) when
/// <see cref="KeepWaiting"/> is false. Subclass it for custom waits.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine should stay suspended. Checked once per frame on the main thread.</summary>
    public abstract bool KeepWaiting { get; }

    /// <summary>Called when a routine starts waiting on this instruction (instructions may be reused).</summary>
    protected internal virtual void Begin(Player player)
    {
    }
}
