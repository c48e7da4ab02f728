using System.Globalization;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// A slider's read-out: the text on its object shows the value × <see cref="Factor"/> +
/// <see cref="Base"/> as plain decimal text (20 → "20", 0.5 → "0.5"). The slider is the one three
/// levels up (slider / slide area / handle / read-out). The text is rewritten only when the number changes.
/// </summary>
public sealed class UI_SliderNumber : Component, IAtCreation, IEveryFrame
{
    /// <summary>Added to the scaled value.</summary>
    public int Base;
    /// <summary>Multiplies the value.</summary>
    public float Factor = 1f;
    /// <summary>The slider read, found at creation.</summary>
    public UiSlider? slider;

    private readonly char[] _chars = new char[32];
    private float _shown = float.NaN;

    /// <inheritdoc />
    public void AtCreation() => slider = Object.Parent?.Parent?.Parent?.Get<UiSlider>();

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (slider == null) return;
        float number = slider.Value * Factor + Base;
        if (number.Equals(_shown)) return;
        var text = Get<UiText>();
        if (text == null) return;
        _shown = number;
        if (number.TryFormat(_chars, out int length, default, CultureInfo.InvariantCulture))
            text.SetText(_chars.AsSpan(0, length));
    }
}
