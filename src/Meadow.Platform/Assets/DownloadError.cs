namespace Meadow.Platform.Assets;

/// <summary>A file that failed every try, on the main thread.</summary>
public delegate void DownloadError(string fileName, string error);
