using Google.Protobuf;

namespace Meadow.Platform.Perception;

/// <summary>
/// Base of the calculator options messages. A subclass lists its fields once (<see cref="Fields"/>); the base
/// reads and writes them in the protocol-buffer wire format (through the Google.Protobuf coded streams) and in
/// text format. Options travel inside <see cref="CalculatorOptions"/> as extensions and inside
/// <see cref="PackedOptions"/> as packed messages, both as wire bytes.
/// </summary>
public abstract class OptionsMessage
{
    /// <summary>The message's full name, used in text as "[Name.ext]" and in packed type URLs.</summary>
    public abstract string FullName { get; }

    /// <summary>The fields in number order.</summary>
    protected abstract IReadOnlyList<OptionField> Fields { get; }

    public byte[] ToByteArray()
    {
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        foreach (OptionField field in Fields)
        {
            object value = field.Get();
            switch (field.Kind)
            {
                case OptionFieldKind.Float:
                    output.WriteTag(field.Number, WireFormat.WireType.Fixed32);
                    output.WriteFloat((float)value);
                    break;
                case OptionFieldKind.Double:
                    output.WriteTag(field.Number, WireFormat.WireType.Fixed64);
                    output.WriteDouble((double)value);
                    break;
                case OptionFieldKind.Int32:
                case OptionFieldKind.Enum:
                    output.WriteTag(field.Number, WireFormat.WireType.Varint);
                    output.WriteInt32((int)value);
                    break;
                case OptionFieldKind.Bool:
                    output.WriteTag(field.Number, WireFormat.WireType.Varint);
                    output.WriteBool((bool)value);
                    break;
                case OptionFieldKind.String:
                    output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                    output.WriteString((string)value);
                    break;
            }
        }

        output.Flush();
        return buffer.ToArray();
    }

    /// <summary>Merges wire bytes into this message; unknown fields are skipped.</summary>
    public void MergeFrom(byte[] data)
    {
        var input = new CodedInputStream(data);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            OptionField? field = FindField(number);
            if (field is null)
            {
                input.SkipLastField();
                continue;
            }

            switch (field.Kind)
            {
                case OptionFieldKind.Float:
                    field.Set(input.ReadFloat());
                    break;
                case OptionFieldKind.Double:
                    field.Set(input.ReadDouble());
                    break;
                case OptionFieldKind.Int32:
                case OptionFieldKind.Enum:
                    field.Set(input.ReadInt32());
                    break;
                case OptionFieldKind.Bool:
                    field.Set(input.ReadBool());
                    break;
                case OptionFieldKind.String:
                    field.Set(input.ReadString());
                    break;
            }
        }
    }

    /// <summary>Merges a text-format body into this message; an unknown field is a <see cref="FormatException"/>.</summary>
    public void MergeFrom(TextMessage text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (TextField entry in text.Fields)
        {
            OptionField field = Fields.FirstOrDefault(f => f.Name == entry.Name)
                ?? throw TextMessage.Fault(entry, $"is not a field of {FullName}");
            switch (field.Kind)
            {
                case OptionFieldKind.Float:
                    field.Set(TextMessage.ToFloat(entry));
                    break;
                case OptionFieldKind.Double:
                    field.Set(TextMessage.ToDouble(entry));
                    break;
                case OptionFieldKind.Int32:
                    field.Set(TextMessage.ToInt32(entry));
                    break;
                case OptionFieldKind.Bool:
                    field.Set(TextMessage.ToBool(entry));
                    break;
                case OptionFieldKind.String:
                    field.Set(TextMessage.ToText(entry));
                    break;
                case OptionFieldKind.Enum:
                    string token = TextMessage.ToText(entry);
                    int index = Array.IndexOf(field.EnumNames ?? [], token);
                    field.Set(index >= 0 ? index : TextMessage.ToInt32(entry));
                    break;
            }
        }
    }

    private OptionField? FindField(int number)
    {
        foreach (OptionField field in Fields)
        {
            if (field.Number == number)
            {
                return field;
            }
        }

        return null;
    }
}
