using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Quorvane.FiniteStateMachineDemos.TechnicalDemo;

/// <summary>Colours the three renderers of the flat technical demo: blue while a state is current, white otherwise. Main thread.</summary>
public sealed class DisplayManager : Behaviour
{
    [Serialized]
    internal MeshRenderer? _A;

    [Serialized]
    internal MeshRenderer? _B;

    [Serialized]
    internal MeshRenderer? _C;

    public void EnableA() => Paint(_A, Color.Blue);

    public void EnableB() => Paint(_B, Color.Blue);

    public void EnableC() => Paint(_C, Color.Blue);

    public void DisableA() => Paint(_A, Color.White);

    public void DisableB() => Paint(_B, Color.White);

    public void DisableC() => Paint(_C, Color.White);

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
