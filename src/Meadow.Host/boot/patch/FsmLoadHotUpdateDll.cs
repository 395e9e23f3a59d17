using System.Reflection;
using System.Text.Json;
using Meadow.Engine;
using Meadow.Platform.Assets;
using Meadow.Platform.HotUpdate;

namespace Meadow.Host.Boot;

/// <summary>
/// Loads the updatable logic modules (in list order, each awaited), starts loading the main view's template after
/// the first module's bytes arrived, supplies the core metadata image, then supplies the listed metadata images on
/// thread-pool workers while the machine moves on.
/// </summary>
public sealed class FsmLoadHotUpdateDll : FsmNode
{
    public const string HotUpdateDllList = "Assets/_App/HotUpdateDll/HotUpdateDLLList.txt";
    public const string HotUpdateDllFolder = "Assets/_App/HotUpdateDll/";
    public const string AotDllList = "Assets/_App/AOTDll/AOTDLLList.txt";
    public const string AotDllFolder = "Assets/_App/AOTDll/";
    public const string MainViewPrefab = "Assets/_App/Prefabs/UI/Business/MainView.prefab";

    public List<string> dllNames = [];
    public List<string> advancedDllNames = [];
    public ResourcePackage? package;
    public MetadataImageMode mode;

    /// <summary>The loader used; the process-wide one unless a test swaps it.</summary>
    public static HotUpdateLoader Loader { get; set; } = HotUpdateLoader.Shared;

    public override async Task OnEnter()
    {
        if (PatchManager.Instance.PlayMode == PlayMode.EditorSimulation)
        {
            _machine.ChangeState<FsmClearCache>();
            return;
        }

        advancedDllNames = ["mscorlib.dll"];
        Log.Info("加载热更程序集");
        LogThread();
        await LoadHotUpdateAssemblies();
        await LoadMetadataForAOTAssemblies();
        LoadMetadataForAOTAssembliesAsync().Forget();
        _machine.ChangeState<FsmClearCache>();
    }

    public async Task LoadHotUpdateAssemblies()
    {
        LogThread();
        ResourcePackage assets = RequirePackage();

        AssetHandle listHandle = assets.LoadAssetAsync<TextAsset>(HotUpdateDllList);
        await listHandle;
        LogThread();
        List<string> names = ParseNameList(listHandle, HotUpdateDllList);
        Dictionary<string, Assembly> loaded = HotUpdateManager.Instance?.HotUpdateAssemblies ?? [];
        bool first = true;
        foreach (string name in names)
        {
            Log.Info("-------------" + name);
            AssetHandle handle = assets.LoadAssetAsync<TextAsset>(HotUpdateDllFolder + name + ".txt");
            await handle;
            Log.Info("MainView 加载");
            if (first)
            {
                first = false;
                AssetHandle mainView = AssetBundles.LoadAssetAsync<SceneObject>(MainViewPrefab);
                mainView.Completed += _ => Log.Info("MainView 加载完成");
            }

            if (handle.Status != OperationStatus.Succeeded)
            {
                Log.Info("资源加载失败" + name);
                return;
            }

            byte[]? bytes = handle.GetAssetObject<TextAsset>()?.Bytes;
            if (bytes is null)
            {
                Log.Info("获取Dll数据失败");
                return;
            }

            if (loaded.ContainsKey(name))
            {
                throw new InvalidOperationException($"The module list names {name} twice.");
            }

            Assembly assembly = Loader.LoadModule(bytes);
            loaded.Add(name, assembly);
            Log.Info(string.Join(", ", assembly.GetTypes().Select(t => t.FullName)));
            Log.Info("加载完成:热更新Dll:" + name);
        }

        Log.Info("全部的热更程序集加载完成");
    }

    public async Task LoadMetadataForAOTAssemblies()
    {
        mode = MetadataImageMode.SuperSet;
        ResourcePackage assets = RequirePackage();

        foreach (string name in advancedDllNames)
        {
            AssetHandle handle = assets.LoadAssetAsync<TextAsset>(AotDllFolder + name + ".txt");
            await handle;
            byte[]? bytes = handle.GetAssetObject<TextAsset>()?.Bytes;
            if (bytes is null)
            {
                Log.Info("获取Dll数据失败");
                return;
            }

            LoadImageResult result = Loader.LoadMetadataForAOTAssembly(bytes, mode);
            Log.Info(string.Format("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", name, mode, result));
        }

        Log.Info("需要提前加载的元数据加载完成");
    }

    public async Task LoadMetadataForAOTAssembliesAsync()
    {
        mode = MetadataImageMode.SuperSet;
        ResourcePackage assets = RequirePackage();

        Log.Info(assets.CheckLocationValid(AotDllList) ? "True" : "False");
        AssetHandle listHandle = assets.LoadAssetAsync<TextAsset>(AotDllList);
        await listHandle;
        dllNames = ParseNameList(listHandle, AotDllList);
        Logger log = Log.Current;
        foreach (string name in dllNames)
        {
            if (name == "mscorlib.dll")
            {
                continue;
            }

            AssetHandle handle = assets.LoadAssetAsync<TextAsset>(AotDllFolder + name + ".txt");
            await handle;
            byte[]? bytes = handle.GetAssetObject<TextAsset>()?.Bytes;
            if (bytes is null)
            {
                Log.Info("获取Dll数据失败");
                return;
            }

            MetadataImageMode current = mode;
            ThreadPool.QueueUserWorkItem(_ =>
            {
                LoadImageResult result = Loader.LoadMetadataForAOTAssembly(bytes, current);
                log.Info(string.Format("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", name, current, result));
            });
        }
    }

    /// <summary>The default package, also kept in <see cref="package"/>; its absence ends the routine with an error.</summary>
    private ResourcePackage RequirePackage()
    {
        package = AssetBundles.TryGetPackage(NotUpdateData.PackageName);
        if (package is null)
        {
            Log.Info("包获取失败");
            throw new InvalidOperationException("包获取失败");
        }

        return package;
    }

    private static void LogThread() => Log.Info("当前线程的ID为: " + Environment.CurrentManagedThreadId);

    private static List<string> ParseNameList(AssetHandle handle, string location)
    {
        string text = handle.GetAssetObject<TextAsset>()?.Text
            ?? throw new InvalidOperationException($"The list {location} could not be loaded: {handle.LastError}");
        try
        {
            return JsonSerializer.Deserialize<List<string>>(text) ?? throw new JsonException("null");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"The list {location} is not a JSON array of strings.", e);
        }
    }
}
