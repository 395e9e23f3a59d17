using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>Builds a solution and its annotation layers in code, as scene content does. Main thread.</summary>
public static class SolutionParts
{
    /// <summary>
    /// An inactive object named "Solution" holding a texture frame pool, a <typeparamref name="TRunner"/> and a
    /// <typeparamref name="TSolution"/> wired to both; wire the screen and layers, then activate the object.
    /// </summary>
    public static TSolution AddSolution<TSolution, TRunner>(RunningMode mode, string name = ModalContents.SolutionObjectName)
        where TSolution : ImageSourceSolution<TRunner>
        where TRunner : Behaviour, IGraphRunner
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        TextureFramePool pool = obj.AddComponent<TextureFramePool>();
        TRunner runner = obj.AddComponent<TRunner>();
        TSolution solution = obj.AddComponent<TSolution>();
        solution.graphRunner = runner;
        solution.textureFramePool = pool;
        solution.runningMode = mode;
        return solution;
    }

    /// <summary>An annotation layer stretched over <paramref name="parent"/> (the screen), drawn above the layers added before it.</summary>
    public static TLayer AddLayer<TLayer>(Transform parent, string? name = null)
        where TLayer : Behaviour
    {
        var obj = new SceneObject(name ?? typeof(TLayer).Name, typeof(RectTransform));
        obj.Transform.SetParent(parent, false);
        ((RectTransform)obj.Transform).Stretch();
        return obj.AddComponent<TLayer>();
    }

    /// <summary>A stretched, empty UI rectangle under <paramref name="parent"/> (an area other layers are placed in).</summary>
    public static RectTransform AddArea(Transform parent, string name)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.Transform.SetParent(parent, false);
        var rect = (RectTransform)obj.Transform;
        rect.Stretch();
        return rect;
    }
}
