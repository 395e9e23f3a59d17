using Meadow.Platform.Events;

namespace Meadow.Host.Boot;

/// <summary>Progress and failure messages of the patch flow; each SendEventMessage delivers at once, synchronously.</summary>
public class PatchEventDefine
{
    public class InitializeFailed : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new InitializeFailed());
    }

    public class PatchStatesChange : IEventMessage
    {
        public string Tips = string.Empty;

        public static void SendEventMessage(string tips) => EventDispatcher.SendMessage(new PatchStatesChange { Tips = tips });
    }

    public class FoundUpdateFiles : IEventMessage
    {
        public int TotalCount;
        public long TotalSizeBytes;

        public static void SendEventMessage(int totalCount, long totalSizeBytes) =>
            EventDispatcher.SendMessage(new FoundUpdateFiles { TotalCount = totalCount, TotalSizeBytes = totalSizeBytes });
    }

    public class DownloadProgressUpdate : IEventMessage
    {
        public int TotalDownloadCount;
        public int CurrentDownloadCount;
        public long TotalDownloadSizeBytes;
        public long CurrentDownloadSizeBytes;

        public static void SendEventMessage(int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes) =>
            EventDispatcher.SendMessage(new DownloadProgressUpdate
            {
                TotalDownloadCount = totalDownloadCount,
                CurrentDownloadCount = currentDownloadCount,
                TotalDownloadSizeBytes = totalDownloadSizeBytes,
                CurrentDownloadSizeBytes = currentDownloadSizeBytes,
            });
    }

    public class PackageVersionUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new PackageVersionUpdateFailed());
    }

    public class PatchManifestUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new PatchManifestUpdateFailed());
    }

    public class WebFileDownloadFailed : IEventMessage
    {
        public string FileName = string.Empty;
        public string Error = string.Empty;

        public static void SendEventMessage(string fileName, string error) =>
            EventDispatcher.SendMessage(new WebFileDownloadFailed { FileName = fileName, Error = error });
    }
}
