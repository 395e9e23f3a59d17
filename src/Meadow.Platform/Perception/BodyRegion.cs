namespace Meadow.Platform.Perception;

/// <summary>Parts of a body pose a rectangle can be made around.</summary>
public enum BodyRegion
{
    WHOLE = 0,
    FACE = 1,
    LEFT_HAND = 2,
    RIGHT_HAND = 3,
}
