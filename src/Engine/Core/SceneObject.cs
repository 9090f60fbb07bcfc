namespace Shiftbot.Engine;

/// <summary>
/// A named object of a scene: a tag, a shown/hidden flag, a parent, ordered children,
/// a transform and components. It is active when it and all its ancestors are shown.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    private SceneObject? _parent;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The world that owns the object.</summary>
    public World World { get; }

    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>Parent object, or null for a root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>Children in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are shown.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            RefreshComponentsLive();
        }
    }

    /// <summary>True for objects that survive scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The pool the object was made by, if any.</summary>
    public ObjectPool? Pool { get; internal set; }

    /// <summary>True while the object waits in its pool.</summary>
    internal bool InPool;

    /// <summary>Times the object was shown after being hidden; a pending release belongs to one showing.</summary>
    internal int ShowCount;

    /// <summary>True while the object is part of a template and not of the scene.</summary>
    internal bool InWorld { get; set; }

    /// <summary>The build index of the scene the object was created in (-1 for surviving objects).</summary>
    public int SceneIndex { get; internal set; } = -1;

    /// <summary>Shows (true) or hides (false) the object.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        if (value) ShowCount++;
        World.RefreshActivation(this);
    }

    /// <summary>Makes <paramref name="parent"/> the new parent (null detaches); keeps the world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        Transform.MarkDirty();
        World.RefreshActivation(this);
    }

    /// <summary>Adds a component created by its parameterless constructor.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Adds a prepared component (fields set as a scene editor would).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>True when the object carries a component of type <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : class => Get<T>() != null;

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant (depth first), or null.</summary>
    public T? GetInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy && _parent != null && _parent.ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            if (!includeHidden && !_children[i]._activeSelf) continue;
            var found = _children[i].GetInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants.</summary>
    public List<T> GetAllInChildren<T>(bool includeHidden = true) where T : class
    {
        var list = new List<T>();
        Collect(list, includeHidden);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeHidden) where T : class
    {
        if (!includeHidden && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.Collect(list, includeHidden);
    }

    /// <summary>The direct child of that name (hidden children included), or null. A path "a/b" descends.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string head = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var child in _children)
        {
            if (child.Name != head || child.IsDestroyed) continue;
            return slash < 0 ? child : child.FindChild(nameOrPath[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>The first descendant of that name, depth first (hidden ones included), or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            var d = child.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The slash-separated path from the root to this object.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    /// <summary>The object and all its descendants, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    internal bool ComputeActiveInHierarchy() => _activeSelf && (_parent == null || _parent._activeInHierarchy);

    internal bool ActiveFlagCached
    {
        get => _activeInHierarchy;
        set
        {
            if (_activeInHierarchy == value) return;
            _activeInHierarchy = value;
            RefreshComponentsLive();
        }
    }

    private void RefreshComponentsLive()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshLive();
    }

    internal List<Component> ComponentList => _components;

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    public override string ToString() => Path;
}
