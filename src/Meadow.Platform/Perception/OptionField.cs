namespace Meadow.Platform.Perception;

/// <summary>
/// One field of an options message: its wire number, its text name, its kind, and how to read and write it on
/// the message. <paramref name="EnumNames"/> lists the names of an enum field's values by number.
/// </summary>
public sealed record OptionField(int Number, string Name, OptionFieldKind Kind, Func<object> Get, Action<object> Set, string[]? EnumNames = null);
