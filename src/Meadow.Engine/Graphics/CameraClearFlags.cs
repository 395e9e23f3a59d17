namespace Meadow.Engine.Graphics;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to <see cref="Camera.ClearColor"/>.</summary>
    SolidColor = 0,

    /// <summary>Depth only: draws over what earlier cameras left.</summary>
    Depth = 1,

    /// <summary>Nothing.</summary>
    Nothing = 2,
}
