namespace Meadow.Host.Tests.Speech;

/// <summary>The speech component's Instance is static: tests that create components run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class XunFeiComponentCollection
{
    public const string Name = "speech component";
}
