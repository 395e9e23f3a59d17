namespace Meadow.Platform.Perception;

/// <summary>A point in world space, metres, with the hips' centre at the origin.</summary>
public readonly record struct Landmark(float X, float Y, float Z, float Visibility = 1f, float Presence = 1f);
