namespace Brivolt.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    internal bool IsPersistent { get; }
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name; BuildIndex = buildIndex; IsPersistent = persistent;
    }

    public IReadOnlyList<GameObject> Roots => roots;
    internal void AddRoot(GameObject g) { if (!roots.Contains(g)) roots.Add(g); }
    internal void RemoveRoot(GameObject g) => roots.Remove(g);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene that can be loaded: a name, a build index and the code that fills it.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>Registered scenes, the loaded one, the objects that survive loads, and finding objects.</summary>
public sealed class SceneManager
{
    readonly Runtime _rt;
    readonly Dictionary<string, SceneDefinition> _byName = new();
    readonly Dictionary<int, SceneDefinition> _byIndex = new();
    SceneDefinition? _pending;

    internal Scene Persistent { get; } = new("DontDestroyOnLoad", -1, persistent: true);
    public Scene Active { get; private set; }
    internal Scene SceneForNewObjects => Active;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? Loaded;

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        Active = new Scene("Empty", -1);
    }

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        var def = new SceneDefinition(name, buildIndex, build);
        _byName[name] = def;
        if (buildIndex >= 0) _byIndex[buildIndex] = def;
    }

    public bool Has(string name) => _byName.ContainsKey(name);
    public bool Has(int buildIndex) => _byIndex.ContainsKey(buildIndex);
    public int SceneCountInBuildSettings => _byIndex.Count == 0 ? 0 : _byIndex.Keys.Max() + 1;
    public IEnumerable<SceneDefinition> Definitions => _byName.Values;

    /// <summary>Asks for a load; it happens after the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_byName.TryGetValue(name, out var def)) { Log.Error($"no scene named '{name}'"); return; }
        _pending = def;
    }

    public void LoadScene(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var def)) { Log.Error($"no scene at build index {buildIndex}"); return; }
        _pending = def;
    }

    public bool LoadPending => _pending != null;

    /// <summary>Set while a scene change waits out its delay before the load; the load clears it.</summary>
    public bool ChangeComing { get; set; }

    internal void ApplyPendingLoad()
    {
        if (_pending == null) return;
        var def = _pending;
        _pending = null;
        LoadNow(def);
    }

    /// <summary>Loads at once (hosts use this for the first scene).</summary>
    public void LoadImmediately(string name)
    {
        if (!_byName.TryGetValue(name, out var def)) throw new ArgumentException($"no scene named '{name}'");
        _rt.AsCurrent(() => LoadNow(def));
    }

    void LoadNow(SceneDefinition def)
    {
        _rt.HoldPrefsUntilSceneStarted();
        foreach (var g in Active.roots.ToArray()) GameObject.DestroyImmediate(g);
        _rt.OnSceneUnloaded();
        // Only objects that lived before this load hear about it; new ones get their own start.
        var survivors = _rt.Behaviours.Where(b => b.GameObject.SurvivesSceneChange && b.awoken).ToArray();
        var scene = new Scene(def.Name, def.BuildIndex);
        Active = scene;
        ChangeComing = false;
        _rt.Time.SceneLoadTime = _rt.Time.TimeAsDouble;
        _rt.BeginBatchCreate();
        try { def.Build(scene); }
        catch (Exception e)
        {
            Log.Error($"scene '{def.Name}' failed to build: {e}");
            _rt.LastSceneError = $"scene '{def.Name}' failed to build: {e.Message}";
        }
        finally { _rt.EndBatchCreate(); }
        _rt.OnSceneLoaded(scene, survivors);
        Loaded?.Invoke(scene);
    }

    // ---- finding: active objects of the loaded scene and of the persistent objects ----

    internal GameObject? Find(Func<GameObject, bool> match)
    {
        foreach (var s in new[] { Active, Persistent })
            foreach (var r in s.roots.ToArray())
            {
                var f = FindIn(r, match);
                if (f != null) return f;
            }
        return null;
    }

    static GameObject? FindIn(GameObject g, Func<GameObject, bool> match)
    {
        if (!g.ActiveInHierarchy) return null;
        if (match(g)) return g;
        foreach (var c in g.Transform.children)
        {
            var f = FindIn(c.GameObject, match);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject[] FindAll(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var s in new[] { Active, Persistent })
            foreach (var r in s.roots.ToArray())
                foreach (var g in r.SelfAndDescendants())
                    if (g.ActiveInHierarchy && match(g)) list.Add(g);
        return list.ToArray();
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (var s in new[] { Active, Persistent })
            foreach (var r in s.roots.ToArray())
            {
                var c = r.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    internal T[] FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in new[] { Active, Persistent })
            foreach (var r in s.roots.ToArray()) list.AddRange(r.GetComponentsInChildren<T>());
        return list.ToArray();
    }

    /// <summary>Every object of the loaded scenes, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var s in new[] { Active, Persistent })
            foreach (var r in s.roots.ToArray())
                foreach (var g in r.SelfAndDescendants()) yield return g;
    }
}
