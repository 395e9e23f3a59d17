using Meadow.Engine;

namespace Meadow.Host.DevTools;

public static partial class ShellHelper
{
    /// <summary>
    /// The handle of one shell run, returned before the run starts. Events may have several subscribers;
    /// subscribing is lock-free and safe from any thread. Every event of a run is raised, in order, on the run's own
    /// pool thread, never on the main thread: a subscriber that touches engine objects hands the work back to the
    /// main thread itself, and events raised before it attached are not delivered to it. Error lines go to the log
    /// of the player current when the run was queued (the global log without one).
    /// </summary>
    public sealed class ShellRequest
    {
        private readonly Player? _player;
        private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private volatile bool _finished;

        internal ShellRequest(Player? player) => _player = player;

        /// <summary>A line of output: type 0 for standard output, 1 for standard error.</summary>
        public event Action<int, string>? onLog;

        /// <summary>The run finished and failed: it printed an error line, exited with a non-zero code, timed out or printed too much.</summary>
        public event Action? onError;

        /// <summary>The run finished with exit code 0 and no error line.</summary>
        public event Action? onDone;

        /// <summary>The process's exit code once the run finished; null before, or when it could not be run.</summary>
        public int? ExitCode { get; private set; }

        /// <summary>True when the run was killed at its time-out.</summary>
        public bool TimedOut { get; private set; }

        /// <summary>True when the run was killed for printing more than its output cap.</summary>
        public bool OutputTruncated { get; private set; }

        /// <summary>Why the run could not be prepared, started or read (also in the exception log); null otherwise.</summary>
        public Exception? Failure { get; private set; }

        /// <summary>True once the final event (or the failure) has been delivered.</summary>
        public bool IsFinished => _finished;

        /// <summary>Completes once the run is over and its events were delivered; it never faults.</summary>
        public Task Completion => _completion.Task;

        /// <summary>Raises <see cref="onLog"/>; an error line (type 1) also goes to the error log. Thread of the events.</summary>
        public void Log(int type, string log)
        {
            if (type == 1)
            {
                Logger.Error(log);
            }

            onLog?.Invoke(type, log);
        }

        /// <summary>Raises <see cref="onDone"/>.</summary>
        public void NotifyDone() => onDone?.Invoke();

        /// <summary>Raises <see cref="onError"/>.</summary>
        public void Error() => onError?.Invoke();

        private Logger Logger => _player?.Logger ?? Meadow.Engine.Logger.Global;

        internal void Finish(int exitCode, bool timedOut, bool truncated, int errorLines, ShellLimits limits)
        {
            ExitCode = exitCode;
            TimedOut = timedOut;
            OutputTruncated = truncated;
            if (timedOut)
            {
                Logger.Error($"Shell command timed out after {limits.Timeout.TotalSeconds:0.###} s; its processes were killed.");
            }
            else if (truncated)
            {
                Logger.Error($"Shell command printed more than {limits.MaxOutputChars} characters; its processes were killed.");
            }
            else if (exitCode != 0 && errorLines == 0)
            {
                Logger.Error($"Shell command exited with code {exitCode}.");
            }

            if (timedOut || truncated || errorLines > 0 || exitCode != 0)
            {
                onError?.Invoke();
            }
            else
            {
                onDone?.Invoke();
            }

            _finished = true;
            _completion.TrySetResult();
        }

        internal void Fail(Exception e)
        {
            Logger.Exception(e);
            Failure = e;
            _finished = true;
            _completion.TrySetResult();
        }
    }
}
