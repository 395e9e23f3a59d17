using System.Collections;

namespace Meadow.Engine;

/// <summary>
/// A running resumable routine: an iterator stepped by the player loop. Yield <c>null</c> for the next frame,
/// a <see cref="YieldInstruction"/>, <see cref="WaitEndOfFrame.Instance"/>, a nested <see cref="IEnumerator"/>,
/// another <see cref="Routine"/> or a <see cref="Task"/> to wait on it. An exception ends the whole chain and is
/// logged once. Yielding a routine handle waits for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Player _player;
    private object? _waitingOn;
    private int _resumeAfterFrame;

    internal Routine(Player player, IEnumerator body, Behaviour? owner)
    {
        _player = player;
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour? Owner { get; }

    public bool IsRunning => !IsDone;

    public bool IsDone { get; private set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Fault { get; private set; }

    /// <summary>Stops the routine; safe from inside its own step.</summary>
    public void Stop() => Finish();

    internal bool WaitsForEndOfFrame => ReferenceEquals(_waitingOn, WaitEndOfFrame.Instance);

    /// <summary>Steps the routine if what it waits on is over. Runs on the main thread.</summary>
    internal void Tick(bool endOfFrame)
    {
        if (IsDone)
        {
            return;
        }

        if (endOfFrame != WaitsForEndOfFrame)
        {
            return;
        }

        if (!Ready())
        {
            return;
        }

        _waitingOn = null;
        Advance();
    }

    internal void Advance()
    {
        while (!IsDone)
        {
            IEnumerator top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fault = e;
                _player.Logger.Exception(e, Owner);
                Finish();
                return;
            }

            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }

                continue;
            }

            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    Suspend(null);
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other when other.IsDone:
                    continue;
                case Routine other:
                    Suspend(other);
                    return;
                case YieldInstruction instruction:
                    instruction.Begin(_player);
                    Suspend(instruction);
                    return;
                case WaitEndOfFrame:
                    _waitingOn = WaitEndOfFrame.Instance;
                    _resumeAfterFrame = _player.Time.FrameCount - 1;
                    return;
                case Task task when task.IsCompleted:
                    continue;
                default:
                    Suspend(yielded);
                    return;
            }
        }
    }

    private void Suspend(object? on)
    {
        _waitingOn = on;
        _resumeAfterFrame = _player.Time.FrameCount;
    }

    private bool Ready()
    {
        if (_player.Time.FrameCount <= _resumeAfterFrame)
        {
            return false;
        }

        return _waitingOn switch
        {
            null => true,
            Routine r => r.IsDone,
            YieldInstruction y => !y.KeepWaiting,
            Task t => t.IsCompleted,
            _ => true,
        };
    }

    private void Finish()
    {
        IsDone = true;
        _waitingOn = null;
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    _player.Logger.Exception(e, Owner);
                }
            }
        }
    }
}
