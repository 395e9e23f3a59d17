namespace Meadow.Platform.Perception;

/// <summary>Pixel layouts of an <see cref="ImageFrame"/>.</summary>
public enum ImageFormat
{
    Unknown = 0,

    /// <summary>8-bit red, green, blue, alpha.</summary>
    Srgba = 1,

    /// <summary>8-bit red, green, blue.</summary>
    Srgb = 2,

    /// <summary>8-bit grey.</summary>
    Gray8 = 3,

    /// <summary>One 32-bit float per pixel (masks, 0..1).</summary>
    Vec32F1 = 4,
}
