using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// Small markers on every other plane within <see cref="Range"/>: enemies as red rings (and, out
/// of view, small red pips on the HUD's edge pointing the way), friends as blue diamonds. The
/// current target is left to <see cref="UI_TargetBox"/>, the player's own plane to nobody. The
/// markers are a fixed pool made with the HUD; planes beyond the pool are not marked.
/// </summary>
public sealed class UI_Contacts : Component, IAtFirstFrame, IAfterEveryFrame
{
    /// <summary>Farthest plane marked (metres).</summary>
    public float Range = 3000f;

    /// <summary>The HUD's eye.</summary>
    public UI_HudView? View;

    /// <summary>Markers for enemies (images whose shape is switched between ring and edge pip).</summary>
    public UiImage[] EnemyMarks = Array.Empty<UiImage>();

    /// <summary>Markers for friends.</summary>
    public UiImage[] FriendMarks = Array.Empty<UiImage>();

    /// <summary>Size of a ring and of an edge pip (HUD units, before the view's element scale).</summary>
    public float RingSize = 26f, PipSize = 20f, DiamondSize = 14f;

    private readonly List<SceneObject> _planes = new();
    private TargetEnemy? _marker;

    /// <summary>Enemy and friend markers shown in the last frame.</summary>
    public (int Enemies, int Friends) Shown { get; private set; }

    /// <inheritdoc />
    public void AtFirstFrame() => View ??= Object.GetInParents<UI_HudView>();

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        // The markers are only seen; a run that draws nothing (headless) spares the two searches of every object.
        if (!World.Drawn) return;
        int enemies = 0, friends = 0;
        if (View != null && View.Refresh() && GameManager.HasPlayer)
        {
            _marker ??= GameManager.Player1!.Get<PlaneController>()?.Marker?.Get<TargetEnemy>();
            SceneObject? target = _marker?.Target;
            float scale = View.ElementScale;
            _planes.Clear();
            World.FindAllWithTag(GameManager.TeamB, _planes);
            for (int i = 0; i < _planes.Count && enemies < EnemyMarks.Length; i++)
            {
                SceneObject plane = _planes[i];
                if (plane == target) continue;
                HudPoint p = View.Locate(plane.Position);
                if (p.Distance > Range) continue;
                UiImage mark = EnemyMarks[enemies++];
                if (p.InView) Place(mark, p.Position, UiShape.Ring, RingSize * scale, Quaternion.Identity);
                else Place(mark, p.Edge, UiShape.Triangle, PipSize * scale, UI_TargetBox.PointAlong(p.Angle));
            }
            _planes.Clear();
            World.FindAllWithTag(GameManager.TeamA, _planes);
            for (int i = 0; i < _planes.Count && friends < FriendMarks.Length; i++)
            {
                SceneObject plane = _planes[i];
                if (plane == GameManager.Player1) continue;
                HudPoint p = View.Locate(plane.Position);
                if (!p.InView || p.Distance > Range) continue;
                Place(FriendMarks[friends++], p.Position, UiShape.Rectangle, DiamondSize * scale, Diamond);
            }
            _planes.Clear();
        }
        for (int i = enemies; i < EnemyMarks.Length; i++) Hide(EnemyMarks[i]);
        for (int i = friends; i < FriendMarks.Length; i++) Hide(FriendMarks[i]);
        Shown = (enemies, friends);
    }

    private static readonly Quaternion Diamond = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

    private static void Place(UiImage mark, Vector2 at, UiShape shape, float size, Quaternion turn)
    {
        UiRect rect = mark.Rect;
        if (!rect.Visible) rect.Visible = true;
        if (mark.Shape != shape) mark.Shape = shape;
        rect.AnchoredPosition = at;
        rect.SizeRelativeToAnchors = new Vector2(size, size);
        rect.Object.LocalRotation = turn;
    }

    private static void Hide(UiImage mark)
    {
        if (mark.Rect.Visible) mark.Rect.Visible = false;
    }
}
