using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// A behaviour with one shared instance, found in the loaded scenes or created on a new object that survives
/// scene loads. Once the held instance is destroyed or the application quits, the type refuses service for the
/// rest of the process: <see cref="Instance"/> logs a warning and yields null. Main thread only.
/// </summary>
/// <typeparam name="T">The deriving behaviour itself.</typeparam>
public class SingletonMono<T> : Behaviour
    where T : Behaviour
{
    private static bool _shuttingDown;
    private static T? _instance;

    /// <summary>The shared component, or null after shutdown. Main thread, with a player current.</summary>
    public static T? Instance
    {
        get
        {
            if (_shuttingDown)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }

            if (!EngineObject.Alive(_instance))
            {
                _instance = Player.Current.Scenes.FindFirst<T>();
            }

            if (_instance is null)
            {
                var holder = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                _instance = holder.AddComponent<T>();
                holder.SurviveSceneLoads();
            }

            return _instance;
        }
    }

    /// <summary>
    /// Run by the engine at teardown. Only the held instance shuts the type down: a duplicate being destroyed
    /// leaves the live singleton in service. Overrides must call the base.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
        {
            _shuttingDown = true;
            _instance = null;
        }
    }

    /// <summary>Run by the engine when the application quits; overrides must call the base.</summary>
    protected override void OnApplicationQuit() => _shuttingDown = true;
}
