namespace Meadow.Platform.Perception;

/// <summary>A point in image coordinates normalised to 0..1 (y downward), with depth and scores.</summary>
public readonly record struct NormalizedLandmark(float X, float Y, float Z = 0f, float Visibility = 1f, float Presence = 1f);
