using Meadow.Engine;

namespace ScreenAdapt;

/// <summary>
/// An adapter with a landscape and a portrait <typeparamref name="TConfig"/> that it applies to the
/// <typeparamref name="TComponent"/> on its own object. Subclasses override <see cref="ApplyConfig"/> and, where they
/// can, <see cref="CopyProperty"/>. All members run on the main thread.
/// </summary>
public class AdaptBase<TConfig, TComponent> : AdaptBehaviour, IAdaptBase
    where TConfig : class, new()
    where TComponent : class
{
    public const string LandscapeField = nameof(LandscapeConfig);

    public const string PortraitField = nameof(PortraitConfig);

    public const string CopyPropertyItem = "Copy Property";

    public const string ApplyConfigItem = "Apply Config";

    /// <summary>Applied while the screen is landscape.</summary>
    [Serialized]
    public TConfig? LandscapeConfig;

    /// <summary>Applied otherwise (a square screen is portrait).</summary>
    [Serialized]
    public TConfig? PortraitConfig;

    private readonly Dictionary<Type, Component?> ComponentDict = [];
    private TComponent? _mComponent;
    private AdaptManager? _registeredWith;

    /// <summary>The config of the screen's present shape (read at the call, not from the manager).</summary>
    protected TConfig? CurrentConfig => IsLandscape() ? LandscapeConfig : PortraitConfig;

    /// <summary>The adapted component, looked up once on the adapter's object.</summary>
    protected TComponent? mComponent
    {
        get
        {
            if (_mComponent is null || _mComponent is EngineObject { IsAlive: false })
            {
                _mComponent = GetBehaviour<TComponent>();
            }

            return _mComponent;
        }
    }

    public static bool IsLandscape() => AdaptManager.IsLandscape();

    public virtual void OnChange()
    {
        if (CurrentConfig is { } config)
        {
            ApplyConfig(config);
        }
    }

    public virtual void OnLandscape()
    {
    }

    public virtual void OnPortrait()
    {
    }

    public override void ApplyLandscapeConfig()
    {
        base.ApplyLandscapeConfig();
        if (LandscapeConfig is not null)
        {
            ApplyConfig(LandscapeConfig);
        }
    }

    public override void ApplyPortraitConfig()
    {
        base.ApplyPortraitConfig();
        if (PortraitConfig is not null)
        {
            ApplyConfig(PortraitConfig);
        }
    }

    /// <summary>
    /// Runs an editor context item on a config field: "Copy Property" or "Apply Config" on "LandscapeConfig" or
    /// "PortraitConfig". For tooling; this host has no editor of its own.
    /// </summary>
    public void RunEditorItem(string field, string item)
    {
        switch (field, item)
        {
            case (LandscapeField, CopyPropertyItem):
                Copy2LandscapeConfig();
                break;
            case (LandscapeField, ApplyConfigItem):
                ApplyLandscapeConfig();
                break;
            case (PortraitField, CopyPropertyItem):
                Copy2PortraitConfig();
                break;
            case (PortraitField, ApplyConfigItem):
                ApplyPortraitConfig();
                break;
            default:
                throw new ArgumentException($"No editor item \"{item}\" on field \"{field}\".", nameof(item));
        }
    }

    /// <summary>Runs the reset handler, as the editor does when the component is reset or first added. For tooling.</summary>
    public void RunReset() => Reset();

    protected override void OnCreated()
    {
        base.OnCreated();
        _registeredWith = AdaptManager.Instance;
        _registeredWith?.Register(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();

        // Leave the manager this adapter joined, even when a newer one has become Instance since.
        _registeredWith?.Remove(this);
        _registeredWith = null;
    }

    /// <summary>Reset handler: both configs filled from the component's present state.</summary>
    protected virtual void Reset()
    {
        Copy2LandscapeConfig();
        Copy2PortraitConfig();
    }

    /// <summary>Sets the component from <paramref name="config"/>.</summary>
    protected virtual void ApplyConfig(TConfig config)
    {
    }

    /// <summary>Fills <paramref name="config"/> from the component's present state.</summary>
    protected virtual void CopyProperty(TConfig config)
    {
    }

    /// <summary>Cached look-up of a component on this object; a miss is remembered too, a destroyed hit is not.</summary>
    protected T? GetBehaviour<T>()
        where T : class
    {
        Type key = typeof(T);
        if (!ComponentDict.TryGetValue(key, out Component? found) || found is { IsAlive: false })
        {
            found = SceneObject.GetComponent(key);
            ComponentDict[key] = found;
        }

        return found as T;
    }

    protected void Copy2LandscapeConfig()
    {
        LandscapeConfig ??= new TConfig();
        CopyProperty(LandscapeConfig);
    }

    protected void Copy2PortraitConfig()
    {
        PortraitConfig ??= new TConfig();
        CopyProperty(PortraitConfig);
    }

    /// <summary>The adapted component, or a warning when the object has none (the config is then skipped).</summary>
    protected bool TryComponent(out TComponent component)
    {
        TComponent? c = mComponent;
        if (c is null)
        {
            Player?.Logger.Warning($"{GetType().Name} on {Name}: no {typeof(TComponent).Name} to adapt.", this);
            component = null!;
            return false;
        }

        component = c;
        return true;
    }
}
