namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// Reads the variable-length numbers of a tree-ensemble file: an integer is a control byte (low four bits the count
/// of little-endian magnitude bytes that follow, top bit the sign) and its bytes; a float is an integer mantissa and an
/// integer power-of-two exponent; a matrix is its row and column counts (negated in the current form) and its values.
/// </summary>
internal sealed class EnsembleReader
{
    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[1 << 16];
    private int _length;
    private int _next;
    private long _consumed;

    public EnsembleReader(Stream stream) => _stream = stream;

    /// <summary>Bytes read so far.</summary>
    public long Position => _consumed + _next;

    public long Integer()
    {
        long at = Position;
        byte control = Byte();
        int count = control & 0x0f;
        if (count > 8 || (control & 0x70) != 0)
        {
            throw new InvalidDataException($"Corrupt number at byte {at}: control byte 0x{control:x2}");
        }

        ulong magnitude = 0;
        for (int i = 0; i < count; i++)
        {
            magnitude |= (ulong)Byte() << (8 * i);
        }

        if (magnitude > long.MaxValue)
        {
            throw new InvalidDataException($"Corrupt number at byte {at}: out of range");
        }

        return (control & 0x80) != 0 ? -(long)magnitude : (long)magnitude;
    }

    /// <summary>A non-negative integer no larger than <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        long at = Position;
        long value = Integer();
        return value >= 0 && value <= max
            ? (int)value
            : throw new InvalidDataException($"Corrupt {what} at byte {at}: {value} is outside 0..{max}");
    }

    public float Float()
    {
        long at = Position;
        long mantissa = Integer();
        long exponent = Integer();
        float value = exponent is >= -2000 and <= 2000 ? (float)Math.ScaleB(mantissa, (int)exponent) : float.NaN;
        return float.IsFinite(value) ? value : throw new InvalidDataException($"Corrupt number at byte {at}: not a finite float");
    }

    /// <summary>A column (N×1) matrix of at most <paramref name="max"/> values.</summary>
    public float[] Column(int max, string what)
    {
        int length = ColumnLength(max, what);
        float[] values = new float[length];
        for (int i = 0; i < length; i++)
        {
            values[i] = Float();
        }

        return values;
    }

    /// <summary>A column matrix of exactly <paramref name="into"/>'s length, read into it.</summary>
    public void ColumnInto(Span<float> into, string what)
    {
        long at = Position;
        int length = ColumnLength(into.Length, what);
        if (length != into.Length)
        {
            throw new InvalidDataException($"Corrupt {what} at byte {at}: {length} values where {into.Length} belong");
        }

        for (int i = 0; i < length; i++)
        {
            into[i] = Float();
        }
    }

    /// <summary>Fails unless the stream has no bytes left.</summary>
    public void ExpectEnd()
    {
        if (_next < _length || Fill())
        {
            throw new InvalidDataException($"Unexpected bytes after the predictor's end at byte {Position}");
        }
    }

    private int ColumnLength(int max, string what)
    {
        long at = Position;
        long rows = Math.Abs(Integer());
        long cols = Math.Abs(Integer());
        return cols == 1 && rows <= max
            ? (int)rows
            : throw new InvalidDataException($"Corrupt {what} at byte {at}: a {rows}x{cols} matrix, not a column of up to {max} values");
    }

    private byte Byte()
    {
        if (_next == _length && !Fill())
        {
            throw new InvalidDataException($"The shape predictor data ends early, at byte {Position}");
        }

        return _buffer[_next++];
    }

    private bool Fill()
    {
        _consumed += _length;
        _next = 0;
        _length = _stream.Read(_buffer, 0, _buffer.Length);
        return _length > 0;
    }
}
