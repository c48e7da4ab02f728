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
    // Texts by shown number: a value seen before costs no new string.
    private readonly Dictionary<int, (string Label, string Text)> _texts = new();
    private const int MaxCachedTexts = 4096;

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

    private void Show(float value)
    {
        output = MathX.RoundHalfEven(value);
        if (_label == null && _text == null) return;
        if (!_texts.TryGetValue(output, out var texts))
        {
            if (_texts.Count >= MaxCachedTexts) _texts.Clear();
            string number = output.ToString(CultureInfo.InvariantCulture);
            texts = (number + (Parameters == 0 ? "\n" : " ") + Unit, number + "\n" + Unit);
            _texts[output] = texts;
        }
        if (_label != null) _label.Text = texts.Label;
        if (_text != null) _text.Text = texts.Text;
    }
}
