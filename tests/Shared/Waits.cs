using System.Globalization;

namespace Meadow.Testing;

/// <summary>
/// The named wait for conditions that other threads make true while no frame is stepped (a timer's continuation,
/// an audio thread, a killed process); stepping waits go through the host's <c>StepUntil</c>. Fails the same way:
/// "'what' timed out after N s".
/// </summary>
internal static class Waits
{
    public static void Until(Func<bool> condition, string what, TimeSpan limit)
    {
        if (!SpinWait.SpinUntil(condition, limit))
        {
            throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"'{what}' timed out after {limit.TotalSeconds:0.###} s"));
        }
    }
}
