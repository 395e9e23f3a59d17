using System.Reflection;
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Platform.Assets;
using Meadow.Platform.Events;
using Meadow.Platform.Singletons;

namespace Meadow.Host.Boot;

/// <summary>Starts the hot-update flow: initialises the event, singleton and asset systems and runs the patch manager.</summary>
public class HotUpdateManager : Behaviour
{
    public static HotUpdateManager? Instance;

    /// <summary>Loaded logic modules by their listed name (filled by the module loading state).</summary>
    public Dictionary<string, Assembly> HotUpdateAssemblies = [];

    public RectTransform? PatchWindowCanvas;

    public PlayMode PlayMode;

    protected override void OnCreated()
    {
        Instance = this;
        PatchWindowCanvas = GetComponentInChildren<RectTransform>(true);
        HotUpdateAssemblies = [];
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void StartHotUpdate(PlayMode playMode)
    {
        PlayMode = playMode;
        Log.Info(string.Format("资源系统运行模式：{0}", playMode));
        EventDispatcher.Initialize();
        SingletonSystem.Initialize();
        AssetBundles.Initialize();
        AssetBundles.SetOperationTimeSlice(30);
        SingletonSystem.CreateSingleton<PatchManager>(0);
        PatchManager.Instance.Run(PlayMode);
    }

    public Task OnCreate(object? createParam)
    {
        HotUpdateAssemblies = [];
        return Task.CompletedTask;
    }

    public Task OnUpdate() => Task.CompletedTask;
}
