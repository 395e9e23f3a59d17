namespace Meadow.Platform.HotUpdate;

/// <summary>How a supplied metadata image must relate to the assembly it stands for.</summary>
public enum MetadataImageMode
{
    Consistent = 0,
    SuperSet = 1,
}
