using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// One toggle of a group that makes interface elements opaque (toggle on) or faint (off).
/// Partners' toggles are switched from code without raising their change events: the group
/// rules below already run what those events would, and a raised event would run them twice.
/// </summary>
public sealed class UI_Transparency : Component, IAtCreation
{
    /// <summary>Opacity of the targets while the toggle is off.</summary>
    public const float FaintAlpha = 0.235f;

    /// <summary>The elements whose opacity this toggle sets.</summary>
    public SceneObject[] Targets = Array.Empty<SceneObject>();
    /// <summary>The other toggles of the group (each with a toggle and a <see cref="UI_Transparency"/>).</summary>
    public SceneObject[] Partners = Array.Empty<SceneObject>();
    /// <summary>Switching this toggle on switches every partner off.</summary>
    public bool OnlyOne;
    /// <summary>The group never ends with every toggle off.</summary>
    public bool AtLeastOne;
    /// <summary>This component's own toggle.</summary>
    public UiToggle? alphaToggle;

    private UiImage? alphaImage;
    private UiText? alphaText;

    /// <inheritdoc />
    public void AtCreation() => alphaImage = Object.Get<UiImage>();

    private float Opacity => alphaToggle != null && alphaToggle.IsOn ? 1f : FaintAlpha;

    /// <summary>Applies this toggle's opacity to its targets' text and image colours, keeping red, green and blue.</summary>
    public void ToggleAlpha()
    {
        float a = Opacity;
        for (int i = 0; i < Targets.Length; i++)
        {
            SceneObject? t = Targets[i];
            if (t == null) continue;
            var text = t.Get<UiText>();
            if (text != null)
            {
                alphaText = text;
                text.Color = text.Color.WithAlpha(a);
            }
            var image = t.Get<UiImage>();
            if (image != null)
            {
                alphaImage = image;
                image.Color = image.Color.WithAlpha(a);
            }
        }
    }

    /// <summary><see cref="ToggleAlpha"/> plus the group rules (at least one on, only one on).</summary>
    public void ToggleTargetsAlpha()
    {
        ToggleAlpha();
        bool on = alphaToggle != null && alphaToggle.IsOn;
        // Without partners there is nobody to switch back on: the rule needs at least one.
        if (AtLeastOne && !on && Partners.Length > 0)
        {
            bool anyOn = false;
            for (int i = 0; i < Partners.Length; i++)
                if (Partners[i]?.Get<UiToggle>() is { IsOn: true }) { anyOn = true; break; }
            if (!anyOn)
            {
                SceneObject first = Partners[0];
                first?.Get<UiToggle>()?.SetIsOnSilently(true);
                first?.Get<UI_Transparency>()?.ToggleTargetsAlpha();
            }
        }
        if (OnlyOne && on)
        {
            for (int i = 0; i < Partners.Length; i++)
            {
                SceneObject p = Partners[i];
                if (p == null) continue;
                p.Get<UiToggle>()?.SetIsOnSilently(false);
                p.Get<UI_Transparency>()?.ToggleAlpha();
            }
        }
    }
}
