namespace Meadow.Engine;

/// <summary>Lets a component finish its own copy after instantiation copied its fields (engine-owned state, e.g. a rect transform's layout).</summary>
public interface ICopyHook
{
    void AfterCopy(Component copy, Func<object?, object?> remap);
}
