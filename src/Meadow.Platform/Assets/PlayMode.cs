namespace Meadow.Platform.Assets;

/// <summary>How a package finds its content (a 32-bit enumeration; the values are stored and compared as numbers).</summary>
public enum PlayMode : int
{
    /// <summary>Reads the source content folder directly through a simulated manifest (development only).</summary>
    EditorSimulation = 0,

    /// <summary>The built-in copy shipped beside the application only.</summary>
    Offline = 1,

    /// <summary>A remote server with a local download cache and the built-in copy.</summary>
    Host = 2,

    /// <summary>Content served to a browser; refused on this platform.</summary>
    Web = 3,
}
