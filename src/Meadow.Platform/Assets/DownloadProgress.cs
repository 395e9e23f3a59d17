namespace Meadow.Platform.Assets;

/// <summary>Download progress, on the main thread: files and bytes in total and so far.</summary>
public delegate void DownloadProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes);
