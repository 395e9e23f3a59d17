namespace Meadow.Platform.Assets;

/// <summary>Supplied by the host: where a package file is fetched from. Called on worker threads.</summary>
public interface IRemoteServices
{
    /// <summary>The main URL of <paramref name="fileName"/> (already validated and URL-escaped by the manager).</summary>
    string GetRemoteMainURL(string fileName);

    /// <summary>The URL tried when the main one fails.</summary>
    string GetRemoteFallbackURL(string fileName);
}
