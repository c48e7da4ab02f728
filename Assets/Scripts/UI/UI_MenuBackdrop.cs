using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// A full-screen veil behind the in-match menu: it darkens the view while the match is paused,
/// won or lost, so the panels read over a busy cockpit, and clears when play resumes. It fades
/// on the real frame time because it moves while the match is paused.
/// </summary>
public sealed class UI_MenuBackdrop : Component, IAtCreation, IEveryFrame
{
    /// <summary>Rate of the fade, per second of real time.</summary>
    public const float Rate = 8f;

    /// <summary>Opacity of the veil while the menu is up.</summary>
    public float Opacity = 0.45f;

    private UiImage? _veil;
    private float _alpha;

    /// <summary>Current opacity.</summary>
    public float Alpha => _alpha;

    /// <inheritdoc />
    public void AtCreation()
    {
        _veil = Object.Get<UiImage>();
        Apply();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        float target = GameManager.Paused || GameManager.Win || GameManager.Lose ? Opacity : 0f;
        if (_alpha == target) return;
        float k = System.Math.Clamp(Rate * Time.RealFrameTime, 0f, 1f);
        _alpha += (target - _alpha) * k;
        if (System.MathF.Abs(target - _alpha) < 0.002f) _alpha = target;
        Apply();
    }

    private void Apply()
    {
        if (_veil == null) return;
        _veil.Color = _veil.Color with { A = _alpha };
        // An invisible veil is skipped by the drawer and never catches the pointer.
        _veil.Rect.Visible = _alpha > 0f;
    }
}
