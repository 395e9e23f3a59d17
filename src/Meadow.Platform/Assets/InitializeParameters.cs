namespace Meadow.Platform.Assets;

/// <summary>What a package is initialised with; the subclass says the play mode.</summary>
public abstract class InitializeParameters
{
    private protected InitializeParameters()
    {
    }

    public abstract PlayMode PlayMode { get; }
}
