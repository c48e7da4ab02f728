namespace Dogfight.Platform.Core;

/// <summary>
/// A thing in the scene: a name, a tag, a layer, an active flag, a place in the hierarchy,
/// a placement (see the other half of this class) and a list of components.
/// Scene objects are made by the <see cref="World"/> (empty, from a template or by a scene).
/// </summary>
public sealed partial class SceneObject
{
    /// <summary>The tag an object has until one is set.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;
    internal bool DestroyRequested;
    internal bool Destroyed;
    internal int WorldSlot = -1;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        CreationIndex = world.NextCreationIndex();
    }

    /// <summary>The world this object belongs to.</summary>
    public World World { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>Its tag; <see cref="Untagged"/> unless set.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            string old = _tag;
            _tag = value;
            if (WorldSlot >= 0) World.Retagged(this, old);
        }
    }

    private string _tag = Untagged;

    // The objects of one tag in creation order, kept by the registry (see ObjectRegistry).
    internal SceneObject? TagPrevious, TagNext;

    /// <summary>Layer number 0–31 (names in the content's layer table). Applies to this object only, not its children.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are numbered 0 to 31");
            _layer = value;
        }
    }

    /// <summary>Increasing number in creation order; ties between objects break by it.</summary>
    public long CreationIndex { get; }

    /// <summary>Root objects marked so survive a scene load.</summary>
    public bool PersistsAcrossScenes { get; set; }

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool Exists => !Destroyed;

    /// <summary>Its own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through all of its parents.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The parent object, or null at the root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Makes room for this many children in all, so objects hung under it later (a part breaking off taking its cables along) allocate nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at an index.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The topmost ancestor (itself at the root).</summary>
    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    /// <summary>Activates or deactivates the object. An inactive object and its children run no hooks.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || Destroyed) return;
        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && (_parent == null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Deactivation tells the children first, activation the parent first, like the hooks people expect.
        if (!now) foreach (var child in _children) child.RefreshActive();
        World.RefreshComponents(this);
        if (now) foreach (var child in _children) child.RefreshActive();
    }

    /// <summary>Adds a component. Inside a template or scene build its creation hook waits until the build is done; otherwise it runs now.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Adds a component instance made by the caller.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (Destroyed) throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed object {Name}");
        component.Attach(this);
        _components.Add(component);
        component.Attached();
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Removed && c is T t) return t;
        return null;
    }

    /// <summary>Whether a component of a type is on this object.</summary>
    public bool Has<T>() where T : class => Get<T>() != null;

    /// <summary>All components of a type on this object, appended to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.Removed && c is T t) results.Add(t);
    }

    /// <summary>The first component of a type on this object or its nearest parent that has one.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            T? found = o.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of a type on this object or below it, depth first in child order.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        T? here = Get<T>();
        if (here != null) return here;
        foreach (var child in _children)
        {
            T? found = child.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of a type on this object and below it, depth first in child order.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetAll(results);
        foreach (var child in _children) child.GetAllInChildren(results, includeInactive);
    }

    /// <summary>All components of a type on this object and below it, as a new list.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetAllInChildren(results, includeInactive);
        return results;
    }

    /// <summary>A direct child by name, or a descendant by a path such as "Cockpit/Stick".</summary>
    public SceneObject? FindChild(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current!._children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first) with a name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.RequestDestroy(this);

    /// <summary>Destroys every child at the end of the frame.</summary>
    public void DestroyChildren()
    {
        foreach (var child in _children) child.Destroy();
    }

    /// <summary>Position among its siblings (drawing order of interface elements).</summary>
    public int SiblingIndex => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Moves the object to the end of its siblings (drawn last).</summary>
    public void MoveToLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <inheritdoc />
    public override string ToString() => Name;
}
