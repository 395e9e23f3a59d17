/*
 * Keeps a player's scenes in _loaded, in load order, with Persistent held apart from that list.
 * Direct loads resolve a build-list entry and go straight through Load; background loads resolve
 * at once but wait in _pending until RunPendingLoads takes them. Load unloads the old scenes when
 * the mode is Single, runs the build code, makes the scene live, activates its objects and raises
 * SceneLoaded. A failed build is undone before the exception leaves, and the queue turns that
 * exception into an error on the operation.
 */
namespace Meadow.Engine;

/// <summary>
/// Scenes of one player: the build list, loading (single or additive, at once or in the background), unloading,
/// the persistent scene for objects that survive scene loads, and look-ups across loaded scenes.
/// Main thread only. A player starts with one empty scene "Untitled" active.
/// </summary>
public sealed class SceneManager
{
    private readonly Player _player;
    private readonly List<SceneDefinition> _buildList = [];
    /// <summary>
    /// Kept in load order. The first entry takes over as active scene when the current one goes
    /// away, and Persistent is never put in here.
    /// </summary>
    private readonly List<Scene> _loaded = [];
    /// <summary>
    /// Background loads with their definitions already resolved, run in request order by
    /// RunPendingLoads.
    /// </summary>
    private readonly List<(SceneDefinition Definition, int Index, LoadSceneMode Mode, SceneOperation Operation)> _pending = [];
    private double _loadedAt;

    internal SceneManager(Player player)
    {
        _player = player;
        Persistent = new Scene("DontDestroyOnLoad", string.Empty, -1) { IsLoaded = true, IsLive = true };
        // Index -1 marks a scene that has no build-list entry. It starts live because there is no
        // content left to activate.
        ActiveScene = new Scene("Untitled", string.Empty, -1) { IsLoaded = true, IsLive = true };
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    public int SceneCountInBuild => _buildList.Count;

    /// <summary>
    /// Exposes the working list, not a copy, so a caller that loads or unloads while enumerating it
    /// must copy it first.
    /// </summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Seconds of frame time since the last scene load finished.</summary>
    public float TimeSinceLoad => (float)(_player.Time.Time - _loadedAt);

    /// <summary>
    /// Raised at the end of Load, after the scene's objects are activated; a build that throws
    /// never gets here.
    /// </summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>
    /// Raised once the scene's objects are destroyed and it has left LoadedScenes.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    public void AddToBuild(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        // Paths must be unique, compared with case. Two different paths may still share a Name,
        // and then Resolve by name picks the earlier entry.
        if (_buildList.Exists(d => d.Path == definition.Path))
        {
            throw new ArgumentException($"Scene {definition.Path} is already in the build list.", nameof(definition));
        }

        _buildList.Add(definition);
    }

    /// <summary>
    /// The cast to uint tests both ends at once: -1 becomes 4294967295, fails the comparison and
    /// gives an empty string.
    /// </summary>
    public string GetScenePathByBuildIndex(int index) =>
        (uint)index < (uint)_buildList.Count ? _buildList[index].Path : string.Empty;

    public Scene LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        (SceneDefinition def, int index) = Resolve(nameOrPath);
        return Load(def, index, mode);
    }

    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        (SceneDefinition def, int index) = Resolve(buildIndex);
        return Load(def, index, mode);
    }

    /// <summary>Loads on the next frame; the operation completes when the scene is live.</summary>
    public SceneOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        (SceneDefinition def, int index) = Resolve(nameOrPath);
        // Resolve has already run, so an unknown name throws to the caller here and is not
        // reported through the operation.
        var op = new SceneOperation();
        _pending.Add((def, index, mode, op));
        return op;
    }

    public SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        (SceneDefinition def, int index) = Resolve(buildIndex);
        var op = new SceneOperation();
        _pending.Add((def, index, mode, op));
        return op;
    }

    /// <summary>Destroys the scene's objects and drops it; the last loaded scene cannot be unloaded.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation();
        // Persistent is not in _loaded, so this test refuses it too. A refusal is reported as an
        // Error on a completed operation, not as an exception.
        if (!_loaded.Contains(scene) || _loaded.Count == 1)
        {
            op.Complete(null, $"Scene {scene.Name} cannot be unloaded.");
            return op;
        }

        // The unload happens within this call, so the returned operation is already done.
        Unload(scene);
        op.Complete(scene, null);
        return op;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            throw new ArgumentException($"Scene {scene.Name} is not loaded.", nameof(scene));
        }

        ActiveScene = scene;
    }

    /// <summary>The first active object named <paramref name="name"/> in loaded scenes (persistent included), roots first.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (Scene scene in AllScenes())
        {
            foreach (SceneObject root in scene.Roots)
            {
                SceneObject? found = FindIn(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on an active object in loaded scenes.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (Scene scene in AllScenes())
        {
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                foreach (T c in root.GetComponentsInChildren<T>(false))
                {
                    // A component that is not a Behaviour has no enabled flag and counts as
                    // enabled.
                    if (c is not Behaviour b || b.Enabled)
                    {
                        return c;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Unlike FindFirst, this does not look at Enabled, so disabled components are returned as
    /// well.
    /// </summary>
    public T[] FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (Scene scene in AllScenes())
        {
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// Lazy enumeration over _loaded: loading or unloading a scene inside a foreach over it makes
    /// the next step throw. Persistent comes last, so look-ups prefer ordinary scenes.
    /// </summary>
    internal IEnumerable<Scene> AllScenes()
    {
        foreach (Scene s in _loaded)
        {
            yield return s;
        }

        yield return Persistent;
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        if (ReferenceEquals(obj.Scene, Persistent))
        {
            return;
        }

        // The old scene drops the root before SetSceneRecursive, because obj.Scene is what names
        // the scene to remove it from.
        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(Persistent);
        Persistent.AddRoot(obj);
    }

    internal void RunPendingLoads()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Copying and clearing first means that a load requested by a build, hook or completion
        // handler waits for the next call instead of changing the list being walked.
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach ((SceneDefinition def, int index, LoadSceneMode mode, SceneOperation op) in batch)
        {
            try
            {
                op.Complete(Load(def, index, mode), null);
            }
            catch (Exception e)
            {
                // One failed load is logged and completes its operation with a null scene and the
                // message, so the remaining loads in the batch still run.
                _player.Logger.Exception(e);
                op.Complete(null, e.Message);
            }
        }
    }

    /// <summary>
    /// Destroys the objects only; the loaded list and the scene flags stay as they are and
    /// SceneUnloaded is not raised.
    /// </summary>
    internal void UnloadAll()
    {
        foreach (Scene s in _loaded.ToArray())
        {
            DestroyRoots(s);
        }

        DestroyRoots(Persistent);
    }

    private Scene Load(SceneDefinition def, int index, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Walks a copy because Unload removes the scene from _loaded.
            foreach (Scene s in _loaded.ToArray())
            {
                Unload(s);
            }
        }

        var scene = new Scene(def.Name, def.Path, index) { IsLoaded = true };
        _loaded.Add(scene);
        // After a single load's unloads this can be a scene that was just dropped, which is why
        // the uses below check _loaded before restoring it.
        Scene previousActive = ActiveScene;
        // The new scene is active while Build runs, whatever the mode.
        ActiveScene = scene;
        try
        {
            def.Build(scene);
        }
        catch
        {
            // A scene that fails to build is dropped whole, so the player never keeps a loaded scene that is not live.
            DestroyRoots(scene);
            scene.IsLoaded = false;
            _loaded.Remove(scene);
            // Falls back to the previous active scene, then the oldest loaded one, then a new
            // empty one. The last case arises when a single load fails after the old scenes are
            // gone, and keeps the player from having no scene.
            ActiveScene = _loaded.Contains(previousActive) ? previousActive : _loaded.Count > 0 ? _loaded[0] : EmptyScene();
            throw;
        }
        finally
        {
            // An additive load borrows the active slot only for the build, then gives it back.
            if (mode == LoadSceneMode.Additive && _loaded.Contains(previousActive))
            {
                ActiveScene = previousActive;
            }
        }

        // Everything in the scene is created before any first-frame hook: activation runs creation and enable
        // hooks now, first-frame hooks run in the next frame.
        scene.IsLive = true;
        // Activation runs hooks that may add or remove roots, so the loop uses a copy.
        foreach (SceneObject root in scene.Roots.ToArray())
        {
            root.ActivateTree();
        }

        // Stamped before SceneLoaded, so handlers already see TimeSinceLoad measured from this
        // load.
        _loadedAt = _player.Time.Time;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private Scene EmptyScene()
    {
        var scene = new Scene("Untitled", string.Empty, -1) { IsLoaded = true, IsLive = true };
        _loaded.Add(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        DestroyRoots(scene);
        scene.IsLoaded = false;
        scene.IsLive = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            // With no scene left, ActiveScene keeps pointing at the dropped one until Load sets
            // the new scene. UnloadSceneAsync refuses the last scene, so this belongs to single
            // loads.
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : ActiveScene;
        }

        SceneUnloaded?.Invoke(scene);
    }

    private static void DestroyRoots(Scene scene)
    {
        // Uses a copy so that destroying a root can change the scene's own list.
        foreach (SceneObject root in scene.Roots.ToArray())
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>
    /// The first entry in build order whose path or name matches wins, with case.
    /// "Scenes/Town.scene" is found by that full path or by "Town".
    /// </summary>
    private (SceneDefinition, int) Resolve(string nameOrPath)
    {
        for (int i = 0; i < _buildList.Count; i++)
        {
            SceneDefinition d = _buildList[i];
            if (d.Path == nameOrPath || d.Name == nameOrPath)
            {
                return (d, i);
            }
        }

        throw new ArgumentException($"Scene '{nameOrPath}' is not in the build list.", nameof(nameOrPath));
    }

    private (SceneDefinition, int) Resolve(int index)
    {
        if ((uint)index >= (uint)_buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The build list has {_buildList.Count} scenes.");
        }

        return (_buildList[index], index);
    }

    /// <summary>
    /// Depth first, parent before children. An inactive object ends the search of its whole branch,
    /// and a match deep under the first root comes before the second root.
    /// </summary>
    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        foreach (Transform child in obj.Transform.Children)
        {
            SceneObject? found = FindIn(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
