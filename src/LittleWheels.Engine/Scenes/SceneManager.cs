namespace LittleWheels.Engine;

/// <summary>
/// The loaded scenes: the active one and the scene of objects that survive loads. Loading replaces the active
/// scene; an asynchronous load first loads the scene's resources a few per frame, reporting progress.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly Dictionary<int, SceneDefinition> _defs = new();
    private PendingLoad? _pending;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>
    /// Failures that cost a scene (or a part of one, such as a minigame): each is logged as an error, and a headless
    /// or automation run that saw any exits with a failure code.
    /// </summary>
    public int Faults { get; private set; }

    /// <summary>Logs a failure that left a scene without something it should have.</summary>
    public void ReportFault(string message)
    {
        Faults++;
        Log.Error(message);
    }

    /// <summary>
    /// Real time (seconds) an asynchronous load spends on preloading per frame: it takes resources until the
    /// budget is spent, and at least one a frame. Cheap resources go many to a frame, costly ones keep the
    /// loading screen moving.
    /// </summary>
    public double PreloadBudget { get; set; } = 0.016;

    /// <summary>At most this many preload resources a frame, whatever the budget leaves.</summary>
    public int PreloadPerFrame { get; set; } = int.MaxValue;

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public void Register(SceneDefinition def) => _defs[def.BuildIndex] = def;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    /// <summary>Loads at once: the old scene is removed, the new one built and activated.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_defs.TryGetValue(buildIndex, out SceneDefinition? def))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered");
            return;
        }
        Activate(def);
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        if (!_defs.TryGetValue(buildIndex, out SceneDefinition? def))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered");
            op.Complete();
            return op;
        }
        IReadOnlyList<string> preload = Array.Empty<string>();
        try
        {
            preload = def.Preload?.Invoke() ?? preload;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Listing what scene '{def.Name}' preloads; it loads without preloading");
        }
        _pending = new PendingLoad(def, op, preload);
        return op;
    }

    /// <summary>Advances a pending asynchronous load by one frame's share of work.</summary>
    internal void Update()
    {
        PendingLoad? p = _pending;
        if (p is null) return;
        int total = p.Preload.Count;
        double start = _rt.Time.RealtimeSinceStartup;
        for (int k = 0; k < PreloadPerFrame && p.Next < total; k++)
        {
            if (k > 0 && _rt.Time.RealtimeSinceStartup - start >= PreloadBudget) break;
            try
            {
                _rt.Resources.Preload(p.Preload[p.Next]);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Preloading '{p.Preload[p.Next]}'");
            }
            p.Next++;
        }
        p.Op.Progress = total == 0 ? 0.9f : 0.9f * p.Next / total;
        if (p.Next < total) return;
        if (!p.ReportedFull)
        {
            // One frame at 0.9 so pollers see the loading end before the switch.
            p.ReportedFull = true;
            return;
        }
        _pending = null;
        Activate(p.Def);
        p.Op.Complete();
    }

    private void Activate(SceneDefinition def)
    {
        Scene old = ActiveScene;
        foreach (SceneObject root in old._roots.ToArray()) _rt.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;
        var scene = new Scene(def.Name, def.BuildIndex);
        ActiveScene = scene;
        _rt.Lifecycle.BeginBatch();
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            Faults++;
            Log.Exception(e, $"Building scene '{def.Name}'");
        }
        finally
        {
            _rt.Lifecycle.EndBatch();
        }
        sceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        // A scene switch is a pause anyway: what loading left behind is collected now, or the first collection
        // in play would have to promote all of it (about 4 ms, a dropped frame).
        GC.Collect();
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (Scene s in LoadedScenes)
        {
            foreach (SceneObject root in s._roots)
            {
                T? found = FindIn<T>(root, includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o._destroyed || (!includeInactive && !o.ActiveInHierarchy)) return null;
        foreach (Component c in o._components)
        {
            if (c is T t && !c._destroyed) return t;
        }
        foreach (Transform child in o.Transform._children)
        {
            T? f = FindIn<T>(child._owner, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (Scene s in LoadedScenes)
        {
            foreach (SceneObject root in s._roots)
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }
        return list.ToArray();
    }

    internal SceneObject? FindObject(string name)
    {
        foreach (Scene s in LoadedScenes)
        {
            foreach (SceneObject root in s._roots)
            {
                SceneObject? f = FindByName(root, name);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.name == name) return o;
        foreach (Transform c in o.Transform._children)
        {
            SceneObject? f = FindByName(c._owner, name);
            if (f is not null) return f;
        }
        return null;
    }

    private sealed class PendingLoad(SceneDefinition def, AsyncOperation op, IReadOnlyList<string> preload)
    {
        public SceneDefinition Def { get; } = def;
        public AsyncOperation Op { get; } = op;
        public IReadOnlyList<string> Preload { get; } = preload;
        public int Next;
        public bool ReportedFull;
    }
}
