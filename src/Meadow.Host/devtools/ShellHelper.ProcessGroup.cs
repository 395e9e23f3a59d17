using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Meadow.Host.DevTools;

/// <summary>
/// The shell starts as the leader of a process group of its own (through "setsid"), so that children it leaves
/// running in the background, which keep its output pipes open and are re-parented when it exits, are killed with
/// it: on time-out, on too much output and when the run ends.
/// </summary>
public static partial class ShellHelper
{
    private const string SessionStarter = "setsid";

    private static ProcessStartInfo GroupStartInfo(string cmd)
    {
        var info = new ProcessStartInfo(OperatingSystem.IsWindows() ? shellApp : SessionStarter);
        if (!OperatingSystem.IsWindows())
        {
            info.ArgumentList.Add(shellApp);
        }

        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(cmd);
        return info;
    }

    /// <summary>Kills every process left in the run's group; the shell itself may already have exited.</summary>
    private static void KillGroup(Process process)
    {
        if (!OperatingSystem.IsWindows())
        {
            int pid;
            try
            {
                pid = process.Id;
            }
            catch (InvalidOperationException)
            {
                return;
            }

            _ = NativeMethods.kill(-pid, NativeMethods.SIGKILL);
        }

        Kill(process);
    }

    private static class NativeMethods
    {
        public const int SIGKILL = 9;

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable SYSLIB1054 // A plain call with ints: the generated form would need unsafe code in this assembly.
        public static extern int kill(int pid, int sig);
#pragma warning restore SYSLIB1054
    }
}
