// Picks one image or one video through the platform's native file picker, after checking the storage-read
// permission, and hands the path to mDelegate on the engine's main thread. Requesting a missing permission is left
// to a subclass (OnPermissionRequest); the base class's hook is empty, so a missing permission ends the attempt.
// The picker (and a native caller of CallBackFunction) may answer on any thread: the path waits 80 ms of wall time
// on a timer, then goes to the main thread through the player's queue.
using System.Runtime.InteropServices;
using Meadow.Engine;
using Meadow.Platform.Android;

namespace Orvel;

/// <summary>Photo and video picker bridge for the updatable logic.</summary>
public class PhotoSelectorNative
{
    /// <summary>Time from the picker's answer to the hand-over.</summary>
    public static readonly TimeSpan HandOverDelay = TimeSpan.FromMilliseconds(80);

    private const string StoragePermission = "android.permission.READ_EXTERNAL_STORAGE";

    /// <summary>For a subclass that requests permissions; the base class never touches it.</summary>
    public PermissionCallbacks? callBacks;

    /// <summary>Receives picked paths on the main thread; may be empty.</summary>
    public PhotoSelectDelegate? mDelegate;

    /// <summary>Held for a native caller; the base class never touches it.</summary>
    public MYOCCallBackFunctionType? myDelegate;

    /// <summary>Hook: the permission was requested and answered. Empty here.</summary>
    public virtual void OnRequestedPermission(bool isAllowed)
    {
    }

    /// <summary>Hook: request the storage permission for <paramref name="type"/>, then run <paramref name="callback"/>. Empty here.</summary>
    public virtual void OnPermissionRequest(MediaPermissionType type, Action callback)
    {
    }

    /// <summary>Checks the permission, then opens the picker for one image. Answers 0. Main thread.</summary>
    public int OpenPhotoGallery() => Open(MediaPermissionType.Photo, OnRequestPermissionGallery, "image/*");

    /// <summary>Checks the permission, then opens the picker for one video. Answers 0. Main thread.</summary>
    public int OpenVideoLibrary() => Open(MediaPermissionType.Video, OnRequestPermissionVideo, "video/*");

    /// <summary>Continuation after a photo permission request: opens the gallery again only when now granted.</summary>
    public void OnRequestPermissionGallery()
    {
        Log.Info("图片权限申请回调函数");
        if (Permission.HasUserAuthorizedPermission(StoragePermission))
        {
            OpenPhotoGallery();
        }
    }

    /// <summary>Continuation after a video permission request: opens the library again only when now granted.</summary>
    public void OnRequestPermissionVideo()
    {
        Log.Info("视频权限申请回调函数");
        if (Permission.HasUserAuthorizedPermission(StoragePermission))
        {
            OpenVideoLibrary();
        }
    }

    public void OpenSettingView()
    {
    }

    /// <summary>Native entry for a picked path: a pointer to a NUL-terminated UTF-8 string, or null. Any thread.</summary>
    public void CallBackFunction(IntPtr pointer)
    {
        Log.Info($"CallBackFunction: 0x{pointer:X}");
        if (pointer != IntPtr.Zero)
        {
            OnFinishSelectPhoto(Marshal.PtrToStringUTF8(pointer));
        }
    }

    /// <summary>
    /// Hands <paramref name="filePath"/> to <see cref="mDelegate"/> on the main thread after <see cref="HandOverDelay"/>;
    /// returns at once. Any thread with a player current on its flow.
    /// </summary>
    public void OnFinishSelectPhoto(string? filePath)
    {
        Player? player = Player.CurrentOrNull;
        if (player is null)
        {
            Log.Error("OnFinishSelectPhoto: no player is running; the picked path was dropped.");
            return;
        }

        _ = HandOver(player, filePath);
    }

    private int Open(MediaPermissionType type, Action continuation, string pattern)
    {
        if (!Permission.HasUserAuthorizedPermission(StoragePermission))
        {
            OnPermissionRequest(type, continuation);
            return 0;
        }

        if (NativeFilePicker.CanPickMultipleFiles())
        {
            NativeFilePicker.PickFile(OnFinishSelectPhoto, pattern);
        }

        return 0;
    }

    private async Task HandOver(Player player, string? filePath)
    {
        try
        {
            await Task.Delay(HandOverDelay, player.WallClock).ConfigureAwait(false);
            player.SyncContext.Post(
                static s =>
                {
                    var (self, path) = ((PhotoSelectorNative, string?))s!;
                    Log.Info("OnFinishSelectPhoto: path:" + path);
                    self.mDelegate?.Invoke(path);
                },
                (this, filePath));
        }
        catch (Exception e)
        {
            player.Logger.Exception(e);
        }
    }
}
