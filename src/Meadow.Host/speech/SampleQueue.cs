namespace Meadow.Host.Speech;

/// <summary>
/// The bounded first-in first-out float queue between the socket handler (main thread, producer) and the audio
/// reader (audio thread, consumer). One lock guards each append and each buffer fill; the ring grows by doubling
/// up to its capacity and never shrinks, so the reader side never allocates.
/// </summary>
internal sealed class SampleQueue
{
    private const int InitialCapacity = 16 * 1024;

    private readonly object _gate = new();
    private readonly int _capacity;
    private float[] _ring;
    private int _head;
    private int _count;

    // Silence the reader padded with since it last took a sample: the tail of what it handed out.
    private int _trailingSilence;

    public SampleQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
        _ring = new float[Math.Min(capacity, InitialCapacity)];
    }

    public int Capacity => _capacity;

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>Appends as many of <paramref name="samples"/> as fit; returns how many were taken.</summary>
    public int Enqueue(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            int accepted = Math.Min(samples.Length, _capacity - _count);
            if (accepted <= 0)
            {
                return 0;
            }

            EnsureRoom(_count + accepted);
            int tail = (_head + _count) % _ring.Length;
            int first = Math.Min(accepted, _ring.Length - tail);
            samples[..first].CopyTo(_ring.AsSpan(tail));
            samples[first..accepted].CopyTo(_ring);
            _count += accepted;
            return accepted;
        }
    }

    /// <summary>Fills <paramref name="buffer"/> from the front of the queue, then with silence. Audio thread.</summary>
    public void TakeInto(Span<float> buffer)
    {
        if (buffer.IsEmpty)
        {
            return;
        }

        lock (_gate)
        {
            int taken = Math.Min(buffer.Length, _count);
            int first = Math.Min(taken, _ring.Length - _head);
            _ring.AsSpan(_head, first).CopyTo(buffer);
            _ring.AsSpan(0, taken - first).CopyTo(buffer[first..]);
            _head = (_head + taken) % _ring.Length;
            _count -= taken;
            buffer[taken..].Clear();
            _trailingSilence = taken > 0 ? buffer.Length - taken : _trailingSilence + buffer.Length;
        }
    }

    /// <summary>
    /// Puts back, ahead of everything queued, samples the reader handed out that were never played; the silence it
    /// padded the end of them with is dropped. As many as fit go back; returns how many did not.
    /// </summary>
    public int Return(ReadOnlySpan<float> unplayed)
    {
        lock (_gate)
        {
            int padded = Math.Min(_trailingSilence, unplayed.Length);
            _trailingSilence = 0;
            ReadOnlySpan<float> samples = unplayed[..^padded];
            int accepted = Math.Max(0, Math.Min(samples.Length, _capacity - _count));
            if (accepted == 0)
            {
                return samples.Length;
            }

            EnsureRoom(_count + accepted);
            _head = (_head - accepted + _ring.Length) % _ring.Length;
            int first = Math.Min(accepted, _ring.Length - _head);
            samples[..first].CopyTo(_ring.AsSpan(_head));
            samples[first..accepted].CopyTo(_ring);
            _count += accepted;
            return samples.Length - accepted;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _head = 0;
            _count = 0;
            _trailingSilence = 0;
        }
    }

    private void EnsureRoom(int needed)
    {
        if (needed <= _ring.Length)
        {
            return;
        }

        int size = _ring.Length;
        while (size < needed)
        {
            size = (int)Math.Min((long)size * 2, _capacity);
        }

        var grown = new float[size];
        int first = Math.Min(_count, _ring.Length - _head);
        _ring.AsSpan(_head, first).CopyTo(grown);
        _ring.AsSpan(0, _count - first).CopyTo(grown.AsSpan(first));
        _ring = grown;
        _head = 0;
    }
}
