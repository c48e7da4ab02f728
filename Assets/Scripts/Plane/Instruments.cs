using System.Globalization;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// One numeric read-out of the player's plane, as text rather than a needle: engine speed,
/// height or airspeed, times <see cref="Factor"/>, rounded, followed by <see cref="Unit"/>. It writes
/// the 3D label and the 2D text on its object, whichever are there.
/// </summary>
public sealed class Instruments : Component, IAtFirstFrame, IEveryFrame
{
    private SceneObject? Plane;

    /// <summary>0 engine speed, 1 height, 2 airspeed; anything else shows nothing.</summary>
    public int Parameters;

    /// <summary>Multiplier from simulation units to the units shown.</summary>
    public float Factor;

    /// <summary>Unit label written after the number.</summary>
    public string Unit = "";

    private int output;

    /// <summary>The number last shown.</summary>
    public int Output => output;

    private PlaneSimulation? _simulation;
    private TextLabel? _label;
    private UiText? _text;
    // The read-out is formatted into this buffer and handed to the texts as characters, so a
    // number that changes every frame costs no new string.
    private readonly char[] _buffer = new char[64];

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        Plane = GameManager.HasPlayer ? GameManager.Player1 : null;
        _simulation = Plane?.Get<PlaneSimulation>();
        _label = Get<TextLabel>();
        _text = Get<UiText>();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        // Without the player's plane there is nothing to read.
        if (Plane is not { Exists: true }) return;
        switch (Parameters)
        {
            case 0: RPM(); break;
            case 1: Height(); break;
            case 2: Speed(); break;
        }
    }

    /// <summary>Shows the engine speed (its size; the number and the unit on two lines of the 3D label).</summary>
    public void RPM()
    {
        if (_simulation == null) return;
        Show(MathF.Abs(_simulation.RPM) * Factor);
    }

    /// <summary>Shows the height above the world origin.</summary>
    public void Height() => Show(Plane!.Position.Y * Factor);

    /// <summary>Shows the forward airspeed (negative when flying backwards).</summary>
    public void Speed()
    {
        if (_simulation == null) return;
        Show(_simulation.Speed.Z * Factor);
    }

    /// <summary>The number, the separator and the unit in the buffer.</summary>
    private ReadOnlySpan<char> Format(char separator)
    {
        Span<char> b = _buffer;
        output.TryFormat(b, out int n, default, CultureInfo.InvariantCulture);
        b[n++] = separator;
        int unit = System.Math.Min(Unit.Length, b.Length - n);
        Unit.AsSpan(0, unit).CopyTo(b[n..]);
        return b[..(n + unit)];
    }

    private void Show(float value)
    {
        output = MathX.RoundHalfEven(value);
        if (_label == null && _text == null) return;
        if (_label != null) _label.SetText(Format(Parameters == 0 ? '\n' : ' '));
        if (_text != null) _text.SetText(Format('\n'));
    }
}
