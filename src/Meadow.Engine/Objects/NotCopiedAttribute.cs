namespace Meadow.Engine;

/// <summary>Marks a component field that instantiation leaves at its default in the copy (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute
{
}
