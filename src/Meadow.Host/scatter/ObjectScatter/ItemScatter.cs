using Meadow.Engine;

namespace ObjectScatter;

/// <summary>A template the scatter copies; entries are chosen uniformly, <see cref="chance"/> is stored only.</summary>
public struct ItemScatter
{
    public SceneObject? template;

    public float chance;
}
