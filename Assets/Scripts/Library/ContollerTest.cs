using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The older, self-contained variant of <see cref="PlayerMovement"/>: it reads "Horizontal" and
/// "Vertical" itself, always casts its ground rays, has no climbing detection (its
/// <see cref="climbing"/> flag is set from outside), moves and jumps only while grounded and
/// animates only "Run" and "Rise".
/// </summary>
public sealed class ContollerTest : Component, IAtCreation, IEveryFrame, IEveryPhysicsStep
{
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
    public float turnspeed = 15f;
    /// <summary>Pace, 0.5 standing … 1 full run.</summary>
    public float acceleration = 0.5f;
    /// <summary>Standing on something (or climbing, with nothing below).</summary>
    public bool grounded;
    /// <summary>Set from outside: the character is on a wall.</summary>
    public bool climbing;

    internal Vector3 movement;
    internal float currentSlope;
    internal float speed;
    internal float force;
    internal float direction;
    internal Quaternion faceTo = Quaternion.Identity;

    private AnimationParameters? _animator;
    private RigidBody? _body;
    private PhysicsMaterial? _foot;

    /// <inheritdoc />
    public void AtCreation()
    {
        _animator = Get<AnimationParameters>();
        _body = Get<RigidBody>();
        var collider = Get<Collider>();
        faceTo = Object.Rotation;
        if (_body == null || collider == null)
        {
            Log.Error($"ContollerTest on {Name} needs a rigid body and a collider on its object; it stands still.");
            _body = null;
            return;
        }
        PhysicsMaterial shared = collider.EffectiveMaterial;
        _foot = new PhysicsMaterial { DynamicFriction = shared.DynamicFriction, FrictionCombine = shared.FrictionCombine };
        collider.Material = _foot;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_body == null) return;
        ReadInput();
        float dt = Time.FrameTime;
        Vector3 p = Object.Position;
        float y = p.Y + groundDistance - 0.2f;
        grounded = Down(new Vector3(p.X + 0.15f, y, p.Z), groundDistance, out _)
            || Down(new Vector3(p.X, y, p.Z), groundDistance, out _)
            || Down(new Vector3(p.X - 0.15f, y, p.Z), groundDistance, out _)
            || climbing;
        // Facing sign as Y / W of the facing rotation (±1 for ±X; 0 when it faces along Z).
        float sign = MathF.Abs(faceTo.W) > 1e-6f ? MathX.Clamp(faceTo.Y / faceTo.W, -1f, 1f) : 0f;
        if (Down(new Vector3(p.X, y, p.Z), float.PositiveInfinity, out RayHit hit))
            currentSlope += (1.4142135f * sign * hit.Normal.X - currentSlope) * MathX.Clamp01(dt * 25f);

        if (h > 0f) faceTo = PlayerMovement.FacingRight;
        else if (h < 0f) faceTo = PlayerMovement.FacingLeft;
        if (Object.LocalRotation != faceTo)
        {
            Quaternion next = Rotation.Slerp(Object.LocalRotation, faceTo, dt * turnspeed);
            Object.LocalRotation = MathF.Abs(Quaternion.Dot(next, faceTo)) > 0.99999f ? faceTo : next;
        }
        direction = faceTo.Y * 1.4142135f;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (_body == null) return;
        ReadInput();
        float dt = Time.StepLength;
        float ah = MathF.Abs(h);
        acceleration += (ah * 0.5f + 0.5f - acceleration) * MathX.Clamp01(dt + 1f - ah);
        force = currentSlope * currentSlope * currentSlope * 0.75f + 1f;
        speed = force * generalSpeed * acceleration;

        _foot!.DynamicFriction = MathF.Abs(currentSlope * h) + 0.6f;
        _foot.FrictionCombine = grounded ? CombineMode.Average : CombineMode.Minimum;

        if (_animator != null)
        {
            _animator.SetBool(PlayerMovement.RunParameter, h != 0f && grounded);
            _animator.SetFloat(PlayerMovement.RiseParameter, currentSlope);
            _animator.Speed = acceleration + 0.25f * currentSlope;
        }

        if (!grounded) return;
        movement = climbing
            ? MathX.NormalizeSafe(new Vector3(0f, v, 0f)) * generalSpeed * dt
            : MathX.NormalizeSafe(new Vector3(h, -currentSlope * MathF.Abs(h), 0f)) * speed * dt;
        if (movement != Vector3.Zero) _body.MoveKinematic(Object.Position + movement, Object.Rotation);

        // speed / force is the flat-ground pace; taken directly, so a slope factor of 0 cannot divide by zero.
        if (v > 0f && !climbing)
            _body.Velocity = new Vector3(generalSpeed * acceleration * h, movement.Y + jumpPower, 0f);
        if (climbing && h > 0f)
            _body.Velocity = new Vector3(movement.X + h, movement.Y + jumpPower, 0f);
    }

    private void ReadInput()
    {
        h = Input.RawAxis(PlayerController.HorizontalAxis);
        v = Input.RawAxis(PlayerController.VerticalAxis);
    }

    private bool Down(Vector3 from, float length, out RayHit hit) =>
        PhysicsWorld.Of(World).CastRay(from, -Vector3.UnitY, length, PhysicsWorld.AllLayers, out hit, false, _body);
}
