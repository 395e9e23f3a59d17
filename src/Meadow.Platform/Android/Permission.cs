namespace Meadow.Platform.Android;

/// <summary>Runtime permissions of the current player's <see cref="AndroidRuntime"/>.</summary>
public static class Permission
{
    public const string Camera = "android.permission.CAMERA";

    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";

    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>Whether the user has granted <paramref name="permission"/>. Any thread.</summary>
    public static bool HasUserAuthorizedPermission(string permission) => AndroidRuntime.Current.IsGranted(permission);

    /// <summary>
    /// Asks the user for <paramref name="permission"/>; the answer comes through <paramref name="callbacks"/> on the
    /// main thread in a later frame. Main thread.
    /// </summary>
    public static void RequestUserPermission(string permission, PermissionCallbacks? callbacks = null) =>
        AndroidRuntime.Current.RequestPermission(permission, callbacks);
}
