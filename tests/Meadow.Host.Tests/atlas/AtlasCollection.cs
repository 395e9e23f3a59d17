namespace Meadow.Host.Tests.atlas;

/// <summary>The atlas and packer managers are process-wide singletons with unsynchronised free lists.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AtlasCollection
{
    public const string Name = "atlas singletons";
}
