using Google.FlatBuffers;

namespace cfg;

/// <summary>Checks the table builders run in place of the runtime's own, which have known gaps.</summary>
internal static class TableBuilderChecks
{
    /// <summary>
    /// Fails unless the just-ended table at <paramref name="table"/> has the field at vtable offset
    /// <paramref name="field"/>. The runtime's own check reads the slot without looking at the vtable's length; the
    /// builder trims absent trailing fields from the vtable, so a missing field in the last slot was read from the
    /// bytes after the vtable and could pass. Same exception and message as the runtime's check.
    /// </summary>
    public static void Required(FlatBufferBuilder builder, int table, int field)
    {
        ByteBuffer bb = builder.DataBuffer;
        int tableStart = bb.Length - table;
        int vtableStart = tableStart - bb.GetInt(tableStart);
        int vtableSize = bb.GetShort(vtableStart);
        if (field >= vtableSize || bb.GetShort(vtableStart + field) == 0)
        {
            throw new InvalidOperationException("FlatBuffers: field " + field + " must be set");
        }
    }

    /// <summary>Writes a vector of table offsets element by element: offsets are relative to where each is written, so a byte copy is wrong.</summary>
    public static VectorOffset CreateOffsetVector<T>(FlatBufferBuilder builder, ReadOnlySpan<Offset<T>> data)
        where T : struct
    {
        builder.StartVector(4, data.Length, 4);
        for (int i = data.Length - 1; i >= 0; i--)
        {
            builder.AddOffset(data[i].Value);
        }

        return builder.EndVector();
    }

    public static NotSupportedException RawOffsetBlock(string table) =>
        new($"A vector of {table} tables cannot be written from raw bytes: table offsets are position-relative. Use the offset-array form.");

    /// <summary>Runs the verifier over a plain buffer starting at the buffer's position.</summary>
    public static bool Verify(ByteBuffer bb, Func<TableVerifier, long, bool> verifyRoot) => TableVerifier.VerifyBuffer(bb, verifyRoot);
}
