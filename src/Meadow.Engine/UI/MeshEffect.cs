namespace Meadow.Engine.UI;

/// <summary>
/// Changes the mesh of the UI graphic on the same object each time it is rebuilt. Effects run after the graphic
/// filled the mesh, in component order; only enabled effects run, unless an effect says it runs regardless
/// (<see cref="RunsWhenDisabled"/>). Main thread, inside the UI pass.
/// </summary>
public abstract class MeshEffect : Behaviour
{
    /// <summary>The graphic on this object, if any.</summary>
    protected Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    /// <summary>True for an effect that rewrites every mesh it is handed, enabled or not.</summary>
    public virtual bool RunsWhenDisabled => false;

    /// <summary>Reads and rewrites <paramref name="mesh"/>.</summary>
    public abstract void ModifyMesh(MeshBuilder mesh);

    protected override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected override void OnDisabled() => Graphic?.SetVerticesDirty();
}
