namespace Busline.Engine;

/// <summary>A loaded scene: its root objects in creation order. The host also keeps one scene of objects kept across loads.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    internal GameHost Host { get; }

    public string Name { get; }

    /// <summary>The catalogue's build index, or -1 for the scene of kept objects.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Counts the objects made in the scene, so that a painter can tell when widgets were added after its first look.</summary>
    public int ObjectsMade { get; private set; }

    internal List<SceneObject> RootList => roots;

    public bool IsUnloaded { get; internal set; }

    /// <summary>Makes an object in this scene, shown, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IsUnloaded) throw new InvalidOperationException($"scene '{Name}' is unloaded");
        var o = new SceneObject(this, name);
        roots.Add(o);
        ObjectsMade++;
        if (parent != null) o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (o.Scene != this) o.MoveToScene(this);
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
