using Meadow.Engine;

namespace Meadow.Platform.Windows;

/// <summary>
/// Base of a window of the window framework. The framework calls <see cref="OnCreate"/> once when the window
/// object exists, <see cref="OnRefresh"/> each time the window is opened, <see cref="OnUpdate"/> every frame while it
/// is open and <see cref="OnDestroy"/> when it is closed for good. All on the main thread.
/// </summary>
public abstract class UIWindow
{
    public string WindowName { get; internal set; } = string.Empty;

    public string Location { get; internal set; } = string.Empty;

    public int WindowLayer { get; internal set; }

    public bool FullScreen { get; internal set; }

    /// <summary>The instantiated window object.</summary>
    public SceneObject? Root { get; internal set; }

    public object[] UserDatas { get; internal set; } = [];

    public object? UserData => UserDatas.Length > 0 ? UserDatas[0] : null;

    public bool IsPrepared => Root is not null && Root.IsAlive;

    /// <summary>Opening order; later windows of a layer draw above earlier ones.</summary>
    internal long OpenOrder { get; set; }

    public abstract void OnCreate();

    public abstract void OnRefresh();

    public abstract void OnUpdate();

    public abstract void OnDestroy();

    /// <summary>The component <typeparamref name="T"/> of the child at <paramref name="path"/> (slash-separated), or null with an error log.</summary>
    protected T? GetComponentAt<T>(string path)
        where T : class
    {
        Transform? child = Root?.Transform.Find(path);
        T? c = child?.SceneObject.GetComponent<T>();
        if (c is null)
        {
            Log.Error($"{WindowName}: no {typeof(T).Name} at {path}.");
        }

        return c;
    }
}
