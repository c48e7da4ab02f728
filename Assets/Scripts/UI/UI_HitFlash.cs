using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// A brief red flash over the view whenever a bullet strikes the player's plane: the image
/// brightens with each hit (up to <see cref="MaxAlpha"/>) and fades at <see cref="FadeRate"/>
/// per second of game time, so a pause holds it. It watches the plane's count of hits taken.
/// </summary>
public sealed class UI_HitFlash : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Opacity one hit adds.</summary>
    public float HitAlpha = 0.12f;
    /// <summary>Most opacity the flash reaches.</summary>
    public float MaxAlpha = 0.3f;
    /// <summary>Opacity lost per second.</summary>
    public float FadeRate = 2f;

    private UiImage? _image;
    private PlaneDamage? _damage;
    private SceneObject? _player;
    private int _hitsSeen;
    private float _alpha;

    /// <summary>The flash's present opacity.</summary>
    public float Alpha => _alpha;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _image = Get<UiImage>();
        Apply();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (GameManager.Player1 != _player)
        {
            _player = GameManager.Player1;
            _damage = GameManager.HasPlayer ? _player!.Get<PlaneDamage>() : null;
            _hitsSeen = _damage?.HitsTaken ?? 0;
        }
        if (_damage != null && _damage.HitsTaken != _hitsSeen)
        {
            _alpha = MathF.Min(MaxAlpha, _alpha + HitAlpha * (_damage.HitsTaken - _hitsSeen));
            _hitsSeen = _damage.HitsTaken;
        }
        else if (_alpha > 0f) _alpha = MathF.Max(0f, _alpha - FadeRate * Time.FrameTime);
        Apply();
    }

    private void Apply()
    {
        if (_image == null) return;
        Color c = _image.Color;
        if (c.A != _alpha) _image.Color = c with { A = _alpha };
        bool visible = _alpha > 0.004f;
        if (_image.Rect.Visible != visible) _image.Rect.Visible = visible;
    }
}
