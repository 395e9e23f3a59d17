namespace Meadow.Platform.Perception;

/// <summary>The classes found for one subject, best first.</summary>
public sealed class ClassificationList
{
    public List<Classification> Classification { get; } = [];
}
