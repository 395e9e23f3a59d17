namespace Meadow.Platform.Assets;

/// <summary>The build pipelines the pack tool knows; the simulation mode names the one it imitates.</summary>
public enum BuildPipelineKind
{
    /// <summary>Bundles of assets by location, the pack tool's one pipeline.</summary>
    BuiltinBuildPipeline = 0,

    /// <summary>Raw files copied one by one.</summary>
    RawFileBuildPipeline = 1,
}
