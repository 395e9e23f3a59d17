namespace Zandor;

/// <summary>The size groups of the dynamic atlases; the value is the page side in pixels.</summary>
public enum DynamicAtlasGroup
{
    Size_256 = 256,
    Size_512 = 512,
    Size_1024 = 1024,
    Size_2048 = 2048,
}
