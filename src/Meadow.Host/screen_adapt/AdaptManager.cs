// Screen adaptation: UI and scene objects carry a landscape and a portrait configuration and switch between them
// when the screen turns (landscape = height < width, so a square screen is portrait). AdaptManager polls the
// screen size once a frame; on a turn every registered adapter first gets OnChange (its new config applied), then
// every adapter gets OnLandscape or OnPortrait, each in registration order. Adapters derive from
// AdaptBase<TConfig, TComponent> and register with AdaptManager.Instance when they are created, so the manager must
// exist first. The nine adapters (Animator, Callback, CallbackImage, Camera, Canvas, GridLayoutGroup,
// RectTransform, ScrollRect, Transform) each adapt one kind of component; AdaptSampleScene shows them together.
// Everything runs on the main thread.
using Meadow.Engine;

namespace ScreenAdapt;

/// <summary>Watches the screen every frame and notifies the registered adapters when its orientation changes.</summary>
public class AdaptManager : Behaviour
{
    private readonly List<IAdaptBase> adaptBases = [];
    private bool currentIsLandscape;

    /// <summary>The last manager created in the current player (null when none, or once it is destroyed).</summary>
    public static AdaptManager? Instance
    {
        get => Player.CurrentOrNull?.Services.Find<Slot>()?.Manager;
        private set
        {
            if (Player.CurrentOrNull is { } player)
            {
                player.Services.Get(static _ => new Slot()).Manager = value;
            }
        }
    }

    /// <summary>The adapters in registration order.</summary>
    public IReadOnlyList<IAdaptBase> Registered => adaptBases;

    /// <summary>True when the screen is wider than it is high. Main thread.</summary>
    public static bool IsLandscape() => CurrentScreen.Height < CurrentScreen.Width;

    /// <summary>Adds <paramref name="adapter"/> and applies the present orientation to it; a second call does nothing.</summary>
    public void Register(IAdaptBase adapter)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        if (adaptBases.Contains(adapter))
        {
            return;
        }

        adaptBases.Add(adapter);
        CallFunction(adapter);
    }

    /// <summary>Drops <paramref name="adapter"/> if registered; the others keep their order.</summary>
    public void Remove(IAdaptBase adapter) => adaptBases.Remove(adapter);

    protected override void OnCreated()
    {
        Instance = this;
        currentIsLandscape = IsLandscape();
    }

    protected override void OnFrame()
    {
        bool landscape = CurrentScreen.Height < CurrentScreen.Width;
        if (landscape == currentIsLandscape)
        {
            return;
        }

        currentIsLandscape = landscape;
        CallFunction(null);
    }

    protected override void OnDestroyed()
    {
        // Adapters created after this manager is gone stay unregistered instead of joining a dead list.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void CallFunction(IAdaptBase? one)
    {
        // A snapshot: an adapter's config may create or destroy other adapters while the turn is applied.
        IAdaptBase[] targets = one is null ? [.. adaptBases] : [one];
        foreach (IAdaptBase adapter in targets)
        {
            Guarded(adapter, static a => a.OnChange());
        }

        foreach (IAdaptBase adapter in targets)
        {
            Guarded(adapter, currentIsLandscape ? static a => a.OnLandscape() : static a => a.OnPortrait());
        }
    }

    // One adapter that fails must not keep the others from turning.
    private void Guarded(IAdaptBase adapter, Action<IAdaptBase> call)
    {
        try
        {
            call(adapter);
        }
        catch (Exception e)
        {
            Player?.Logger.Exception(e, adapter);
        }
    }

    private sealed class Slot
    {
        public AdaptManager? Manager { get; set; }
    }
}
