using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// Where to aim: a small ring with a dot at the target's lead point (where it will be when a
/// bullet fired now gets there) once the target is within <see cref="Range"/>, so the pilot
/// puts the gunsight's ring on it. In the chase view, where the cockpit's ring-and-bead sight is
/// out of sight, a cross also marks where the guns point.
/// </summary>
public sealed class UI_LeadIndicator : Component, IAtFirstFrame, IAfterEveryFrame
{
    /// <summary>Farthest target the lead point is shown for (metres).</summary>
    public float Range = 700f;

    /// <summary>Distance ahead of the plane at which the chase view's gun cross is put (metres).</summary>
    public float CrossDistance = 250f;

    /// <summary>The HUD's eye.</summary>
    public UI_HudView? View;

    /// <summary>The lead point's mark.</summary>
    public UiRect? Pip;

    /// <summary>The chase view's gun cross.</summary>
    public UiRect? Cross;

    private TargetEnemy? _marker;
    private CameraViewToggle? _viewToggle;
    private SceneObject? _player;

    /// <summary>Where the last frame put the lead point (world), and whether it was shown.</summary>
    public (Vector3 Point, bool Shown) Lead { get; private set; }

    /// <inheritdoc />
    public void AtFirstFrame() => View ??= Object.GetInParents<UI_HudView>();

    /// <summary>
    /// The lead point: where a target at <paramref name="target"/> flying at <paramref name="velocity"/>
    /// will be when a bullet fired from <paramref name="from"/> reaches it. Bullets leave at
    /// <see cref="Bullet.MuzzleSpeed"/> and slow by their air drag, so far shots need more lead.
    /// </summary>
    public static Vector3 LeadPoint(Vector3 from, Vector3 target, Vector3 velocity)
    {
        Vector3 aim = target;
        // Two rounds of "time to get there, then where it is then" settle the point.
        for (int i = 0; i < 2; i++) aim = target + velocity * FlightTime(Vector3.Distance(from, aim));
        return aim;
    }

    /// <summary>Seconds a bullet takes to fly <paramref name="distance"/> metres (its speed falls as e^(−k·t)).</summary>
    public static float FlightTime(float distance)
    {
        const float k = BulletTemplates.LinearDamping;
        float reach = Bullet.MuzzleSpeed / k;
        float f = 1f - distance / reach;
        return f <= 0.05f ? 5f : -MathF.Log(f) / k;
    }

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        bool pip = false, cross = false;
        if (View != null && View.Refresh() && GameManager.HasPlayer)
        {
            SceneObject player = GameManager.Player1!;
            if (player != _player)
            {
                _player = player;
                _marker = player.Get<PlaneController>()?.Marker?.Get<TargetEnemy>();
                _viewToggle = player.Get<CameraViewToggle>();
            }
            SceneObject? target = _marker is { HasTarget: true } ? _marker.Target : null;
            if (target != null && target.Tag != GameManager.Trash && player.Tag != GameManager.Trash
                && Vector3.Distance(player.Position, target.Position) <= Range)
            {
                Vector3 velocity = target.Get<PlaneSimulation>() is { } sim ? Vector3.Transform(sim.Speed, target.Rotation) : Vector3.Zero;
                Vector3 lead = LeadPoint(player.Position, target.Position, velocity);
                HudPoint p = View.Locate(lead);
                Lead = (lead, p.InView);
                if (p.InView && Pip != null)
                {
                    pip = true;
                    Pip.AnchoredPosition = p.Position;
                    Pip.Object.LocalScale = new Vector3(View.ElementScale, View.ElementScale, 1f);
                }
            }
            else Lead = default;
            if (_viewToggle is { Chase: true } && Cross != null && player.Tag != GameManager.Trash)
            {
                HudPoint c = View.Locate(player.Position + player.Forward * CrossDistance);
                if (c.InView)
                {
                    cross = true;
                    Cross.AnchoredPosition = c.Position;
                    Cross.Object.LocalScale = new Vector3(View.ElementScale, View.ElementScale, 1f);
                }
            }
        }
        if (Pip != null && Pip.Visible != pip) Pip.Visible = pip;
        if (Cross != null && Cross.Visible != cross) Cross.Visible = cross;
    }
}
