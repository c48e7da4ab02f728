using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// A scripted stand-in for a good human player, used to measure the computer pilots: it flies at
/// the nearest enemy's lead point with smooth stick movements, fires when the lead point is within
/// a few degrees of the nose and in range, and has only two guards, against the stall and the ground.
/// It writes the flight model's inputs directly, so it replaces the plane's own controls.
/// It sees what a player sees: the enemies' positions and motion, nothing of their pilots.
/// </summary>
public sealed class PursuitPilot : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Fires when the lead point is within this angle of the nose (degrees).</summary>
    public float FireAngle = 3f;

    /// <summary>Fires inside this distance (m).</summary>
    public float FireRange = 250f;

    /// <summary>The enemy it pursues; the nearest live one, chosen again when this one is down.</summary>
    public SceneObject? Target;

    private PlaneSimulation? _plane;
    private readonly FlightGuard _guard = new();
    private readonly List<Gun> _guns = new();
    private readonly List<SceneObject> _enemies = new();

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _plane = Get<PlaneSimulation>();
        Object.GetAllInChildren(_guns);
        if (_plane != null)
        {
            _plane.EngineSwitch(true);
            _plane.Throttle = 1f;
        }
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_plane == null || Object.Tag == GameManager.Trash) return;
        if (Target is not { Exists: true } || Target.Tag != GameManager.TeamB || (Crippled(Target) && _wholeLeft)) Target = Nearest();
        if (Target == null)
        {
            FlyLevel();
            return;
        }

        Vector3 toTarget = Target.Position - Object.Position;
        Vector3 velocity = Target.Get<RigidBody>()?.Velocity ?? Vector3.Zero;
        Vector3 lead = Gunnery.LeadPoint(toTarget, velocity, out _);
        RigidBody? body = Get<RigidBody>();
        Vector3 stick = LeadSteering.Toward(Object, _plane, body, lead);
        float leadLength = lead.Length();
        float offNose = leadLength > 1e-3f ? MathF.Acos(MathX.Clamp(Vector3.Dot(lead / leadLength, Object.Forward), -1f, 1f)) : MathF.PI;

        Vector3 own = body?.Velocity ?? Vector3.Zero;
        Steer(stick.X, stick.Y, stick.Z, own);
        // Keep a firing distance instead of overshooting: throttle back when close and closing.
        float range = toTarget.Length();
        float closing = range > 1e-3f ? Vector3.Dot(own - velocity, toTarget / range) : 0f;
        _plane.Throttle = range < 150f && closing > 0f ? MathX.Clamp(1f - (150f - range) / 100f - closing / 20f, 0.15f, 1f) : 1f;

        bool fire = offNose < FireAngle * MathF.PI / 180f && leadLength < FireRange;
        for (int i = 0; i < _guns.Count; i++) _guns[i].Fire |= fire;
    }

    /// <summary>
    /// Hands the stick to the plane through the two guards: the ground first, then the stall (no
    /// pull past most of the stall angle, less when slow, none past the lift peak, and the nose no
    /// higher than the speed can hold).
    /// </summary>
    private void Steer(float pitch, float yaw, float roll, Vector3 velocity)
    {
        PlaneSimulation sim = _plane!;
        if (_guard.GroundAhead(Object, velocity))
        {
            (int r, int p) = FlightGuard.ClimbAway(Object);
            roll = r;
            pitch = p;
            yaw = 0f;
        }
        float ahead = _guard.AngleOfAttackAhead(sim, Time.FrameTime);
        float limit = sim.StallSine * 0.8f * FlightGuard.EnergyShare(sim);
        if (ahead > sim.StallSine) pitch = MathF.Max(pitch, 0.5f);
        else if (ahead > limit) pitch = MathF.Max(pitch, 0f);
        float noseUp = MathF.Asin(MathX.Clamp(Object.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
        float steepest = FlightGuard.SteepestClimb(sim);
        // The nose stays where it is put, so a nose too high for the speed is pushed down, not just left.
        if (noseUp > steepest + 10f) pitch = MathF.Max(pitch, 0.5f);
        else if (noseUp > steepest) pitch = MathF.Max(pitch, 0f);
        sim.SteeringInput = new Vector3(MathX.Clamp(pitch, -1f, 1f), MathX.Clamp(yaw, -1f, 1f), MathX.Clamp(roll, -1f, 1f));
    }

    // With nobody left to fight: wings and nose level, clear of the ground and short of the stall.
    private void FlyLevel()
    {
        Vector3 velocity = Get<RigidBody>()?.Velocity ?? Vector3.Zero;
        Steer(2f * Object.Forward.Y, 0f, 2f * Object.Right.Y, velocity);
        _plane!.Throttle = 1f;
    }

    /// <summary>
    /// The nearest live enemy, and of those the nearest still whole: a plane that has lost a wing
    /// panel is going down, as a player sees, and is only finished off when nothing whole is left.
    /// </summary>
    private SceneObject? Nearest()
    {
        _enemies.Clear();
        World.FindAllWithTag(GameManager.TeamB, _enemies);
        SceneObject? best = null, bestWhole = null;
        float bestDistance = float.MaxValue, bestWholeDistance = float.MaxValue;
        for (int i = 0; i < _enemies.Count; i++)
        {
            float d = Vector3.Distance(_enemies[i].Position, Object.Position);
            if (d < bestDistance) { bestDistance = d; best = _enemies[i]; }
            if (d < bestWholeDistance && !Crippled(_enemies[i])) { bestWholeDistance = d; bestWhole = _enemies[i]; }
        }
        _enemies.Clear();
        _wholeLeft = bestWhole != null;
        return bestWhole ?? best;
    }

    private bool _wholeLeft;

    private static bool Crippled(SceneObject plane) => plane.Get<PlaneSimulation>() is { LostAWing: true };
}
