namespace Busline.Engine;

public sealed partial class GameHost
{
    SceneEntry? pendingLoad;
    /// <summary>A scene was built since the last frame's Starts ran.</summary>
    bool startsAfterLoad;
    long lastLoadingPulse;

    /// <summary>
    /// Called now and then while a scene builds, so the window can show a loading screen that moves although no frame
    /// runs meanwhile; null headless. It sees only what outlives the old scene (objects kept across loads).
    /// </summary>
    public Action? LoadingPulse { get; set; }

    /// <summary>
    /// A scene builder's way of saying it is still at work: at most thirty times a second, the window draws the
    /// loading screen once more.
    /// </summary>
    public void PulseLoading()
    {
        if (LoadingPulse is not { } pulse) return;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(lastLoadingPulse, now).TotalSeconds < 1.0 / 30) return;
        lastLoadingPulse = now;
        pulse();
    }

    /// <summary>The loaded scene; before the first load, an empty scene with build index -1.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across loads live here.</summary>
    public Scene KeptScene { get; }

    /// <summary>The scene a load asked for during this frame, applied at its end.</summary>
    public string? PendingSceneName => pendingLoad?.Name;

    /// <summary>Loads the first scene at once (not at the end of a frame): the way a game or a test begins.</summary>
    public bool Start(string sceneName) => StartWith(Catalogue.Find(sceneName), $"'{sceneName}'");

    public bool Start(int buildIndex) => StartWith(Catalogue.Find(buildIndex), $"with build index {buildIndex}");

    bool StartWith(SceneEntry? entry, string what)
    {
        current = this;
        if (entry is null)
        {
            Log.Error($"Scene {what} is not in the scene catalogue");
            return false;
        }
        // A first scene that cannot be built leaves nothing to play: the caller ends the run.
        return ApplyLoad(entry, null);
    }

    /// <summary>Asks for a scene by name; it replaces the current one at the end of the frame. An unknown name loads nothing.</summary>
    public bool LoadScene(string sceneName) => Queue(Catalogue.Find(sceneName), sceneName, -1);

    public bool LoadScene(int buildIndex) => Queue(Catalogue.Find(buildIndex), null, buildIndex);

    /// <summary>The scene's name or, without one, its build index goes into the error line only: a load in play makes no text.</summary>
    bool Queue(SceneEntry? entry, string? sceneName, int buildIndex)
    {
        if (entry is null)
        {
            var what = sceneName is null ? $"with build index {buildIndex}" : $"'{sceneName}'";
            Log.Error($"Scene {what} is not in the scene catalogue; nothing was loaded");
            return false;
        }
        pendingLoad = entry;
        return true;
    }

    void ApplyPendingLoad()
    {
        if (pendingLoad is not { } entry) return;
        pendingLoad = null;
        // A scene that fails to build hands the player back to the one they came from (the menu, for a level),
        // rather than to an empty screen with nothing to press.
        var previous = Catalogue.Find(ActiveScene.BuildIndex);
        if (!ApplyLoad(entry, previous is { } p && p != entry ? p : null) && previous is { } back && back != entry)
            ApplyLoad(back, null);
    }

    /// <summary>False when the scene failed to build; the line that says so names <paramref name="fallback"/>.</summary>
    bool ApplyLoad(SceneEntry entry, SceneEntry? fallback)
    {
        var old = ActiveScene;
        UnloadScene(old);
        for (var i = 0; i < systems.Count; i++) systems[i].SceneUnloaded(old);

        Stats.SceneLoaded();
        AllocationTrace.SceneLoaded(Clock.FrameCount);
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        ActiveScene = scene;
        Store.Refresh();
        using (DeferCreation())
        {
            try
            {
                entry.Build(scene);
            }
            catch (Exception e)
            {
                // A half-built scene would run with missing parts; drop what was made and say why.
                var next = fallback is null ? "" : $"; going back to '{fallback.Name}'";
                Log.Error($"Scene '{entry.Name}' failed to build: {e.GetType().Name}: {e.Message}{next}");
                foreach (var c in deferred) c.InDeferredList = false;
                deferred.Clear();
                UnloadScene(scene);
                ActiveScene = new Scene(this, entry.Name, entry.BuildIndex);
                return false;
            }
        }
        // The scene's bodies and static colliders get their Jitter parts now, with the build, rather than in its
        // first physics step or query, which under a paused game may come long after the load.
        physics?.EnsureStructure();
        startsAfterLoad = true;
        Log.Info($"Scene loaded: {entry.Name} ({entry.BuildIndex})");
        return true;
    }

    /// <summary>Every component of the scene is disabled first, then every object destroyed.</summary>
    void UnloadScene(Scene? scene)
    {
        if (scene is null || scene.IsUnloaded) return;
        var roots = scene.Roots.ToArray();
        foreach (var root in roots) root.DisableTree();
        foreach (var root in roots) root.Destroy();
        scene.IsUnloaded = true;
    }

    /// <summary>Keeps the object (with its whole tree, from its root) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is { } p) root = p;
        if (root.Scene == KeptScene) return;
        root.Scene.RemoveRoot(root);
        KeptScene.AddRoot(root);
    }

    // ---- queries ------------------------------------------------------------------------------------------
    // Queries run in frame updates, so they walk the lists by index: no enumerator, closure or array is made.

    /// <summary>The first object with this name, searching the loaded scene then the kept objects in hierarchy order.</summary>
    public SceneObject? Find(string name, bool includeInactive = false) =>
        FindFirst(ActiveScene.RootList, name, byTag: false, includeInactive) ?? FindFirst(KeptScene.RootList, name, byTag: false, includeInactive);

    public SceneObject? FindWithTag(string tag, bool includeInactive = false) =>
        FindFirst(ActiveScene.RootList, tag, byTag: true, includeInactive) ?? FindFirst(KeptScene.RootList, tag, byTag: true, includeInactive);

    static SceneObject? FindFirst(List<SceneObject> level, string key, bool byTag, bool includeInactive)
    {
        for (var i = 0; i < level.Count; i++)
        {
            var o = level[i];
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (byTag ? o.CompareTag(key) : o.Name == key) return o;
            if (FindFirst(o.ChildList, key, byTag, includeInactive) is { } found) return found;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false)
    {
        Collect(ActiveScene.RootList, tag, results, includeInactive);
        Collect(KeptScene.RootList, tag, results, includeInactive);
    }

    /// <summary>Every object of the loaded scene and the kept ones, depth first in hierarchy order.</summary>
    public void AllObjects(List<SceneObject> results, bool includeInactive = true)
    {
        Collect(ActiveScene.RootList, null, results, includeInactive);
        Collect(KeptScene.RootList, null, results, includeInactive);
    }

    static void Collect(List<SceneObject> level, string? tag, List<SceneObject> results, bool includeInactive)
    {
        for (var i = 0; i < level.Count; i++)
        {
            var o = level[i];
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (tag is null || o.CompareTag(tag)) results.Add(o);
            Collect(o.ChildList, tag, results, includeInactive);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstOfType<T>(ActiveScene.RootList, includeInactive) ?? FirstOfType<T>(KeptScene.RootList, includeInactive);

    static T? FirstOfType<T>(List<SceneObject> roots, bool includeInactive) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The first component whose type has this name, in the order <see cref="FindObjectsOfType{T}"/> lists them; for
    /// callers that may not name the type. Walks the hierarchy without gathering a list.
    /// </summary>
    public Component? FindComponentOfTypeNamed(string typeName, bool includeInactive = false) =>
        FirstNamed(ActiveScene.RootList, typeName, includeInactive) ?? FirstNamed(KeptScene.RootList, typeName, includeInactive);

    static Component? FirstNamed(List<SceneObject> roots, string typeName, bool includeInactive)
    {
        for (var i = 0; i < roots.Count; i++)
            if (FirstNamed(roots[i], typeName, includeInactive) is { } found) return found;
        return null;
    }

    static Component? FirstNamed(SceneObject o, string typeName, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is { IsDestroyed: false } c && c.Hooks.TypeName == typeName) return c;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FirstNamed(children[i], typeName, includeInactive) is { } found) return found;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var active = ActiveScene.RootList;
        for (var i = 0; i < active.Count; i++) active[i].GetComponentsInChildren(results, includeInactive);
        var kept = KeptScene.RootList;
        for (var i = 0; i < kept.Count; i++) kept[i].GetComponentsInChildren(results, includeInactive);
    }
}
