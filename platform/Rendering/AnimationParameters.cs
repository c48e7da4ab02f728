using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// The named values a model's pose is driven by: switches (bools) and amounts (floats), and a
/// playback speed at which the pose's motion runs (1 normal, 0 held, negative backwards). Game
/// code writes them; a pose component on the model reads them every frame. A name is created
/// by its first write; reading a name never written gives false or 0. Reads and writes of
/// known names allocate nothing.
/// </summary>
public sealed class AnimationParameters : Component
{
    private string[] _names = new string[8];
    private float[] _values = new float[8];
    private bool[] _isSwitch = new bool[8];
    private int _count;

    /// <summary>How fast the pose's motion plays, 1 for its authored pace.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Number of named values.</summary>
    public int Count => _count;

    /// <summary>Sets a switch.</summary>
    public void SetBool(string name, bool value) => Write(name, value ? 1f : 0f, isSwitch: true);

    /// <summary>A switch; false when never set.</summary>
    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets an amount (a non-finite value is stored as 0).</summary>
    public void SetFloat(string name, float value) => Write(name, float.IsFinite(value) ? value : 0f, isSwitch: false);

    /// <summary>An amount; 0 when never set.</summary>
    public float GetFloat(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>Whether a name has been written.</summary>
    public bool Has(string name) => IndexOf(name) >= 0;

    /// <summary>Whether a written name is a switch (false for amounts and unknown names).</summary>
    public bool IsSwitch(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _isSwitch[i];
    }

    private void Write(string name, float value, bool isSwitch)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
                Array.Resize(ref _isSwitch, _count * 2);
            }
            i = _count++;
            _names[i] = name;
        }
        _values[i] = value;
        _isSwitch[i] = isSwitch;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        var a = (AnimationParameters)copy;
        a._names = (string[])_names.Clone();
        a._values = (float[])_values.Clone();
        a._isSwitch = (bool[])_isSwitch.Clone();
        a._count = _count;
    }
}
