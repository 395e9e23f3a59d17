using Meadow.Engine;

namespace Meadow.Host.Native;

/// <summary>One more native entry, for the updatable logic.</summary>
public class NativePlugin
{
    /// <summary>Logs the number and does nothing else. Any thread.</summary>
    public static void makePhoneCall(string phoneNumber) => Log.Info($"[native-plugin] makePhoneCall {phoneNumber}");
}
