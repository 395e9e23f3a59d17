using System.Collections;
using System.Globalization;
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// Runs a routine on a host behaviour with a time-out and keeps what it yielded last: a routine yielding this waits
/// until the inner routine ends (<see cref="isDone"/>, with <see cref="result"/>) or fails (<see cref="isError"/>,
/// with <see cref="error"/>: its own exception, or "{0}ms has passed"). It never rethrows. The time-out is measured
/// in unscaled frame time from the driver's first step. Main thread.
/// </summary>
public class WaitForResult : YieldInstruction
{
    private readonly Behaviour _runner;
    private readonly IEnumerator _inner;
    private readonly long _timeoutMillisec;
    private readonly Routine? _driver;
    private object? tmpResult;

    public WaitForResult(Behaviour runner, IEnumerator inner, long timeoutMillisec = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(inner);
        _runner = runner;
        _inner = inner;
        _timeoutMillisec = timeoutMillisec;
        _driver = runner.StartRoutine(Run());
    }

    public object? result { get; private set; }

    public bool isDone { get; private set; }

    public bool isError { get; private set; }

    public Exception? error { get; private set; }

    public bool keepWaiting => !isDone && !isError;

    public override bool KeepWaiting => keepWaiting;

    /// <summary>The behaviour hosting the inner routine.</summary>
    public Behaviour runner => _runner;

    public virtual void Done(object? result)
    {
        this.result = result;
        isDone = true;
    }

    private IEnumerator Run()
    {
        Player player = _runner.Player!;
        double startedAt = player.Time.RealtimeSinceStartup;
        var stack = new Stack<IEnumerator>();
        stack.Push(_inner);
        while (true)
        {
            object? yielded;
            try
            {
                double elapsed = (player.Time.RealtimeSinceStartup - startedAt) * 1000.0;
                if (elapsed > _timeoutMillisec)
                {
                    throw new TimeoutException(string.Format(CultureInfo.InvariantCulture, "{0}ms has passed", (long)elapsed));
                }

                // Nested routines are stepped here rather than by the engine, so their exceptions land in `error` too.
                bool moved;
                while (true)
                {
                    moved = stack.Peek().MoveNext();
                    if (!moved)
                    {
                        stack.Pop();
                        if (stack.Count == 0)
                        {
                            break;
                        }

                        continue;
                    }

                    if (stack.Peek().Current is IEnumerator nested)
                    {
                        stack.Push(nested);
                        continue;
                    }

                    break;
                }

                if (!moved)
                {
                    Done(tmpResult);
                    yield break;
                }

                yielded = stack.Peek().Current;
                tmpResult = yielded;
            }
            catch (Exception e)
            {
                error = e;
                isError = true;
                yield break;
            }

            yield return yielded;
        }
    }

    /// <summary>Stops the driver (used when the host goes away before the result).</summary>
    public void Cancel() => _driver?.Stop();
}
