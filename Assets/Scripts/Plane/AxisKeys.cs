using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight;

/// <summary>
/// The keys that drive one axis action, found through the binding table and the device's named
/// inputs (the keys of "Secondary Y" when pitch is bound to it), and whether they are held now.
/// Looked up again only when the binding changes, so reading allocates nothing.
/// </summary>
public sealed class AxisKeys
{
    private readonly ActionType _action;
    private readonly List<string> _positive = new(), _negative = new();
    private readonly List<NamedInput> _rows = new();
    private string? _boundTo;

    /// <summary>Keys of an axis action.</summary>
    public AxisKeys(ActionType action) => _action = action;

    /// <summary>+1 while only its positive keys are held, −1 for the negative ones, 0 for none or both.</summary>
    public float Read(World world)
    {
        string bound = InputRemap.BoundName(world, _action);
        if (!ReferenceEquals(bound, _boundTo)) Resolve(world.Input, bound);
        IInputSource input = world.Input;
        float v = 0f;
        if (AnyHeld(input, _positive)) v += 1f;
        if (AnyHeld(input, _negative)) v -= 1f;
        return v;
    }

    private static bool AnyHeld(IInputSource input, List<string> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.KeyHeld(keys[i])) return true;
        return false;
    }

    private void Resolve(IInputSource input, string bound)
    {
        _boundTo = bound;
        _positive.Clear();
        _negative.Clear();
        _rows.Clear();
        input.Configuration.RowsOf(bound, _rows);
        foreach (NamedInput row in _rows)
        {
            if (row.Kind != NamedInputKind.Axis) continue;
            foreach (int code in row.PositiveKeyCodes) if (KeyNames.NameOf(code) is { } n) _positive.Add(n);
            foreach (int code in row.NegativeKeyCodes) if (KeyNames.NameOf(code) is { } n) _negative.Add(n);
        }
        _rows.Clear();
    }
}
