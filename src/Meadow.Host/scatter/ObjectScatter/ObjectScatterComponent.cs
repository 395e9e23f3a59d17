using Meadow.Engine;

namespace ObjectScatter;

/// <summary>Base of the scatter and its path: editor panel state only. Main thread.</summary>
public abstract class ObjectScatterComponent : Behaviour
{
    /// <summary>Which foldouts of the editor panel are open.</summary>
    public bool[] inspectorFoldoutToggles = new bool[20];
}
