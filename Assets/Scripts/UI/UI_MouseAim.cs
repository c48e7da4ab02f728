using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The HUD's part of mouse flight and of the pilot's preference keys: a ring where the pointer
/// marks the way to fly while mouse flight is on, and a short line telling the latest change
/// ("MOUSE FLIGHT ON", "KEYBOARD SENSITIVITY 120%") for <see cref="NoticeSeconds"/>.
/// </summary>
public sealed class UI_MouseAim : Component, IAfterEveryFrame
{
    /// <summary>Seconds a notice stays up (real time, so it shows while paused too).</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>The ring that follows the pointer.</summary>
    public UiRect? Reticle;

    /// <summary>The notice line.</summary>
    public UiText? NoticeText;

    private PlaneController? _controller;
    private SceneObject? _player;
    private int _noticeSeen;
    private float _noticeAge = NoticeSeconds;

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (GameManager.Player1 != _player)
        {
            _player = GameManager.Player1;
            _controller = GameManager.HasPlayer ? _player!.Get<PlaneController>() : null;
            _noticeSeen = _controller?.NoticeVersion ?? 0;
        }
        bool aiming = _controller is { FlyingByMouse: true } && !GameManager.Paused && !GameManager.Win && !GameManager.Lose;
        if (Reticle != null)
        {
            if (Reticle.Visible != aiming) Reticle.Visible = aiming;
            // The pointer is in screen pixels; the HUD root fills the screen.
            if (aiming && Get<UiRect>() is { } area && area.WorldToLocal(Input.PointerPosition, out Vector2 local))
                Reticle.AnchoredPosition = local;
        }
        if (NoticeText == null) return;
        if (_controller != null && _controller.NoticeVersion != _noticeSeen)
        {
            _noticeSeen = _controller.NoticeVersion;
            _noticeAge = 0f;
            NoticeText.Text = _controller.Notice ?? "";
        }
        else _noticeAge += Time.RealFrameTime;
        bool show = _noticeAge < NoticeSeconds;
        if (NoticeText.Rect.Visible != show) NoticeText.Rect.Visible = show;
    }
}
