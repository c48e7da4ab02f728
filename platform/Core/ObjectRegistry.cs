namespace Dogfight.Platform.Core;

/// <summary>
/// Every live scene object of a world in creation order, which is the order lookups return
/// (the game breaks ties by it). Destroyed objects leave a hole until the end of the frame.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject?> _objects = new();
    private bool _holes;

    public int Capacity => _objects.Count;

    /// <summary>The object in a slot, or null for a hole or a destroyed object.</summary>
    public SceneObject? this[int slot]
    {
        get
        {
            var o = _objects[slot];
            return o == null || o.Destroyed ? null : o;
        }
    }

    public void Add(SceneObject obj)
    {
        obj.WorldSlot = _objects.Count;
        _objects.Add(obj);
    }

    public void Remove(SceneObject obj)
    {
        if (obj.WorldSlot < 0) return;
        _objects[obj.WorldSlot] = null;
        obj.WorldSlot = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        int write = 0;
        for (int read = 0; read < _objects.Count; read++)
        {
            var o = _objects[read];
            if (o == null) continue;
            _objects[write] = o;
            o.WorldSlot = write++;
        }
        _objects.RemoveRange(write, _objects.Count - write);
        _holes = false;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var o in _objects) if (o != null && !o.Destroyed) n++;
            return n;
        }
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
            if (o != null && !o.Destroyed && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindRoot(string name)
    {
        foreach (var o in _objects)
            if (o != null && !o.Destroyed && o.Parent == null && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o != null && !o.Destroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in _objects)
            if (o != null && !o.Destroyed && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
    }

    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var o in _objects)
            if (o != null && !o.Destroyed && (includeInactive || o.ActiveInHierarchy)) o.GetAll(results);
    }

    public T? Find<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o == null || o.Destroyed || !o.ActiveInHierarchy) continue;
            var c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }
}
