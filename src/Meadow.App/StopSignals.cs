using System.Runtime.InteropServices;

namespace Meadow.App;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM for the App. Once the frame loop is wired with <see cref="StopWith"/>, the first
/// signal ends the loop, so the player shuts down as on a closed window (downloads cancelled, partial files removed,
/// preferences saved), and <see cref="ExitCode"/> becomes 128 + the signal's number (130, 143). Before that, and
/// for a second signal, the default action ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Lock _gate = new();
    private Action? _stop;
    private int _exitCode;

    public StopSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    /// <summary>128 + the number of the signal that stopped the loop; 0 when none did.</summary>
    public int ExitCode
    {
        get
        {
            lock (_gate)
            {
                return _exitCode;
            }
        }
    }

    /// <summary>The signal's name for the log ("SIGINT", "SIGTERM"); null when none stopped the loop.</summary>
    public string? SignalName => ExitCode switch
    {
        130 => "SIGINT",
        143 => "SIGTERM",
        _ => null,
    };

    /// <summary>From now on a signal calls <paramref name="stop"/> (any thread) instead of ending the process.</summary>
    public void StopWith(Action stop)
    {
        lock (_gate)
        {
            _stop = stop;
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        Action? stop;
        lock (_gate)
        {
            if (_stop is null || _exitCode != 0)
            {
                return;
            }

            _exitCode = context.Signal == PosixSignal.SIGINT ? 130 : 143;
            stop = _stop;
        }

        context.Cancel = true;
        stop();
    }
}
