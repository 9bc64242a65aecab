namespace Busline.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active state, a place in the hierarchy and components.
/// Objects are made through <see cref="Scene.CreateObject"/> and live until destroyed or until their scene ends.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    string name;
    string tag = Untagged;
    int layer;
    bool activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        this.name = name;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Tag
    {
        get => tag;
        set => tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            layer = value;
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public SceneObject? Parent
    {
        get => parentObject;
        private set
        {
            parentObject = value;
            // The transform keeps its parent's at hand: every world read of a child goes through it.
            Transform.ParentTransform = value?.Transform;
        }
    }

    SceneObject? parentObject;

    public IReadOnlyList<SceneObject> Children => children;

    internal List<SceneObject> ChildList => children;

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own switch, whatever its parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown: this object and every parent up the chain are active, and it is not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    internal GameHost Host => Scene.Host;

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    public int GetSiblingIndex() => Parent is { } p ? p.children.IndexOf(this) : Scene.RootIndex(this);

    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        activeSelf = active;
        RefreshHierarchyActive();
    }

    /// <summary>Moves this object under another (or to the scene root), by default keeping where it stands in the world.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{parent!.name}'");
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"'{parent.name}' is destroyed");

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;

        if (Parent is { } old) old.children.Remove(this);
        else Scene.RemoveRoot(this);

        Parent = parent;
        Transform.MarkStale();
        if (parent is null) Scene.AddRoot(this);
        else
        {
            parent.children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }

        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = scale / new System.Numerics.Vector3(
                parentScale.X == 0 ? 1 : parentScale.X, parentScale.Y == 0 ? 1 : parentScale.Y, parentScale.Z == 0 ? 1 : parentScale.Z);
        }
        RefreshHierarchyActive();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in children) child.MoveToScene(scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        component.Bind(this);
        components.Add(component);
        Host.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of the type on this object or its descendants, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in children) child.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>A descendant by name, or by a path of names separated by '/', active or not.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        // Walked part by part in place: asked every frame by some, so it makes no array of the parts.
        var current = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.name)) { next = c; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>A descendant at any depth with this name, depth first in hierarchy order.</summary>
    public SceneObject? FindDescendant(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            if (c.FindDescendant(childName) is { } found) return found;
        }
        return null;
    }

    /// <summary>Destroys this object, its children and all their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // First every component of the subtree is switched off, then each is told it is destroyed,
        // so that OnDestroy never sees a half-disabled neighbour still running.
        DisableTree();
        DestroyComponents(this);
        if (Parent is { } p) p.children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = null;
        Transform.MarkStale();
        MarkDestroyed(this);

        static void DestroyComponents(SceneObject o)
        {
            for (var i = 0; i < o.components.Count; i++) o.components[i].DestroyNow();
            for (var i = 0; i < o.children.Count; i++) DestroyComponents(o.children[i]);
        }

        static void MarkDestroyed(SceneObject o)
        {
            o.IsDestroyed = true;
            foreach (var child in o.children) MarkDestroyed(child);
        }
    }

    /// <summary>Switches off every component of this subtree, as a scene unload or a destroy does first.</summary>
    internal void DisableTree()
    {
        ActiveInHierarchy = false;
        for (var i = 0; i < components.Count; i++) components[i].RefreshActive();
        for (var i = 0; i < children.Count; i++) children[i].DisableTree();
    }

    internal void RefreshHierarchyActive()
    {
        var now = !IsDestroyed && activeSelf && (Parent?.ActiveInHierarchy ?? true);
        // Stryker disable once Statement : refreshing an unchanged subtree finds nothing to do in any component
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Components of a list that a hook may change while we walk it: walk by index over a stable count.
        for (var i = 0; i < components.Count; i++) components[i].RefreshActive();
        for (var i = 0; i < children.Count; i++) children[i].RefreshHierarchyActive();
    }

    public override string ToString() => name;
}
