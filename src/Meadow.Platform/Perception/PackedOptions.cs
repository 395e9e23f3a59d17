/*
 * Carries an options message as wire bytes plus a type URL, so one list can hold different option
 * types. Pack and TryUnpack convert from and to typed messages, matching on the name after the
 * URL's last slash. FromText creates the named type through OptionsRegistry, fills it from text
 * and packs it.
 */
namespace Meadow.Platform.Perception;

/// <summary>A packed options message of any type: its type URL and its wire bytes.</summary>
public sealed class PackedOptions
{
    private const string UrlPrefix = "type.googleapis.com/";

    public PackedOptions(string typeUrl, byte[] value)
    {
        TypeUrl = typeUrl;
        Value = value;
    }

    public string TypeUrl { get; }

    public byte[] Value { get; }

    public static PackedOptions Pack(OptionsMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new PackedOptions(UrlPrefix + message.FullName, message.ToByteArray());
    }

    /// <summary>True (with the message) when this holds a <typeparamref name="T"/>.</summary>
    public bool TryUnpack<T>(out T message)
        where T : OptionsMessage, new()
    {
        // On a name mismatch the caller still receives this new, unfilled instance, not null.
        message = new T();
        string name = TypeUrl[(TypeUrl.LastIndexOf('/') + 1)..];
        if (name != message.FullName)
        {
            return false;
        }

        message.MergeFrom(Value);
        return true;
    }

    public PackedOptions Clone() => new(TypeUrl, (byte[])Value.Clone());

    internal static PackedOptions FromText(TextMessage text, TextField at)
    {
        if (text.Fields.Count != 1 || !text.Fields[0].Name.StartsWith('['))
        {
            throw TextMessage.Fault(at, "holds one [type.googleapis.com/Name] entry");
        }

        TextField entry = text.Fields[0];
        // Strips the brackets, then everything up to the last slash:
        // "[type.googleapis.com/LandmarksFromRegionOptions]" becomes "LandmarksFromRegionOptions".
        // Pack later writes its own prefix, whatever the text used.
        string name = entry.Name[1..^1];
        name = name[(name.LastIndexOf('/') + 1)..];
        OptionsMessage message = OptionsRegistry.Create(name) ?? throw TextMessage.Fault(entry, $"names unknown options '{name}'");
        message.MergeFrom(TextMessage.ToMessage(entry));
        return Pack(message);
    }
}
