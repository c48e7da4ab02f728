using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

// Aiming and firing: the lead point from the bullets' time of flight, an aim that wanders as far
// as the pilot's skill lets it, a fire cone of a few degrees and a moment's reaction before firing.
public sealed partial class PlaneAI
{
    private readonly List<Gun> _guns = new();
    private Gun? _gun;
    private Vector3 _aimWander;
    private float _nextAimDrift;
    private float _onTargetFor;
    private float _reaction = -1f;

    /// <summary>The fire request of the last frame (the guns clear their own copies when they have read it).</summary>
    internal bool FireRequested { get; private set; }

    /// <summary>Where this pilot believes it must point to hit: the lead point, off by its aim's wander (relative to the own position).</summary>
    internal Vector3 AimPoint => movingTarget + _aimWander * distance;

    /// <summary>
    /// Lets the aim drift to a fresh error every little while: a random offset across the line of
    /// sight of up to the skill's aim error, so two seeds fly two different fights.
    /// </summary>
    private void UpdateAim()
    {
        if (Time.SinceStart < _nextAimDrift) return;
        _nextAimDrift = Time.SinceStart + skill.AimErrorSeconds * World.Random.Range(0.6f, 1.4f);
        Vector3 across = World.Random.InsideUnitSphere;
        Vector3 sight = distance > 1e-3f ? targetVector / distance : Object.Forward;
        across -= sight * Vector3.Dot(across, sight);
        _aimWander = across * MathF.Tan(skill.AimErrorDegrees * Jinking() * MathF.PI / 180f);
    }

    /// <summary>
    /// How hard the opponent makes the shot: a quarter of the pilot's aim error at a plane flying
    /// straight, its whole error at one pulling some 1.5 g across the sight, and more beyond.
    /// </summary>
    private float Jinking()
    {
        Vector3 velocity = targetPlane != null && Target != null ? Vector3.Transform(targetPlane.Speed, Target.Rotation) : Vector3.Zero;
        float dt = Time.SinceStart - _lastTargetTime;
        float accel = dt > 1e-3f && _lastTargetTime > 0f ? (velocity - _lastTargetVelocity).Length() / dt : 0f;
        _lastTargetVelocity = velocity;
        _lastTargetTime = Time.SinceStart;
        return MathF.Min(1.5f, 0.25f + accel / 15f);
    }

    private Vector3 _lastTargetVelocity;
    private float _lastTargetTime;

    /// <summary>
    /// Fires every gun while the aim point has sat within the fire cone for the pilot's reaction time
    /// and the opponent is within its share of the attack range.
    /// </summary>
    private void Fire()
    {
        Vector3 aim = AimPoint;
        float length = aim.Length();
        float cone = MathF.Cos(skill.FireConeDegrees * MathF.PI / 180f);
        bool onNose = length > 1e-3f && Vector3.Dot(aim / length, Object.Forward) > cone
            && distance < FireRange();
        if (!onNose)
        {
            // A moment off the cone costs twice as long on it again; a long miss starts afresh.
            _onTargetFor -= 2f * Time.FrameTime;
            if (_onTargetFor <= 0f)
            {
                _onTargetFor = 0f;
                _reaction = -1f;
            }
            SetFire(false);
            return;
        }
        if (_reaction < 0f) _reaction = skill.ReactionSeconds * World.Random.Range(0.7f, 1.3f);
        _onTargetFor += Time.FrameTime;
        SetFire(_onTargetFor >= _reaction);
    }

    /// <summary>
    /// How far the pilot opens fire: its share of the attack range, and the whole of it at an
    /// opponent that holds its line (the sight line barely turns), which is an easy shot.
    /// </summary>
    private float FireRange()
    {
        Vector3 sight = distance > 1e-3f ? targetVector / distance : Vector3.Zero;
        float dt = Time.FrameTime;
        float turn = dt > 0f && _lastSight != Vector3.Zero ? MathF.Acos(Math.Clamp(Vector3.Dot(sight, _lastSight), -1f, 1f)) / dt : 1f;
        _lastSight = sight;
        // Under two degrees a second the sight line counts as steady.
        return turn < 0.035f ? AttackRange : AttackRange * skill.FireRangeShare;
    }

    private Vector3 _lastSight;

    private void SetFire(bool fire)
    {
        FireRequested = fire;
        if (_guns.Count == 0)
        {
            if (_gun is not { Exists: true }) _gun = Guns?.Get<Gun>();
            if (_gun != null) _gun.Fire = fire;
            return;
        }
        for (int i = 0; i < _guns.Count; i++) _guns[i].Fire = fire;
    }
}
