namespace Meadow.Engine;

/// <summary>
/// Marks a non-public component field as part of the component's data: instantiation copies it and the template
/// format reads and writes it, as it does public fields and public auto-properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
