namespace Dogfight.Platform.Input;

/// <summary>
/// A named analogue input driven by code, typically an on-screen stick. Its owner writes the
/// value with <see cref="Update"/>; readers see it through <see cref="VirtualInputRegistry"/>
/// once it is registered there.
/// </summary>
public sealed class VirtualAxis
{
    /// <summary>Creates an axis; it reads nothing through the registry until registered.</summary>
    /// <param name="name">The name readers ask for, for example "Roll".</param>
    public VirtualAxis(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The name readers ask for.</summary>
    public string Name { get; }

    /// <summary>The last value written, unchanged (no smoothing or clamping).</summary>
    public float Value { get; private set; }

    /// <summary>Writes the current value; readers see it immediately.</summary>
    public void Update(float value) => Value = value;
}
