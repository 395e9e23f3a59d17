namespace Meadow.Platform.Perception;

/// <summary>An ordered set of world landmarks.</summary>
public sealed class LandmarkList
{
    public List<Landmark> Landmark { get; } = [];

    public int Count => Landmark.Count;
}
