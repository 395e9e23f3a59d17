namespace Meadow.Engine;

/// <summary>
/// A field value that copies itself when its component is instantiated (event lists, settings records).
/// <paramref name="remap"/> maps an object of the template tree to its copy and returns anything else unchanged.
/// </summary>
public interface IInstanceCopy
{
    object CopyForInstance(Func<object?, object?> remap);
}
