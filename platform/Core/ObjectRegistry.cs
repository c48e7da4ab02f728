using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dogfight.Platform.Core;

/// <summary>
/// Every live scene object of a world in creation order, which is the order lookups return
/// (the game breaks ties by it). Destroyed objects leave a hole until the end of the frame.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject?> _objects = new();
    private bool _holes;
    // The objects of each tag, linked through the objects in creation order: a search by tag
    // visits only them, and retagging or destroying an object allocates nothing.
    // The ends are kept by value, with room for many tags from the start, so the first object of
    // a new tag (the first wreck retagged "Trash" mid-battle) allocates nothing either.
    private readonly Dictionary<string, TagChain> _tags = new(64);

    private struct TagChain
    {
        public SceneObject? First, Last;
    }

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
        Link(obj, obj.Tag);
    }

    public void Remove(SceneObject obj)
    {
        if (obj.WorldSlot < 0) return;
        _objects[obj.WorldSlot] = null;
        obj.WorldSlot = -1;
        _holes = true;
        Unlink(obj, obj.Tag);
    }

    /// <summary>An object of this registry changed its tag from <paramref name="oldTag"/>.</summary>
    public void Retagged(SceneObject obj, string oldTag)
    {
        Unlink(obj, oldTag);
        Link(obj, obj.Tag);
    }

    // Into its tag's chain at its place in creation order: mostly at the end (a new object); a
    // retagged one walks back from the end past the newer ones.
    private void Link(SceneObject obj, string? tag)
    {
        if (tag == null) return;
        ref TagChain chain = ref CollectionsMarshal.GetValueRefOrAddDefault(_tags, tag, out _);
        SceneObject? before = chain.Last;
        while (before != null && before.CreationIndex > obj.CreationIndex) before = before.TagPrevious;
        SceneObject? after = before == null ? chain.First : before.TagNext;
        obj.TagPrevious = before;
        obj.TagNext = after;
        if (before == null) chain.First = obj;
        else before.TagNext = obj;
        if (after == null) chain.Last = obj;
        else after.TagPrevious = obj;
    }

    private void Unlink(SceneObject obj, string? tag)
    {
        if (tag == null) return;
        ref TagChain chain = ref CollectionsMarshal.GetValueRefOrNullRef(_tags, tag);
        if (Unsafe.IsNullRef(ref chain)) return;
        if (obj.TagPrevious == null) { if (chain.First == obj) chain.First = obj.TagNext; }
        else obj.TagPrevious.TagNext = obj.TagNext;
        if (obj.TagNext == null) { if (chain.Last == obj) chain.Last = obj.TagPrevious; }
        else obj.TagNext.TagPrevious = obj.TagPrevious;
        obj.TagPrevious = obj.TagNext = null;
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
        if (tag == null || !_tags.TryGetValue(tag, out TagChain chain)) return null;
        for (SceneObject? o = chain.First; o != null; o = o.TagNext)
            if (!o.Destroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (tag == null || !_tags.TryGetValue(tag, out TagChain chain)) return;
        for (SceneObject? o = chain.First; o != null; o = o.TagNext)
            if (!o.Destroyed && o.ActiveInHierarchy) results.Add(o);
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
