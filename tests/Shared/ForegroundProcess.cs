using System.Diagnostics;

namespace Meadow.Testing;

/// <summary>
/// Starts a program a test sends signals to, with SIGINT at its default as a shell's foreground job has it: a test
/// run started as a background job has SIGINT ignored, every child keeps that, and a Ctrl+C would never reach the
/// program. GNU env resets it, then runs the program in its own process (same id).
/// </summary>
internal static class ForegroundProcess
{
    public static ProcessStartInfo Info(string program, params IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--default-signal=INT");
        info.ArgumentList.Add(program);
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        return info;
    }
}
