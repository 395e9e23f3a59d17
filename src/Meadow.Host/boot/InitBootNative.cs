using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Assets;
using Meadow.Platform.Events;

namespace Meadow.Host.Boot;

/// <summary>
/// The boot component of the first scene: makes itself the one scene-independent boot instance, listens for the
/// patch flow's tips, selects host play mode, adds the hot-update manager and starts the flow. When the flow reports
/// "初始化配置文件！" it starts loading the language table and loads and instantiates the boot view, once per process.
/// </summary>
public class InitBootNative : Behaviour
{
    public const string LanguageTable = "Assets/_App/Modules/Common/cfg/output_bin/txt_tblanguage.txt";
    public const string BootPrefab = "Assets/_App/Prefabs/GeneralUI/boot.prefab";

    public static InitBootNative? Instance;

    public SceneObject? Splash;

    public PlayMode PlayMode;

    private EventGroup? _eventGroup;
    private bool _bootViewLoaded;

    protected override void OnCreated()
    {
        if (Instance is not null)
        {
            Destroy(this);
            return;
        }

        Instance = this;
        SceneObject.SurviveSceneLoads();
        _eventGroup = new EventGroup();
        _eventGroup.AddListener<PatchEventDefine.PatchStatesChange>(OnPatchTip);
        PlayMode = PlayMode.Host;
        SceneObject.AddComponent<HotUpdateManager>();
        HotUpdateManager.Instance!.StartHotUpdate(PlayMode);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            _eventGroup?.RemoveAllListener();
            Instance = null;
        }
    }

    public void Init()
    {
        if (!Alive(Splash))
        {
            Splash = Player?.Scenes.FindObject("Splash");
        }
    }

    public void HideSplash()
    {
        Log.Info("time+++++" + Time.TimeSinceSceneLoad);
        Invoke(nameof(Hide), 0.08f);
    }

    public void Hide()
    {
        if (Alive(Splash))
        {
            Splash!.SetActive(false);
        }
    }

    private void OnPatchTip(IEventMessage message)
    {
        if (message is not PatchEventDefine.PatchStatesChange change || change.Tips != "初始化配置文件！")
        {
            return;
        }

        // One boot view per process; a later tip would otherwise instantiate it again.
        if (_bootViewLoaded)
        {
            Log.Info("初始化配置文件！ again: the boot view is already loaded.");
            return;
        }

        _bootViewLoaded = true;
        StartRoutine(LoadBootView());
    }

    private IEnumerator LoadBootView()
    {
        Log.Info("开始加载boot.prefab----------");
        AssetBundles.LoadAssetAsync<TextAsset>(LanguageTable);
        AssetHandle handle = AssetBundles.LoadAssetAsync<SceneObject>(BootPrefab);
        yield return handle.Task;
        SceneObject template = handle.GetAssetObject<SceneObject>()
            ?? throw new InvalidOperationException($"The boot view {BootPrefab} did not load: {handle.LastError}");
        Log.Info("开始加载boot.prefab+++++++++");
        Instantiator.Instantiate(template);
        Init();
    }
}
