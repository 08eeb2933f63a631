namespace Seamwright.Engine.Scenes;

/// <summary>
/// Registers scenes by name and list position and loads them. An asynchronous load is applied at the start of the next
/// frame; an immediate load at the end of the current frame's update steps, before drawing. A load destroys the old
/// scene's objects (survivors kept), builds the new scene, and wakes and enables its objects; they start before their
/// first update.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = new();
    private SceneDefinition? _pendingAsync;
    private SceneDefinition? _pendingNow;
    private Scene? _building;
    private readonly HashSet<Rendering.Texture> _everyScene = new();
    private readonly Dictionary<SceneDefinition, int> _texturesSeen = new(ReferenceEqualityComparer.Instance);

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Survivors = new Scene("(survivors)", -1);
        Active = new Scene("(empty)", -1);
    }

    /// <summary>The active scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>The objects kept across scene loads.</summary>
    public Scene Survivors { get; }

    /// <summary>The active scene's name.</summary>
    public string ActiveName => Active.Name;

    /// <summary>True in the frame in which a scene was loaded, until it has been drawn once.</summary>
    public bool JustLoaded { get; internal set; }

    /// <summary>The number of loads applied so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>
    /// Marks a texture as used by every scene (art of a layer that can appear anywhere, such as adverts), so each scene
    /// readies it with its own art.
    /// </summary>
    public void KeepReady(Rendering.Texture texture)
    {
        _everyScene.Add(texture);
        Active.Textures.Add(texture);
    }

    /// <summary>Registers a scene; the position is its place in the list of scenes.</summary>
    public void Register(string name, int buildIndex, Action<SceneContext> build)
    {
        var def = new SceneDefinition(name, buildIndex, build);
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"scene '{name}' is registered twice");
        if (_byIndex.ContainsKey(buildIndex)) throw new InvalidOperationException($"scene position {buildIndex} is taken by '{_byIndex[buildIndex].Name}'");
        _byName[name] = def;
        _byIndex[buildIndex] = def;
    }

    /// <summary>True when a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>Every registered scene, by list position.</summary>
    public IEnumerable<SceneDefinition> Registered => _byIndex.Values;

    /// <summary>The name at a list position, or null.</summary>
    public string? NameAt(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var d) ? d.Name : null;

    /// <summary>Asks for the named scene at the start of the next frame; false (and nothing happens) when it is not registered.</summary>
    public bool LoadAsync(string name)
    {
        if (!_byName.TryGetValue(name, out var def)) return false;
        _pendingAsync = def;
        return true;
    }

    /// <summary>Asks for the scene at a list position at the start of the next frame; false when there is none.</summary>
    public bool LoadAsync(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var def)) return false;
        _pendingAsync = def;
        return true;
    }

    /// <summary>Loads the named scene at once: at the end of this frame's update steps, before drawing.</summary>
    public bool LoadNow(string name)
    {
        if (!_byName.TryGetValue(name, out var def)) return false;
        _pendingNow = def;
        return true;
    }

    /// <summary>Loads the scene at a list position at once.</summary>
    public bool LoadNow(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var def)) return false;
        _pendingNow = def;
        return true;
    }

    /// <summary>Builds and activates a scene right away, outside the frame loop (start-up and tests).</summary>
    public void LoadDirect(string name)
    {
        if (!_byName.TryGetValue(name, out var def)) throw new InvalidOperationException($"no scene named '{name}'");
        Apply(def);
    }

    /// <summary>
    /// Builds the named scene aside, without waking anything in it or touching the active scene, and hands back what it
    /// would show: its objects and camera, to work out the art it needs before it is loaded. Null when no such scene is
    /// registered or its build fails. The objects are never woken and belong to no scene; the load builds the scene
    /// afresh.
    /// </summary>
    public Scene? Preview(string name)
    {
        if (!_byName.TryGetValue(name, out var def) || _building != null) return null;
        var scene = NewScene(def);
        _building = scene;
        int mark = _runtime.Lifecycle.DeferredCount;
        _runtime.Lifecycle.BeginBuild();
        try
        {
            def.Build(new SceneContext(_runtime, scene));
            _texturesSeen[def] = scene.Textures.Count;
            return scene;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a look ahead must never break the scene that is playing; the load itself will report the fault
            return null;
        }
        finally
        {
            _building = null;
            _runtime.Lifecycle.DropAsideBuild(mark);
        }
    }

    /// <summary>The scene at a list position, built aside as <see cref="Preview(string)"/> does.</summary>
    public Scene? Preview(int buildIndex) => NameAt(buildIndex) is { } name ? Preview(name) : null;

    /// <summary>Every texture marked with <see cref="KeepReady"/>.</summary>
    public IReadOnlyCollection<Rendering.Texture> SharedTextures => _everyScene;

    /// <summary>The scene a load asked for this frame is going to open, or null when none is pending.</summary>
    public string? PendingLoad => (_pendingNow ?? _pendingAsync)?.Name;

    internal void ApplyPendingAsync()
    {
        if (_pendingAsync == null) return;
        var def = _pendingAsync;
        _pendingAsync = null;
        Apply(def);
    }

    internal void ApplyPendingNow()
    {
        if (_pendingNow == null) return;
        var def = _pendingNow;
        _pendingNow = null;
        _pendingAsync = null;
        Apply(def);
    }

    private void Apply(SceneDefinition def)
    {
        var old = Active;
        var roots = old.Roots.ToArray();
        foreach (var r in roots) _runtime.Lifecycle.DestroyNow(r);
        _runtime.Tweens.KillDestroyed();
        _runtime.Guard.SceneLoaded();

        var scene = NewScene(def);
        _building = scene;
        Active = scene;
        _runtime.Lifecycle.BeginBuild();
        try
        {
            def.Build(new SceneContext(_runtime, scene));
            _texturesSeen[def] = scene.Textures.Count;
        }
        finally
        {
            _building = null;
            _runtime.Lifecycle.EndBuild();
        }
        LoadCount++;
        JustLoaded = true;
        Loaded?.Invoke(scene);
    }

    // a scene's set of art starts with room for what its last build asked for, rather than growing as it is built
    private Scene NewScene(SceneDefinition def)
    {
        var scene = new Scene(def.Name, def.BuildIndex);
        if (_texturesSeen.TryGetValue(def, out int seen)) scene.Textures.EnsureCapacity(seen);
        scene.Textures.UnionWith(_everyScene);
        return scene;
    }

    internal Scene AdoptRoot(SceneObject obj)
    {
        var home = _building ?? Active;
        home.Roots.Add(obj);
        return home;
    }

    internal void MakeSurvivor(SceneObject obj)
    {
        if (obj.Home == Survivors) return;
        obj.Home.Roots.Remove(obj);
        Survivors.Roots.Add(obj);
        obj.SetHomeRecursive(Survivors);
    }

    /// <summary>Finds an object by path in the active scene, then among the survivors.</summary>
    public SceneObject? Find(string path) => Active.Find(path) ?? Survivors.Find(path);

    /// <summary>Finds the first object with that name anywhere in the active scene or the survivors, depth first.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var r in Active.Roots) { var f = FindIn(r, name); if (f != null) return f; }
        foreach (var r in Survivors.Roots) { var f = FindIn(r, name); if (f != null) return f; }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindIn(o.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }
}
