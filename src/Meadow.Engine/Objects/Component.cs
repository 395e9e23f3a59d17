namespace Meadow.Engine;

/// <summary>
/// A part of a scene object. Components are made only by <see cref="SceneObject.AddComponent{T}"/> (or by
/// instantiation) and need a public or non-public parameterless constructor.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object carrying this component.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public new string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>The player the owning object lives in, or null for detached objects.</summary>
    public Player? Player => _sceneObject?.Player;

    internal override Player? OwningPlayer => _sceneObject?.Player;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called by the owning object's teardown or by destroying this component alone.</summary>
    internal virtual void TearDownComponent()
    {
    }

    protected override void OnTeardown()
    {
        TearDownComponent();
        _sceneObject?.RemoveComponentEntry(this);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
