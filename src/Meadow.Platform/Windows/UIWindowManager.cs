using System.Reflection;
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Platform.Assets;

namespace Meadow.Platform.Windows;

/// <summary>
/// The window framework of one player. Windows are opened by location: the template loads from the default asset
/// package, is instantiated under the UI root, and windows are ordered by layer and then by open order (higher draws
/// on top). Opening an open window refreshes it and brings it to the top; opening one whose template is still loading
/// waits for that load (the window is created and refreshed once, with the latest data). Main thread only; updates run
/// once a frame.
/// </summary>
public sealed class UIWindowManager : IDisposable
{
    private readonly Player _player;
    private readonly List<UIWindow> _windows = [];
    private readonly Dictionary<UIWindow, Task> _opening = [];
    private readonly IDisposable _driver;
    private SceneObject? _root;
    private long _order;

    private UIWindowManager(Player player)
    {
        _player = player;
        _driver = player.AddSystem(FramePhase.Frame, _ => Update(), order: 10);
    }

    public static UIWindowManager Current => For(Player.Current);

    public IReadOnlyList<UIWindow> Windows => _windows;

    /// <summary>Loads templates; the default package unless set (tests).</summary>
    public Func<string, Task<SceneObject?>> TemplateLoader { get; set; } = LoadFromDefaultPackage;

    public static UIWindowManager For(Player player) => player.Services.Get(static p => new UIWindowManager(p));

    public static Task<T> OpenWindowAsync<T>(string location, params object[] userDatas)
        where T : UIWindow, new() => Current.OpenAsync<T>(location, userDatas);

    public static void CloseWindow<T>()
        where T : UIWindow => Current.Close(typeof(T));

    public static T? GetWindow<T>()
        where T : UIWindow => Current.Find(typeof(T)) as T;

    public async Task<T> OpenAsync<T>(string location, params object[] userDatas)
        where T : UIWindow, new()
    {
        if (Find(typeof(T)) is T open)
        {
            open.UserDatas = userDatas;
            open.OpenOrder = ++_order;
            if (_opening.TryGetValue(open, out Task? pending))
            {
                // Still loading: the first open creates and refreshes it, with these data.
                await pending;
                return open;
            }

            Sort();
            open.OnRefresh();
            return open;
        }

        WindowAttribute attribute = typeof(T).GetCustomAttribute<WindowAttribute>()
            ?? throw new InvalidOperationException($"{typeof(T).Name} has no window attribute.");
        var window = new T
        {
            WindowName = typeof(T).Name,
            Location = location,
            WindowLayer = attribute.WindowLayer,
            FullScreen = attribute.FullScreen,
            UserDatas = userDatas,
            OpenOrder = ++_order,
        };
        _windows.Add(window);
        Task<T> creating = CreateAsync(window);
        if (creating.IsCompleted)
        {
            return await creating;
        }

        _opening[window] = creating;
        try
        {
            return await creating;
        }
        finally
        {
            _opening.Remove(window);
        }
    }

    public void Close(Type windowType)
    {
        UIWindow? window = Find(windowType);
        if (window is null)
        {
            return;
        }

        _windows.Remove(window);
        if (_opening.ContainsKey(window))
        {
            // Closed while its template loads: it was never created, so it is not destroyed either.
            return;
        }

        try
        {
            window.OnDestroy();
        }
        finally
        {
            EngineObject.Destroy(window.Root);
        }
    }

    public void CloseAll()
    {
        foreach (UIWindow w in _windows.ToArray())
        {
            Close(w.GetType());
        }
    }

    public UIWindow? Find(Type windowType) => _windows.Find(w => w.GetType() == windowType);

    public void Dispose()
    {
        _driver.Dispose();
        _windows.Clear();
        _opening.Clear();
    }

    private async Task<T> CreateAsync<T>(T window)
        where T : UIWindow
    {
        SceneObject? template;
        try
        {
            template = await TemplateLoader(window.Location);
        }
        catch
        {
            _windows.Remove(window);
            throw;
        }

        if (template is null || !_windows.Contains(window))
        {
            _windows.Remove(window);
            throw new InvalidOperationException($"Window {window.WindowName} could not load {window.Location}.");
        }

        window.Root = Instantiator.Instantiate(template, EnsureRoot().Transform);
        window.Root.Name = window.WindowName;
        Sort();
        window.OnCreate();
        window.OnRefresh();
        return window;
    }

    private void Update()
    {
        foreach (UIWindow w in _windows.ToArray())
        {
            if (!w.IsPrepared)
            {
                continue;
            }

            try
            {
                w.OnUpdate();
            }
            catch (Exception e)
            {
                _player.Logger.Exception(e);
            }
        }
    }

    private void Sort()
    {
        int index = 0;
        foreach (UIWindow w in _windows.OrderBy(w => w.WindowLayer).ThenBy(w => w.OpenOrder))
        {
            if (w.IsPrepared)
            {
                w.Root!.Transform.SetSiblingIndex(index++);
            }
        }
    }

    private SceneObject EnsureRoot()
    {
        if (_root is not null && _root.IsAlive)
        {
            return _root;
        }

        _root = new SceneObject("UIWindowRoot");
        _root.AddComponent<RectTransform>();
        Canvas canvas = _root.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        _root.AddComponent<CanvasScaler>();
        _root.SurviveSceneLoads();
        return _root;
    }

    private static async Task<SceneObject?> LoadFromDefaultPackage(string location)
    {
        AssetHandle handle = AssetBundles.LoadAssetAsync<SceneObject>(location);
        await handle;
        return handle.AssetObject as SceneObject;
    }
}
