namespace Meadow.Platform.Perception;

/// <summary>An ordered set of normalised landmarks (33 for a body, 21 for a hand, 468 or 478 for a face).</summary>
public sealed class NormalizedLandmarkList
{
    public NormalizedLandmarkList()
    {
    }

    public NormalizedLandmarkList(IEnumerable<NormalizedLandmark> landmarks) => Landmark.AddRange(landmarks);

    public List<NormalizedLandmark> Landmark { get; } = [];

    public int Count => Landmark.Count;
}
