namespace Meadow.Platform.Android;

/// <summary>
/// The answer of one permission request. The native side decides on its own thread; the events are raised on the
/// engine's main thread, in the continuation phase of a later frame. A "don't ask again" refusal with no handler of
/// its own is reported through <see cref="PermissionDenied"/>.
/// </summary>
public class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;

    public event Action<string>? PermissionDenied;

    public event Action<string>? PermissionDeniedAndDontAskAgain;

    internal void Raise(string permission, PermissionAnswer answer)
    {
        Action<string>? handler = answer switch
        {
            PermissionAnswer.Grant => PermissionGranted,
            PermissionAnswer.DenyAndDontAskAgain => PermissionDeniedAndDontAskAgain ?? PermissionDenied,
            _ => PermissionDenied,
        };
        handler?.Invoke(permission);
    }
}
