namespace Orvel;

/// <summary>Forwards a WeChat Pay order text to the callback the updatable logic installs.</summary>
public class PayManagerNative
{
    public static Action<string>? PayWXAndroid_callback;

    /// <summary>Held for the iOS payment path; nothing in the host reads it.</summary>
    public static Action<string>? PayWXIOS_callback;

    /// <summary>Calls <see cref="PayWXAndroid_callback"/> with <paramref name="orderInfo"/> and answers 0. Caller's thread.</summary>
    /// <exception cref="InvalidOperationException">No callback is installed; nothing was forwarded.</exception>
    public static int PayWX(string orderInfo)
    {
        // Read once: the logic may swap the callback from another thread.
        Action<string> callback = PayWXAndroid_callback
            ?? throw new InvalidOperationException("PayWXAndroid_callback is not set; the order was not forwarded.");
        callback(orderInfo);
        return 0;
    }
}
