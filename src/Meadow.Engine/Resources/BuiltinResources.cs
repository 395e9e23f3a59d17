namespace Meadow.Engine.Resources;

/// <summary>
/// The built-in resources of the current player: the "Resources" folder inside
/// <see cref="PlayerOptions.BuiltinContentPath"/>, read through one <see cref="ResourceStore"/> per player (one of its
/// <see cref="Player.Services"/>).
/// Main thread (the player of the current flow).
/// </summary>
public static class BuiltinResources
{
    /// <summary>The folder name inside the built-in content folder.</summary>
    public const string FolderName = "Resources";

    /// <summary>The store of <paramref name="player"/>'s built-in resources.</summary>
    public static ResourceStore For(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.Services.Get(static p => new ResourceStore(Path.Combine(p.Application.BuiltinContentPath, FolderName), log: p.Logger));
    }

    /// <inheritdoc cref="ResourceStore.Load{T}(string)"/>
    public static T? Load<T>(string name)
        where T : class => For(Player.Current).Load<T>(name);

    /// <inheritdoc cref="ResourceStore.LoadText(string)"/>
    public static string? LoadText(string name) => For(Player.Current).LoadText(name);

    /// <inheritdoc cref="ResourceStore.LoadBytes(string)"/>
    public static byte[]? LoadBytes(string name) => For(Player.Current).LoadBytes(name);
}
