using Meadow.Platform.Events;

namespace Meadow.Host.Boot;

/// <summary>Messages the patch window sends when the user confirms a download or a retry.</summary>
public class UserEventDefine
{
    public class UserTryInitialize : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new UserTryInitialize());
    }

    public class UserBeginDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new UserBeginDownloadWebFiles());
    }

    public class UserTryUpdatePackageVersion : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new UserTryUpdatePackageVersion());
    }

    public class UserTryUpdatePatchManifest : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new UserTryUpdatePatchManifest());
    }

    public class UserTryDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => EventDispatcher.SendMessage(new UserTryDownloadWebFiles());
    }
}
