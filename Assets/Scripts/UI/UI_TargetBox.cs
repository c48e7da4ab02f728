using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// Shows the player's current target (the <see cref="TargetEnemy.Target"/> of the marker
/// "Marker"): corner brackets around it, sized with how big it looks, its type above and its
/// distance below; when it is out of view, an arrow on the HUD's edge pointing the way to turn,
/// with the distance beside it. When the target changes (stepped by the pilot or re-chosen after
/// a kill) the brackets close in on the new one from wide and white, so the change is seen.
/// </summary>
public sealed class UI_TargetBox : Component, IAtFirstFrame, IAfterEveryFrame
{
    /// <summary>Seconds the brackets take to close in on a new target.</summary>
    public const float LockSeconds = 0.4f;

    /// <summary>Wingspan assumed for the box (metres): a little more than the biplanes', so they sit inside it.</summary>
    public const float BoxSpan = 11f;

    /// <summary>Smallest and largest box side (HUD units, before <see cref="UI_HudView.ElementScale"/>).</summary>
    public const float MinBox = 46f, MaxBox = 360f;

    /// <summary>The HUD's eye.</summary>
    public UI_HudView? View;
    /// <summary>The box the brackets sit on the corners of.</summary>
    public UiRect? Box;
    /// <summary>The drawn bracket bars, tinted together.</summary>
    public UiImage[] Brackets = Array.Empty<UiImage>();
    /// <summary>The target's type, above the box.</summary>
    public UiText? TypeLabel;
    /// <summary>The target's distance, below the box.</summary>
    public UiText? Range;
    /// <summary>The edge arrow's holder (turned to point).</summary>
    public UiRect? Arrow;
    /// <summary>The arrow's head, tinted like the brackets.</summary>
    public UiImage? ArrowHead;
    /// <summary>The distance beside the arrow (not turned).</summary>
    public UiRect? ArrowLabel;
    /// <summary>The distance text beside the arrow.</summary>
    public UiText? ArrowRange;
    /// <summary>Colour of the target markings.</summary>
    public Color Tint = new(1f, 0.76f, 0.22f, 0.95f);

    private TargetEnemy? _marker;
    private SceneObject? _shown;
    private float _lockAge = LockSeconds;
    private readonly char[] _chars = new char[16];

    /// <summary>The target shown in the last frame (null when none).</summary>
    public SceneObject? Shown => _shown;

    /// <summary>Seconds since the shown target changed (capped at <see cref="LockSeconds"/>).</summary>
    public float LockAge => _lockAge;

    /// <inheritdoc />
    public void AtFirstFrame() => View ??= Object.GetInParents<UI_HudView>();

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        _marker ??= FindMarker();
        SceneObject? target = _marker is { Exists: true } && _marker.HasTarget ? _marker.Target : null;
        // A wreck stays the marker's target once every enemy is down; there is nothing to aim at then.
        if (target != null && target.Tag == GameManager.Trash) target = null;
        if (target != _shown)
        {
            _shown = target;
            _lockAge = 0f;
            if (target != null && TypeLabel != null) TypeLabel.Text = PlaneNames.Long(target);
        }
        else _lockAge = MathF.Min(LockSeconds, _lockAge + Time.RealFrameTime);

        if (target == null || View == null || !View.Refresh() || !GameManager.HasPlayer)
        {
            Show(false, false);
            return;
        }
        HudPoint p = View.Locate(target.Position);
        float scale = View.ElementScale;
        float t = _lockAge / LockSeconds;
        // Wide and white at the change, closing to amber.
        float widen = 1f + 1.8f * (1f - t) * (1f - t);
        Color tint = Color.Lerp(new Color(1f, 1f, 1f, 1f), Tint, t);
        int n = HudFormat.Distance(_chars, p.Distance);
        if (p.InView)
        {
            Show(true, false);
            float side = MathX.Clamp(BoxSpan * View.Focal / MathF.Max(1f, p.Depth), MinBox, MaxBox) * scale;
            Box!.AnchoredPosition = p.Position;
            Box.SizeRelativeToAnchors = new Vector2(side, side * 0.8f) * widen;
            for (int i = 0; i < Brackets.Length; i++) Brackets[i].Color = tint;
            if (TypeLabel != null) TypeLabel.Color = tint;
            Range?.SetText(_chars.AsSpan(0, n));
            return;
        }
        Show(false, true);
        Arrow!.AnchoredPosition = p.Edge;
        Arrow.Object.LocalRotation = PointAlong(p.Angle);
        Arrow.Object.LocalScale = new Vector3(scale * widen, scale * widen, 1f);
        if (ArrowHead != null) ArrowHead.Color = tint;
        if (ArrowLabel != null)
        {
            // The distance sits inwards of the arrow, upright.
            float rad = p.Angle * (MathF.PI / 180f);
            ArrowLabel.AnchoredPosition = p.Edge - new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (50f * scale);
        }
        ArrowRange?.SetText(_chars.AsSpan(0, n));
    }

    /// <summary>
    /// The turn of an element drawn pointing up (a triangle) that makes it point along
    /// <paramref name="degrees"/> (counter-clockwise from the right): on the canvas a positive
    /// turn about the view axis is clockwise.
    /// </summary>
    public static Quaternion PointAlong(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (90f - degrees) * (MathF.PI / 180f));

    private void Show(bool box, bool arrow)
    {
        if (Box != null && Box.Visible != box) Box.Visible = box;
        if (Arrow != null && Arrow.Visible != arrow) Arrow.Visible = arrow;
        if (ArrowLabel != null && ArrowLabel.Visible != arrow) ArrowLabel.Visible = arrow;
    }

    private TargetEnemy? FindMarker() =>
        GameManager.HasPlayer && GameManager.Player1!.Get<PlaneController>() is { Marker: { } m } ? m.Get<TargetEnemy>() : World.FindObject(GameSetup.MarkerName)?.Get<TargetEnemy>();
}
