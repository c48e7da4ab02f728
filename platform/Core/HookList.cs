namespace Dogfight.Platform.Core;

/// <summary>
/// An ordered list of the components that receive one hook. It tolerates changes while it is
/// being walked: removal leaves a hole that <see cref="Compact"/> closes at the end of the frame,
/// additions go to the end. The order is the order of addition, so runs are reproducible.
/// Each component remembers its slot per hook kind, so removal costs nothing to find.
/// </summary>
internal sealed class HookList
{
    private readonly int _kind;
    private Component?[] _items = new Component?[16];
    private int _count;
    private bool _holes;

    public HookList(int kind) => _kind = kind;

    public int Count => _count;

    // Components that may join (created and not yet released): the list has room for all of
    // them, so one switched on mid-game (a part breaking off) does not make it grow.
    private int _candidates;

    public void AddCandidates(int change)
    {
        _candidates += change;
        if (_candidates > _items.Length) Array.Resize(ref _items, System.Math.Max(_candidates, _items.Length * 2));
    }

    public Component? this[int index] => _items[index];

    public void Add(Component item)
    {
        if (item.HookSlots[_kind] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = item;
        item.HookSlots[_kind] = _count++;
    }

    public void Remove(Component item)
    {
        int slot = item.HookSlots[_kind];
        if (slot < 0) return;
        _items[slot] = null;
        item.HookSlots[_kind] = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Component? item = _items[read];
            if (item == null) continue;
            _items[write] = item;
            item.HookSlots[_kind] = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = false;
    }
}
