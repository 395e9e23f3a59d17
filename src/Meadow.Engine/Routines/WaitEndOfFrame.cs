namespace Meadow.Engine;

/// <summary>Resumes at the end of the current frame, after all frame work and before destruction and drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static WaitEndOfFrame Instance { get; } = new();
}
