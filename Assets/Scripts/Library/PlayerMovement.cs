using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// A side-view character that runs along the world X axis, follows slopes, jumps, clings to and
/// climbs walls tagged "Climbable" and is careful at ledges. It drives the rigid body, collider
/// material and animation parameters on its own object; <see cref="PlayerController"/> feeds it
/// the input. Per frame it finds the ground, the slope under it and turns; per physics step it
/// paces, climbs, sets its foothold, animates, moves and jumps.
/// </summary>
/// <remarks>
/// Where following the steps literally would let the character stick, jitter or fall through,
/// it does the sound thing instead: it never moves itself into a wall (each step's move stops
/// at obstacles in its way), follows the ground's surface rather than pushing into it, carries
/// only the horizontal part of its last move through the air, hops onto the top of a wall it
/// climbed past, pushes off a wall it jumps from, and reads a stick by its sign.
/// </remarks>
public sealed class PlayerMovement : Component, IAtCreation, IEveryFrame, IEveryPhysicsStep
{
    /// <summary>The tag of walls the character can climb.</summary>
    public const string ClimbableTag = "Climbable";

    /// <summary>Names of the animation parameters written.</summary>
    public const string RunParameter = "Run", JumpParameter = "Jump", ClimbParameter = "Climb", AtEdgeParameter = "AtEdge", RiseParameter = "Rise";

    /// <summary>Length of the ray that finds a climbable wall ahead.</summary>
    public const float ClimbReach = 0.3f;

    /// <summary>Height above the feet the climbing ray starts at, so it does not graze the floor under the character.</summary>
    public const float ClimbRayHeight = 0.1f;

    /// <summary>Gap kept between the character's collider and a wall its move stops at.</summary>
    public const float Skin = 0.02f;

    // ----- authored and public state -----

    /// <summary>Horizontal input −1 … 1.</summary>
    public float h;
    /// <summary>Vertical input −1 … 1.</summary>
    public float v;
    /// <summary>Upward jump speed.</summary>
    public float jumpPower = 3.5f;
    /// <summary>Length of the ground rays.</summary>
    public float groundDistance = 0.5f;
    /// <summary>Running speed on flat ground at full pace.</summary>
    public float generalSpeed = 5f;
    /// <summary>Turning rate factor.</summary>
    public float turnspeed = 10f;
    /// <summary>Pace, 0.5 standing … 1 full run.</summary>
    public float acceleration = 0.5f;
    /// <summary>Standing on something.</summary>
    public bool grounded;
    /// <summary>On a climbable wall.</summary>
    public bool climbing;
    /// <summary>Inside a ledge's <see cref="Edge"/> trigger while slow.</summary>
    public bool atEdge;

    // ----- run-time state (internal so tests can read it) -----

    internal Vector3 movement;
    internal float currentSlope;
    internal float speed;
    internal float slope;
    internal float direction;
    internal Quaternion faceTo = Quaternion.Identity;
    internal float diagonal = 1.4142135f;

    private AnimationParameters? _animator;
    private RigidBody? _body;
    private Collider? _collider;
    private PhysicsMaterial? _foot;
    private Vector3 _groundNormal = Vector3.UnitY;
    private float _radius = 0.25f, _height = 1.7f;
    private float _climbSide;

    /// <summary>The rotation that looks along +X.</summary>
    public static Quaternion FacingRight { get; } = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>The rotation that looks along −X.</summary>
    public static Quaternion FacingLeft { get; } = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);

    /// <inheritdoc />
    public void AtCreation()
    {
        _animator = Get<AnimationParameters>();
        _body = Get<RigidBody>();
        _collider = Get<Collider>();
        faceTo = Object.Rotation;
        direction = faceTo.Y * diagonal;
        if (_body == null || _collider == null)
        {
            Log.Error($"PlayerMovement on {Name} needs a rigid body and a collider on its object; it stands still.");
            return;
        }
        if (_collider is CapsuleCollider capsule)
        {
            _radius = capsule.Radius;
            _height = capsule.Height;
        }
        // Its own material: the foothold rewrites friction every step and must not touch anyone else's.
        PhysicsMaterial shared = _collider.EffectiveMaterial;
        _foot = new PhysicsMaterial
        {
            DynamicFriction = shared.DynamicFriction, StaticFriction = shared.StaticFriction, Restitution = shared.Restitution,
            FrictionCombine = shared.FrictionCombine, RestitutionCombine = shared.RestitutionCombine,
        };
        _collider.Material = _foot;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_body == null) return;
        float dt = Time.FrameTime;
        Grounded();
        Slope(dt);
        Turn(dt);
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (_body == null) return;
        float dt = Time.StepLength;
        Pacing(dt);
        Climbing();
        Foothold();
        Animating();
        Move(dt);
        Jump();
    }

    // ----- frame -----

    private void Grounded()
    {
        if (climbing)
        {
            grounded = false;
            return;
        }
        Vector3 p = Object.Position;
        float y = p.Y + groundDistance - 0.2f;
        grounded = Down(new Vector3(p.X + 0.15f, y, p.Z), groundDistance, out _)
            || Down(new Vector3(p.X, y, p.Z), groundDistance, out _)
            || Down(new Vector3(p.X - 0.15f, y, p.Z), groundDistance, out _);
    }

    private void Slope(float dt)
    {
        // From the ground rays' height rather than the feet: feet resting a hair inside the floor
        // would start the ray inside it, miss it and read the slope of whatever lies below.
        Vector3 p = Object.Position;
        if (!Down(new Vector3(p.X, p.Y + groundDistance - 0.2f, p.Z), float.PositiveInfinity, out RayHit hit)) return;
        _groundNormal = hit.Normal;
        currentSlope += (diagonal * direction * hit.Normal.X - currentSlope) * MathX.Clamp01(dt * 25f);
    }

    private void Turn(float dt)
    {
        if (h > 0f) faceTo = FacingRight;
        else if (h < 0f) faceTo = FacingLeft;
        Quaternion now = Object.LocalRotation;
        if (now != faceTo)
        {
            // Settled turns stop writing, so a standing character is not re-placed every frame.
            Quaternion next = Rotation.Slerp(now, faceTo, dt * turnspeed);
            Object.LocalRotation = MathF.Abs(Quaternion.Dot(next, faceTo)) > 0.99999f ? faceTo : next;
        }
        direction = faceTo.Y * diagonal;
    }

    // ----- physics step -----

    private void Pacing(float dt)
    {
        float ah = MathF.Abs(h);
        float target = ((grounded ? ah : 0f) + 1f) * 0.5f;
        acceleration += (target - acceleration) * MathX.Clamp01(dt + 1f + currentSlope - ah);
        slope = currentSlope * currentSlope * currentSlope * 0.75f + 1f;
        speed = slope * generalSpeed * acceleration;
    }

    private void Climbing()
    {
        // The wall ray comes first, so gravity and clinging follow this step's state: the step
        // after a wall jump, the flag from the step before would hold the pilot on a wall it left.
        RigidBody body = _body!;
        Vector3 p = Object.Position;
        bool was = climbing;
        Vector3 from = p + new Vector3(0f, ClimbRayHeight, 0f);
        climbing = direction != 0f
            && Physics.CastRay(from, new Vector3(direction, 0f, 0f), ClimbReach, PhysicsWorld.AllLayers, out RayHit wall, false, body)
            && wall.Object.Tag == ClimbableTag;
        if (World.Debug.Enabled) World.Debug.Line(p, p + new Vector3(faceTo.Y, 0f, 0f), Color.Green);

        body.AffectedByGravity = !climbing;
        if (climbing && (Side(h) == Side(direction) || Side(h) == 0)) body.Velocity = Vector3.Zero;

        // Climbed past the top (still facing the wall): hop up and over onto it instead of
        // sliding back down. Turning away from the wall is a wall jump, not this.
        if (climbing) _climbSide = direction;
        else if (was && v > 0f && direction == _climbSide)
        {
            body.Velocity = new Vector3(direction * generalSpeed * 0.4f, jumpPower, 0f);
            movement = Vector3.Zero;
        }
    }

    private void Foothold()
    {
        PhysicsMaterial foot = _foot!;
        if (grounded)
        {
            foot.FrictionCombine = CombineMode.Average;
            foot.DynamicFriction = MathF.Abs(currentSlope * h) + 0.6f - 0.6f * v;
        }
        else
        {
            foot.FrictionCombine = CombineMode.Minimum;
            foot.DynamicFriction = 0f;
        }
    }

    private void Animating()
    {
        if (_animator == null) return;
        _animator.SetBool(RunParameter, h != 0f && grounded);
        _animator.SetBool(JumpParameter, _body!.Velocity.Y > 0.1f || !grounded && !climbing);
        _animator.SetBool(ClimbParameter, climbing);
        _animator.SetBool(AtEdgeParameter, atEdge);
        _animator.SetFloat(RiseParameter, currentSlope);
        _animator.Speed = climbing ? v : acceleration + 0.25f * currentSlope;
    }

    private void Move(float dt)
    {
        if (grounded)
        {
            movement = MathX.NormalizeSafe(new Vector3(h, -currentSlope * MathF.Abs(h), 0f)) * speed * dt;
            // Along the ground's surface, never into it (the slope estimate runs a little steep).
            float into = Vector3.Dot(movement, _groundNormal);
            if (into < 0f && _groundNormal.Y > 0.5f) movement -= _groundNormal * into;
        }
        else if (climbing) movement = MathX.NormalizeSafe(new Vector3(direction, v, 0f)) * dt;
        else movement.Y = 0f;   // through the air only the run carries on, not the last step's rise or drop

        Vector3 step = StopAtObstacles(movement);
        if (step == Vector3.Zero) return;
        _body!.MoveKinematic(Object.Position + step, Object.Rotation);
    }

    private void Jump()
    {
        RigidBody body = _body!;
        if (v > 0f && grounded && !atEdge && body.Velocity.Y > -0.01f)
            body.Velocity = new Vector3(movement.X + h * acceleration, movement.Y + jumpPower, 0f);
        if (climbing && Side(h) != 0 && Side(h) == -Side(direction))
        {
            body.Velocity = new Vector3(h, v * jumpPower, 0f);
            // The push carries on through the air; the last climbing step would pull it back to the wall.
            movement = new Vector3(h * speed * Time.StepLength, 0f, 0f);
        }
    }

    // ----- helpers -----

    private PhysicsWorld Physics => PhysicsWorld.Of(World);

    private static int Side(float value) => value > 0f ? 1 : value < 0f ? -1 : 0;

    private bool Down(Vector3 from, float length, out RayHit hit) =>
        Physics.CastRay(from, -Vector3.UnitY, length, PhysicsWorld.AllLayers, out hit, false, _body);

    /// <summary>Shortens a step so the collider stops a skin short of any wall in its way (walkable slopes do not stop it).</summary>
    private Vector3 StopAtObstacles(Vector3 step)
    {
        Vector3 p = Object.Position;
        float dx = step.X;
        if (MathF.Abs(dx) > 1e-7f)
        {
            float side = MathF.Sign(dx);
            float reach = _radius + MathF.Abs(dx) + Skin;
            // Low, middle and high on the collider's straight part; a low kerb below them is stepped onto by the contact.
            for (int i = 0; i < 3; i++)
            {
                float y = _radius + 0.1f + (_height - 2f * _radius - 0.1f) * i * 0.5f;
                if (!Physics.CastRay(p + new Vector3(0f, y + step.Y, 0f), new Vector3(side, 0f, 0f), reach, PhysicsWorld.AllLayers, out RayHit hit, false, _body)) continue;
                if (hit.Normal.Y > 0.7f) continue;
                float allowed = MathF.Max(0f, hit.Distance - _radius - Skin);
                if (allowed < MathF.Abs(dx)) dx = side * allowed;
            }
        }
        float dy = step.Y;
        if (dy < 0f && climbing && Down(p + new Vector3(0f, _radius, 0f), _radius - dy + Skin, out RayHit floor))
            dy = -MathF.Min(-dy, MathF.Max(0f, floor.Distance - _radius - Skin));
        return new Vector3(dx, dy, 0f);
    }
}
