using System.Numerics;
using Dogfight.Platform.Core;
using static Dogfight.Platform.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dogfight.Platform.Physics;

/// <summary>
/// Makes its scene object a rigid body moved by the physics world. The colliders on the object
/// and on its children (down to the next body) form its shape. Every physics step the world
/// applies the forces added since the last step, advances the body and writes its placement
/// back to the object. Game code may still set the object's placement: the body then jumps
/// there at the next step, keeping its velocity and spin, without contacts (a teleport).
/// </summary>
/// <remarks>
/// Damping: every step multiplies the velocity by max(0, 1 − <see cref="LinearDamping"/> · step)
/// and the spin by max(0, 1 − <see cref="AngularDamping"/> · step).
/// Kinematic bodies follow their object and push dynamic bodies when moved with
/// <see cref="MoveKinematic"/>; switching between kinematic and dynamic clears velocity and spin.
/// A <see cref="Swept"/> body is integrated by the engine itself and finds its hits by sweeping
/// each step's motion as a ray (for small, fast bodies such as bullets).
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector3 _centerOfMass;
    private Vector3 _inertia = Vector3.One;
    private Quaternion _inertiaRotation = Quaternion.Identity;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _swept;
    private BodyAxes _freeAxes = BodyAxes.All;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // State kept by the physics world.
    internal PhysicsWorld? Physics;
    internal bool Registered;
    internal JBody? Native;
    internal readonly List<Collider> Colliders = new(4);   // room from the start: a part breaking off takes its colliders over mid-game
    internal bool MassDirty = true;
    internal bool ExplicitCenterOfMass;
    internal bool ExplicitInertia;
    internal Vector3 Offset;                 // centre of mass in the object's frame (unscaled axes)
    internal int SeenVersion = int.MinValue;
    internal Vector3 Impulse, AngularImpulse, VelocityChange, SpinChange;
    internal bool HasMoveTarget;
    internal Vector3 MovePosition;
    internal Quaternion MoveRotation;
    internal Vector3 VelocityBeforeStep;
    internal Vector3 SweptPosition;          // swept bodies: where the object's origin is
    internal Quaternion SweptRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms (default 1). Changing it at run time keeps the velocity.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = value > 1e-7f ? value : 1e-7f; MassDirty = true; }
    }

    /// <summary>Linear damping per second: each step multiplies the velocity by max(0, 1 − damping · step).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = value > 0f ? value : 0f;
    }

    /// <summary>Angular damping per second: each step multiplies the spin by max(0, 1 − damping · step). Default 0.05.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = value > 0f ? value : 0f;
    }

    /// <summary>
    /// Centre of mass in the object's local space; the body turns about it while the object's
    /// origin stays where it is. Until set it is the volume centre of the colliders.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => ExplicitCenterOfMass ? _centerOfMass : ObjectFrameToLocal(Offset);
        set { _centerOfMass = value; ExplicitCenterOfMass = true; MassDirty = true; }
    }

    /// <summary>Goes back to the centre of mass derived from the colliders.</summary>
    public void ResetCenterOfMass() { ExplicitCenterOfMass = false; MassDirty = true; }

    /// <summary>
    /// Diagonal of the inertia tensor (kg·m²) in its own axes, which <see cref="InertiaTensorRotation"/>
    /// turns into the body's axes. Until set, the tensor is derived from the colliders and the mass.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => _inertia;
        set { _inertia = Vector3.Max(value, new Vector3(1e-7f)); ExplicitInertia = true; MassDirty = true; }
    }

    /// <summary>Rotation of the inertia tensor's axes relative to the body's axes.</summary>
    public Quaternion InertiaTensorRotation
    {
        get => _inertiaRotation;
        set { _inertiaRotation = Quaternion.Normalize(value); MassDirty = true; }
    }

    /// <summary>Goes back to the inertia tensor derived from the colliders.</summary>
    public void ResetInertiaTensor() { ExplicitInertia = false; MassDirty = true; }

    /// <summary>
    /// A kinematic body is not moved by forces, gravity or contacts: it follows its object and
    /// pushes dynamic bodies when moved with <see cref="MoveKinematic"/>. Switching either way
    /// clears velocity and spin (set them again after making a body dynamic).
    /// </summary>
    public bool Kinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            HasMoveTarget = false;
            ClearForces();
            if (Native != null)
            {
                Native.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
                Native.Velocity = Jitter2.LinearMath.JVector.Zero;
                Native.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                MassDirty = true;
            }
        }
    }

    /// <summary>Whether the world's gravity acts on the body (default true).</summary>
    public bool AffectedByGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>
    /// Swept mode for small fast bodies (bullets): the engine integrates the body itself and
    /// sweeps each step's motion as a ray against the colliders its layer collides with. On a
    /// hit the body stops at the hit point, loses the part of its velocity into the surface,
    /// and both sides get a contact with an impulse of mass × closing speed. Swept bodies are
    /// not hit by other bodies or rays and do not trigger. Set it before the body joins the world.
    /// </summary>
    public bool Swept
    {
        get => _swept;
        set { if (_swept == value) return; _swept = value; Physics?.TopologyChanged(); }
    }

    /// <summary>
    /// The world axes the physics may move the body along and turn it about (default all).
    /// Contacts, forces and gravity leave the others alone and velocities along them read 0;
    /// game code may still place the object anywhere. A side-view character uses
    /// <c>MoveX | MoveY | TurnY</c>: it stays upright in its plane whatever it bumps into.
    /// </summary>
    public BodyAxes FreeAxes
    {
        get => _freeAxes;
        set
        {
            value &= BodyAxes.All;
            if (_freeAxes == value) return;
            _freeAxes = value;
            _velocity = MaskLinear(_velocity);
            _angularVelocity = MaskAngular(_angularVelocity);
            if (Native != null) Native.AllowedMotion = PhysicsWorld.ToNative(value);
        }
    }

    /// <summary>
    /// Continuous collision detection: contacts are found along the step's motion rather than
    /// only where the body ends up, so a fast fall stops at the floor instead of sinking into it
    /// first. Costs some work per step; for bodies that land hard (a character), not for every crate.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Native != null) Native.EnableCcd = value;
        }
    }

    /// <summary>Velocity of the centre of mass in world axes (m/s). Kinematic bodies ignore a set; locked axes stay 0.</summary>
    public Vector3 Velocity
    {
        get => Native != null ? V(Native.Velocity) : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = MaskLinear(value);
            if (Native != null) Native.Velocity = J(_velocity);
        }
    }

    /// <summary>Spin in world axes (rad/s). Kinematic bodies ignore a set; locked axes stay 0.</summary>
    public Vector3 AngularVelocity
    {
        get => Native != null ? V(Native.AngularVelocity) : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = MaskAngular(value);
            if (Native != null) Native.AngularVelocity = J(_angularVelocity);
        }
    }

    /// <summary>A world velocity with the components along locked axes removed.</summary>
    internal Vector3 MaskLinear(Vector3 v) => _freeAxes == BodyAxes.All ? v : new Vector3(
        (_freeAxes & BodyAxes.MoveX) != 0 ? v.X : 0f, (_freeAxes & BodyAxes.MoveY) != 0 ? v.Y : 0f, (_freeAxes & BodyAxes.MoveZ) != 0 ? v.Z : 0f);

    /// <summary>A world spin with the components about locked axes removed.</summary>
    internal Vector3 MaskAngular(Vector3 w) => _freeAxes == BodyAxes.All ? w : new Vector3(
        (_freeAxes & BodyAxes.TurnX) != 0 ? w.X : 0f, (_freeAxes & BodyAxes.TurnY) != 0 ? w.Y : 0f, (_freeAxes & BodyAxes.TurnZ) != 0 ? w.Z : 0f);

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Native != null) return V(Native.Position) - (Physics?.NativeOrigin ?? Vector3.Zero);
            if (_swept) return Object.Position;
            Physics?.RefreshMassIfNeeded(this);
            return Object.Position + Vector3.Transform(ExplicitCenterOfMass ? _centerOfMass * Object.WorldScale : Offset, Object.Rotation);
        }
    }

    /// <summary>Velocity of a world point moving with the body (includes the spin about the centre of mass).</summary>
    public Vector3 VelocityAt(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a force in world axes for the current step (or an impulse or velocity change, by <paramref name="mode"/>).</summary>
    public void Push(Vector3 force, PushMode mode = PushMode.Force)
    {
        if (_isKinematic) return;
        float dt = Object.World.Time.StepLength;
        switch (mode)
        {
            case PushMode.Force: Impulse += force * dt; break;
            case PushMode.Acceleration: VelocityChange += force * dt; break;
            case PushMode.Impulse: Impulse += force; break;
            default: VelocityChange += force; break;
        }
    }

    /// <summary>Adds a force in the body's own axes for the current step.</summary>
    public void PushInBodyAxes(Vector3 force, PushMode mode = PushMode.Force) =>
        Push(Vector3.Transform(force, CurrentRotation), mode);

    /// <summary>Adds a force in world axes acting at a world position: it also turns the body about its centre of mass.</summary>
    public void PushAt(Vector3 force, Vector3 position, PushMode mode = PushMode.Force)
    {
        if (_isKinematic) return;
        Push(force, mode);
        Twist(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque in world axes for the current step (or an angular impulse or spin change).</summary>
    public void Twist(Vector3 torque, PushMode mode = PushMode.Force)
    {
        if (_isKinematic) return;
        float dt = Object.World.Time.StepLength;
        switch (mode)
        {
            case PushMode.Force: AngularImpulse += torque * dt; break;
            case PushMode.Acceleration: SpinChange += torque * dt; break;
            case PushMode.Impulse: AngularImpulse += torque; break;
            default: SpinChange += torque; break;
        }
    }

    /// <summary>Adds a torque in the body's own axes for the current step.</summary>
    public void TwistInBodyAxes(Vector3 torque, PushMode mode = PushMode.Force) =>
        Twist(Vector3.Transform(torque, CurrentRotation), mode);

    /// <summary>
    /// Moves the body to a world position and rotation of its object during the next step.
    /// A kinematic body travels there with the matching velocity, so it pushes dynamic bodies
    /// on the way; a dynamic body is placed there at the start of the step and keeps its velocity.
    /// </summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation)
    {
        HasMoveTarget = true;
        MovePosition = position;
        MoveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Drops the forces and impulses added since the last step.</summary>
    public void ClearForces() => Impulse = AngularImpulse = VelocityChange = SpinChange = Vector3.Zero;

    private Quaternion CurrentRotation => Native != null ? Q(Native.Orientation) : Object.Rotation;

    private Vector3 ObjectFrameToLocal(Vector3 objectFrame)
    {
        Vector3 s = Object.WorldScale;
        return new Vector3(s.X == 0 ? 0 : objectFrame.X / s.X, s.Y == 0 ? 0 : objectFrame.Y / s.Y, s.Z == 0 ? 0 : objectFrame.Z / s.Z);
    }

    internal Vector3 ExplicitOffset => _centerOfMass * Object.WorldScale;

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }

    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    internal Vector3 InertiaDiagonal => _inertia;

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        // Velocity and spin are motion, not authored: a copy starts at rest.
        var b = (RigidBody)copy;
        b._mass = _mass;
        b._linearDamping = _linearDamping;
        b._angularDamping = _angularDamping;
        b._centerOfMass = _centerOfMass;
        b.ExplicitCenterOfMass = ExplicitCenterOfMass;
        b._inertia = _inertia;
        b.ExplicitInertia = ExplicitInertia;
        b._inertiaRotation = _inertiaRotation;
        b._isKinematic = _isKinematic;
        b._useGravity = _useGravity;
        b._swept = _swept;
        b._freeAxes = _freeAxes;
        b._continuous = _continuous;
        b.MassDirty = true;
    }

    /// <inheritdoc />
    protected internal override void Activated() => PhysicsWorld.Of(World).Register(this);

    /// <inheritdoc />
    protected internal override void Deactivated() => Physics?.Unregister(this);
}
