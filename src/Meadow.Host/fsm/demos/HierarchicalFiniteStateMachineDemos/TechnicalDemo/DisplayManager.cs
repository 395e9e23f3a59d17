using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Quorvane.HierarchicalFiniteStateMachineDemos.TechnicalDemo;

/// <summary>
/// Colours the renderers of the hierarchical technical demo: A, B and C blue while current, the sub-states of
/// B cyan while current, every one white otherwise. Main thread.
/// </summary>
public sealed class DisplayManager : Behaviour
{
    private static readonly Color s_subColour = new(0f, 1f, 1f, 1f);

    [Serialized]
    internal MeshRenderer? _A;

    [Serialized]
    internal MeshRenderer? _B;

    [Serialized]
    internal MeshRenderer? _C;

    [Serialized]
    internal MeshRenderer? _SubA;

    [Serialized]
    internal MeshRenderer? _SubB;

    [Serialized]
    internal MeshRenderer? _SubC;

    public void EnableA() => Paint(_A, Color.Blue);

    public void EnableB() => Paint(_B, Color.Blue);

    public void EnableC() => Paint(_C, Color.Blue);

    public void EnableSubA() => Paint(_SubA, s_subColour);

    public void EnableSubB() => Paint(_SubB, s_subColour);

    public void EnableSubC() => Paint(_SubC, s_subColour);

    public void DisableA() => Paint(_A, Color.White);

    public void DisableB() => Paint(_B, Color.White);

    public void DisableC() => Paint(_C, Color.White);

    public void DisableSubA() => Paint(_SubA, Color.White);

    public void DisableSubB() => Paint(_SubB, Color.White);

    public void DisableSubC() => Paint(_SubC, Color.White);

    private static void Paint(MeshRenderer? renderer, Color colour)
    {
        if (renderer is null)
        {
            return;
        }

        // The renderer's own material copy, so recolouring one object leaves the others alone.
        Material material = renderer.Material ?? (renderer.Material = new Material());
        material.Color = colour;
    }
}
