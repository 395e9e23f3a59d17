namespace Meadow.Platform.Perception;

/// <summary>A rectangle in normalised image coordinates, given by its centre, size and rotation in radians.</summary>
public sealed record NormalizedRect(float XCenter, float YCenter, float Width, float Height, float Rotation = 0f);
