namespace Meadow.Platform.Android;

/// <summary>
/// The native file-picker plug-in of the current player's <see cref="AndroidRuntime"/>. The stand-in answers from
/// <see cref="AndroidRuntime.PickerFolder"/> or <see cref="AndroidRuntime.PickHook"/>; the callback comes on the
/// platform thread, not the main thread, as the real plug-in's does.
/// </summary>
public static class NativeFilePicker
{
    /// <summary>Whether the picker can pick several files at once. Any thread.</summary>
    public static bool CanPickMultipleFiles() => AndroidRuntime.Current.PickerCanPickMultiple;

    /// <summary>
    /// Opens the picker for one file of the MIME patterns <paramref name="allowedFileTypes"/> ("image/*",
    /// "video/mp4", "*/*"). <paramref name="callback"/> receives the picked path, or null when the user cancels.
    /// </summary>
    public static void PickFile(Action<string?> callback, params string[] allowedFileTypes) =>
        AndroidRuntime.Current.PickFile(callback, allowedFileTypes);
}
