using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>The base of every settings dialog: it lives under the modal panel and closes through it. Main thread.</summary>
public class ModalContents : Behaviour
{
    public const string SolutionObjectName = "Solution";

    protected Modal GetModal() => Transform.Parent?.SceneObject.GetComponent<Modal>()
        ?? throw new InvalidOperationException($"{GetType().Name} is not shown on a modal panel");

    public virtual void Exit() => GetModal().Close();

    /// <summary>Finds the control of type <typeparamref name="TControl"/> at <paramref name="path"/> below the dialog.</summary>
    protected TControl FindControl<TControl>(string path)
        where TControl : class =>
        Transform.Find(path)?.SceneObject.GetComponent<TControl>()
            ?? throw new InvalidOperationException($"{GetType().Name}: no {typeof(TControl).Name} at \"{path}\"");

    /// <summary>The solution component of the scene object named "Solution".</summary>
    protected TSolution? FindSolution<TSolution>()
        where TSolution : class =>
        Player?.Scenes.FindObject(SolutionObjectName)?.GetComponent<TSolution>();
}
