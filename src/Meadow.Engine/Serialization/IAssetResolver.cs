namespace Meadow.Engine.Serialization;

/// <summary>
/// Turns asset addresses in template, scene and data files into loaded assets and back. The asset manager
/// implements it; without one, asset references read as null with a warning. Called on the thread that reads
/// or writes the file (the main thread when a scene or template loads in a player).
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="address"/> as <paramref name="type"/>, or null when it is unknown.</summary>
    object? Resolve(string address, Type type);

    /// <summary>The address <paramref name="asset"/> was loaded from, or null when it has none.</summary>
    string? AddressOf(object asset);
}
