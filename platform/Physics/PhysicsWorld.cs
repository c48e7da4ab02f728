using System.Numerics;
using Dogfight.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Dogfight.Platform.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Dogfight.Platform.Physics;

/// <summary>
/// The physics of a world: rigid bodies and colliders on scene objects, simulated on Jitter2
/// once per physics step, with contact and trigger hooks, a layer collision matrix and ray casts.
/// It is added to the world by the first body or collider (<see cref="Of"/>) and keeps its
/// native world until a scene unloads with nothing left in it.
/// </summary>
/// <remarks>
/// Each step: collider and body changes made by game code are taken over (new or removed
/// bodies, re-parented colliders, teleports, layer changes), the forces added since the last
/// step are applied as exact impulses, swept bodies move and find their hits, the native world
/// advances one step (single-threaded, no sleeping, contacts solved in a repeatable order),
/// placements are written back to the objects, and then the contact and trigger hooks run.
/// </remarks>
public sealed partial class PhysicsWorld : WorldSystem
{
    private JWorld? _native;
    private readonly List<RigidBody> _bodies = new();
    // The bodies in the order of _bodies, split by kind at every flush: the step walks only the
    // kind it needs (hundreds of swept bodies may rest kinematic, with nothing to do).
    private readonly List<RigidBody> _nativeBodies = new();
    private readonly List<RigidBody> _sweptBodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _leavingBodies = new();
    private readonly List<Collider> _leavingColliders = new();
    // Static colliders switched off that keep their native body for when they come back.
    private readonly List<Collider> _dormant = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly uint[] _collides = new uint[32];
    private readonly PairFilter _pairFilter;
    private readonly Action<Arbiter> _onBeginCollide;
    private bool _topologyDirty;
    // Only colliders came or went (a round leaving its gun or coming back): the next flush takes
    // those over and leaves every other collider as it is.
    private bool _collidersDirty;
    private bool _purgeArbiters;
    private int _materialsSeen = -1;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private long _step;
    // Native coordinates are object coordinates plus this offset. When game code moves nearly
    // every body by the same amount in a step (a floating origin re-centring the player), the
    // offset takes the move instead of every native body, so the broad phase keeps its tree
    // instead of re-inserting every shape each step; it goes back to zero once it grows large.
    private Vector3 _nativeOrigin;
    private int _staticNatives;
    private int _hierarchySeen;

    /// <summary>How far the native frame may drift from the objects' before every body is placed again (float precision stays millimetric).</summary>
    public const float RebaseDistance = 1000f;

    // A body moved by game code counts as moved with the others when it went this close to the same way (metres).
    private const float ShiftTolerance = 1e-3f;

    /// <summary>Creates the physics of a world; use <see cref="Of"/> instead of adding one yourself.</summary>
    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++) _collides[i] = uint.MaxValue;
        _pairFilter = new PairFilter(this);
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The physics of a world, added on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetSystem<PhysicsWorld>() ?? world.AddSystem(new PhysicsWorld());

    /// <summary>Physics runs before the other systems in every step.</summary>
    public override int Order => -100;

    /// <summary>Gravity in m/s², (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Physics steps simulated so far.</summary>
    public long StepCount => _step;

    /// <summary>Where object coordinates are in the native world: native = object + this (internal: tests and body read-outs).</summary>
    internal Vector3 NativeOrigin => _nativeOrigin;

    /// <summary>Number of bodies and colliders taking part (for statistics).</summary>
    public (int Bodies, int Colliders) Counts => (_bodies.Count, _colliders.Count);

    // ----- layers -----

    /// <summary>Switches contacts between two layers on or off for the whole world, from the next step on (also for pairs already touching).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(layerA > 31 || layerA < 0 ? nameof(layerA) : nameof(layerB), "layers are numbered 0 to 31");
        if (collide)
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
            _purgeArbiters = true;
        }
    }

    /// <summary>Whether colliders on two layers make contacts.</summary>
    public bool LayersCollide(int layerA, int layerB) => (_collides[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>Bit mask of the layers that make contacts with a layer (usable as a ray cast mask).</summary>
    public int CollisionMask(int layer) => unchecked((int)_collides[layer & 31]);

    private bool ShapesCollide(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && !a.Dormant && !b.Dormant && LayersCollide(a.Object.Layer, b.Object.Layer);

    // ----- membership -----

    internal void Register(RigidBody body)
    {
        body.Physics = this;
        if (!body.Registered)
        {
            body.Registered = true;
            // Room for the reserved bodies too, so the list does not grow when one of them joins mid-game.
            _bodies.EnsureCapacity(_bodies.Count + 1 + _reservedBodies);
            _bodies.Add(body);
        }
        _topologyDirty = true;
    }

    internal void Unregister(RigidBody body)
    {
        if (!body.Registered) return;
        body.Registered = false;
        _bodies.Remove(body);
        _leavingBodies.Add(body);
        _topologyDirty = true;
    }

    internal void Register(Collider collider)
    {
        collider.Physics = this;
        if (collider.Dormant)
        {
            // Back on: the native body is still there; a move or resize while off is caught up in the next step.
            collider.Dormant = false;
            _dormant.Remove(collider);
            collider.Registered = true;
            _colliders.Add(collider);
            // The next step checks its owner again (a body may have been added above it meanwhile).
            collider.SeenVersion = int.MinValue;
            return;
        }
        if (!collider.Registered)
        {
            collider.Registered = true;
            _colliders.Add(collider);
        }
        collider.Dirty = true;
        _collidersDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        _colliders.Remove(collider);
        if (collider.StaticNative != null && !collider.IsTrigger && !collider.Dirty)
        {
            // A static collider switched off (a chosen gaze board) stays in the native world,
            // unseen by rays and contacts, so switching it on again allocates nothing.
            collider.Dormant = true;
            _dormant.Add(collider);
            _purgeArbiters = true;
            return;
        }
        _leavingColliders.Add(collider);
        _collidersDirty = true;
    }

    /// <summary>A collider gone for good: a dormant one now leaves the native world too.</summary>
    internal void Release(Collider collider)
    {
        if (!collider.Dormant) return;
        collider.Dormant = false;
        _dormant.Remove(collider);
        _leavingColliders.Add(collider);
        _topologyDirty = true;
    }

    internal void TopologyChanged() => _topologyDirty = true;

    private JWorld EnsureNative()
    {
        if (_native != null) return _native;
        var w = new JWorld
        {
            AllowDeactivation = false,   // a sleeping plane would freeze in the air
            SubstepCount = 1,            // the solved impulse read after the step is then the step's whole impulse
            // Jitter's gravity reaches a body one step late (and not at all in the step after it
            // was created or turned dynamic); this layer adds it as an exact velocity change instead.
            Gravity = JVector.Zero,
            BroadPhaseFilter = _pairFilter,
            NarrowPhaseFilter = null,    // only primitive shapes: no triangle-edge fix-ups needed
            // The default solver orders new contacts in a way that differs from process to process,
            // so the same seed gave a different match each run; this one solves them in a fixed order.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _native = w;
        PresizeWorld(w);
        TopUpSpares();
        return w;
    }

    /// <summary>Takes over bodies and colliders added, removed or re-parented since the last step.</summary>
    private void Flush()
    {
        if (_topologyDirty) FlushTopology();
        else if (_collidersDirty) FlushColliders();
    }

    // Colliders switched on or off while the bodies stayed: the ones that left leave the native
    // world; the ones that came are marked dirty and, like every moved one, placed by the sync.
    private void FlushColliders()
    {
        _collidersDirty = false;
        EnsureNative();
        DetachLeavingColliders();
        SyncMovedColliders();
    }

    private void DetachLeavingColliders()
    {
        for (int i = 0; i < _leavingColliders.Count; i++)
        {
            var c = _leavingColliders[i];
            if (!c.Registered) Detach(c);
        }
        _leavingColliders.Clear();
    }

    private void FlushTopology()
    {
        _topologyDirty = false;
        _collidersDirty = false;
        EnsureNative();
        DetachLeavingColliders();
        for (int i = 0; i < _leavingBodies.Count; i++)
        {
            var b = _leavingBodies[i];
            if (!b.Registered) RemoveNative(b);
        }
        _leavingBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Swept)
            {
                if (b.Native != null) RemoveNative(b);
                if (b.SeenVersion == int.MinValue) { b.SweptPosition = b.Object.Position; b.SweptRotation = b.Object.Rotation; b.SeenVersion = b.Object.PlacementVersion; }
            }
            else if (b.Native == null) CreateNative(b);
        }
        for (int i = 0; i < _colliders.Count; i++) UpdateCollider(_colliders[i], ownerCheck: true);
        TopUpSpares();
        SortBodies();
    }

    private void SortBodies()
    {
        _nativeBodies.Clear();
        _sweptBodies.Clear();
        _nativeBodies.EnsureCapacity(_bodies.Capacity);
        _sweptBodies.EnsureCapacity(_bodies.Capacity);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Native != null) _nativeBodies.Add(b);
            else if (b.Swept) _sweptBodies.Add(b);
        }
    }

    private void CreateNative(RigidBody b)
    {
        // A reused native body is set up in full: nothing of its last body may carry over.
        JBody n = TakeNative();
        n.Tag = b;
        n.AffectedByGravity = false;
        n.MotionType = b.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        n.Friction = PhysicsMaterial.Default.DynamicFriction;
        n.Velocity = JVector.Zero;
        n.AngularVelocity = JVector.Zero;
        SceneObject o = b.Object;
        b.Offset = b.ExplicitCenterOfMass ? b.ExplicitOffset : Vector3.Zero;
        n.Orientation = J(o.Rotation);
        n.Position = J(o.Position + Vector3.Transform(b.Offset, o.Rotation) + _nativeOrigin);
        n.SetMassInertia(b.Mass);
        n.AllowedMotion = ToNative(b.FreeAxes);
        n.EnableCcd = b.ContinuousCollision;
        if (!b.Kinematic)
        {
            n.Velocity = J(b.StoredVelocity);
            n.AngularVelocity = J(b.StoredAngularVelocity);
        }
        n.BeginCollide += _onBeginCollide;
        b.Native = n;
        b.SeenVersion = o.PlacementVersion;
        b.MassDirty = true;
    }

    private void RemoveNative(RigidBody b)
    {
        for (int i = b.Colliders.Count - 1; i >= 0; i--) Detach(b.Colliders[i]);
        b.Colliders.Clear();
        JBody? n = b.Native;
        if (n == null) return;
        b.StoredVelocity = V(n.Velocity);
        b.StoredAngularVelocity = V(n.AngularVelocity);
        n.BeginCollide -= _onBeginCollide;
        if (_native != null && !_native.IsDisposed) RetireNative(n);
        b.Native = null;
        b.SeenVersion = int.MinValue;
    }

    private enum Placement { None, Static, Body, Swept }

    private static Placement CurrentPlacement(Collider c) =>
        c.StaticNative != null ? Placement.Static
        : c.AttachedBody == null ? Placement.None
        : c.Shape == null ? Placement.Swept : Placement.Body;

    /// <summary>Brings one collider's native shape in line with its object: owner, size, pose, layer.</summary>
    private void UpdateCollider(Collider c, bool ownerCheck)
    {
        SceneObject o = c.Object;
        RigidBody? owner;
        bool parked = false;
        if (ownerCheck || c.Dirty)
        {
            // The nearest body above owns the collider; one that is not in the world parks it.
            owner = OwnerOf(o);
            if (owner != null && !owner.Registered) { owner = null; parked = true; }
        }
        else
        {
            owner = c.AttachedBody;
            parked = CurrentPlacement(c) == Placement.None;
        }
        Placement want = parked ? Placement.None : owner == null ? Placement.Static : owner.Swept ? Placement.Swept : Placement.Body;
        Vector3 size = c.ScaledSize(o.WorldScale);
        bool same = !c.Dirty && want == CurrentPlacement(c) && owner == c.AttachedBody;
        if (same && size != c.BuiltSize && want == Placement.Static && Resize(c, size))
        {
            // A static box or sphere that only changed size (a board that swells while looked
            // at) keeps its native body: nothing is allocated and contacts are not reset.
            UpdateStaticPose(c, refresh: true);
        }
        else if (!same || size != c.BuiltSize)
        {
            Detach(c);
            Attach(c, want, owner, size);
        }
        else if (want == Placement.Body) UpdateBodyShapePose(c, owner!);
        else if (want == Placement.Static) UpdateStaticPose(c);
        c.Dirty = false;
        c.SeenVersion = o.PlacementVersion;
        // The moves of the objects between the collider and its body, and its own (versions add up the hierarchy).
        c.SeenRelativeVersion = c.AttachedBody is { } attached ? unchecked(c.SeenVersion - attached.Object.PlacementVersion) : 0;
        int layer = o.Layer;
        if (layer != c.SeenLayer)
        {
            if (c.SeenLayer >= 0) _purgeArbiters = true;
            c.SeenLayer = layer;
        }
    }

    // The nearest body above that is switched on: a switched-off body (a part's body kept for
    // when it breaks off) is no body, and its colliders belong to the one above it.
    private static RigidBody? OwnerOf(SceneObject o)
    {
        for (SceneObject? at = o; at != null; at = at.Parent)
            if (at.Get<RigidBody>() is { Enabled: true } body) return body;
        return null;
    }

    private static Quaternion ShapeRotation(Collider c, Quaternion objectRotation) =>
        c is CapsuleCollider cap ? objectRotation * cap.AxisRotation : objectRotation;

    private static void RelativePose(Collider c, RigidBody owner, out Vector3 position, out Quaternion rotation)
    {
        SceneObject o = c.Object, bo = owner.Object;
        Quaternion inv = Quaternion.Conjugate(bo.Rotation);
        position = Vector3.Transform(o.TransformPoint(c.Center) - bo.Position, inv);
        rotation = Quaternion.Normalize(inv * ShapeRotation(c, o.Rotation));
    }

    private void UpdateBodyShapePose(Collider c, RigidBody owner)
    {
        RelativePose(c, owner, out Vector3 p, out Quaternion r);
        if (Near(p, c.RelativePosition) && Near(r, c.RelativeRotation)) return;
        c.RelativePosition = p;
        c.RelativeRotation = r;
        c.Shape!.Translation = J(p - owner.Offset);
        c.Shape.Transformation = Matrix(r);
        // A trigger weighs nothing: moving one (a cockpit control easing out) leaves the body's mass alone.
        if (!c.IsTrigger && (!owner.ExplicitCenterOfMass || !owner.ExplicitInertia)) owner.MassDirty = true;
    }

    // Resizes the native shape of a static box or sphere in place; false when it cannot be.
    private static bool Resize(Collider c, Vector3 size)
    {
        switch (c.Shape?.OriginalShape)
        {
            case BoxShape box when c is BoxCollider:
                box.Size = J(size);
                break;
            case SphereShape sphere when c is SphereCollider:
                sphere.Radius = size.X;
                break;
            default:
                return false;
        }
        c.BuiltSize = size;
        return true;
    }

    private void UpdateStaticPose(Collider c, bool refresh = false)
    {
        SceneObject o = c.Object;
        Vector3 p = o.TransformPoint(c.Center) + _nativeOrigin;
        Quaternion r = ShapeRotation(c, o.Rotation);
        // Placing the body again also refreshes its bounds in the broad phase after a resize.
        if (!refresh && Near(p, c.RelativePosition) && Near(r, c.RelativeRotation)) return;
        c.RelativePosition = p;
        c.RelativeRotation = r;
        c.StaticNative!.Position = J(p);
        c.StaticNative.Orientation = J(r);
    }

    private void Attach(Collider c, Placement placement, RigidBody? owner, Vector3 size)
    {
        c.BuiltSize = size;
        switch (placement)
        {
            case Placement.Swept:
                c.AttachedBody = owner;
                owner!.Colliders.Add(c);
                return;
            case Placement.Body:
            {
                // The shape a collider had on its last body serves again when its size is the same (a part breaking off).
                ColliderShape shape = c.SpareShape is { } spare && c.SpareSize == size ? spare : new ColliderShape(c.MakeShape(size), c);
                c.SpareShape = null;
                RelativePose(c, owner!, out c.RelativePosition, out c.RelativeRotation);
                shape.Translation = J(c.RelativePosition - owner!.Offset);
                shape.Transformation = Matrix(c.RelativeRotation);
                owner.Native!.AddShape(shape, MassInertiaUpdateMode.Preserve);
                owner.Colliders.Add(c);
                owner.MassDirty = true;
                c.AttachedBody = owner;
                c.Shape = shape;
                _byShape[shape.ShapeId] = c;
                break;
            }
            case Placement.Static:
            {
                var shape = new ColliderShape(c.MakeShape(size), c);
                JBody n = _native!.CreateRigidBody();
                // Ground and walls meet many bodies over a match: room for their contacts from the start.
                Presize(n, PairRoom / 4);
                n.Tag = c;
                n.AddShape(shape, MassInertiaUpdateMode.Preserve);
                n.MotionType = MotionType.Static;
                // A static collider's pose is kept in native coordinates (see _nativeOrigin).
                c.RelativePosition = c.Object.TransformPoint(c.Center) + _nativeOrigin;
                c.RelativeRotation = ShapeRotation(c, c.Object.Rotation);
                n.Position = J(c.RelativePosition);
                n.Orientation = J(c.RelativeRotation);
                n.BeginCollide += _onBeginCollide;
                c.StaticNative = n;
                c.Shape = shape;
                _byShape[shape.ShapeId] = c;
                _staticNatives++;
                break;
            }
            default:
                return;
        }
        if (c.IsTrigger) _triggers.Add(c);
    }

    private void Detach(Collider c)
    {
        if (c.Shape != null)
        {
            _byShape.Remove(c.Shape.ShapeId);
            if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
            if (c.StaticNative != null)
            {
                c.StaticNative.BeginCollide -= _onBeginCollide;
                if (_native != null && !_native.IsDisposed) _native.Remove(c.StaticNative);
                c.StaticNative = null;
                _staticNatives--;
            }
            else if (c.AttachedBody?.Native is { } n)
            {
                n.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.AttachedBody.MassDirty = true;
                c.SpareShape = c.Shape;
                c.SpareSize = c.BuiltSize;
            }
            c.Shape = null;
        }
        c.AttachedBody?.Colliders.Remove(c);
        c.AttachedBody = null;
        c.RelativePosition = new Vector3(float.NaN);
    }

    internal void RefreshMassIfNeeded(RigidBody b)
    {
        if (b.Native != null && b.MassDirty) ApplyMass(b);
    }

    /// <summary>Sets the native mass, inertia and centre of mass from the component (or from the colliders where not set).</summary>
    private static void ApplyMass(RigidBody b)
    {
        JBody n = b.Native!;
        b.MassDirty = false;
        Vector3 old = b.Offset;
        Vector3 offset;
        if (b.ExplicitCenterOfMass) offset = b.ExplicitOffset;
        else
        {
            // Volume centre of the solid colliders; the primitive shapes are centred on their origin.
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                var c = b.Colliders[i];
                if (c.Shape == null || c.IsTrigger) continue;
                c.Shape.OriginalShape.CalculateMassInertia(out _, out _, out float volume);
                sum += c.RelativePosition * volume;
                total += volume;
            }
            offset = total > 0f ? sum / total : Vector3.Zero;
        }
        b.Offset = offset;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.Shape != null) c.Shape.Translation = J(c.RelativePosition - offset);
        }
        if (b.ExplicitInertia)
        {
            JMatrix r = Matrix(b.InertiaTensorRotation);
            Vector3 d = b.InertiaDiagonal;
            JMatrix m = r * JMatrix.CreateScale(d.X, d.Y, d.Z) * JMatrix.Transpose(r);
            var inertia = new JSymmetricMatrix(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
            n.SetMassInertia(inertia, b.Mass, false);
        }
        else n.SetMassInertia(b.Mass);
        if (offset != old)
        {
            // Keep the object where it is: the body's position is its centre of mass.
            JVector shift = JVector.Transform(J(offset - old), n.Orientation);
            n.Position += shift;
        }
    }

    // ----- the step -----

    /// <inheritdoc />
    protected internal override void Simulate(float stepLength)
    {
        if (_bodies.Count == 0 && _colliders.Count == 0 && !_topologyDirty && !_collidersDirty && _native == null) return;
        _step++;
        JWorld w = EnsureNative();
        Flush();
        TakeCommonShift();
        SyncMovedColliders();
        if (_topologyDirty) Flush();
        if (_purgeArbiters) PurgeFilteredArbiters();
        if (_materialsSeen != PhysicsMaterial.ChangeCount) RefreshMaterials();

        _events.Clear();
        _pointCount = 0;
        for (int i = 0; i < _nativeBodies.Count; i++) PrepareBody(_nativeBodies[i], stepLength);
        for (int i = 0; i < _sweptBodies.Count; i++)
        {
            // A kinematic swept body neither moves nor gathers forces (pushes on it are dropped).
            var b = _sweptBodies[i];
            if (!b.Kinematic) StepSwept(b, stepLength);
        }

        w.Step(stepLength, false);

        CollectContacts();
        for (int i = 0; i < _nativeBodies.Count; i++) WriteBack(_nativeBodies[i]);
        CollectTriggers();
        DispatchEvents();
    }

    /// <summary>
    /// Finds the move most bodies made since the last step (a floating origin shifting the whole
    /// scene) and, when taking it is cheaper than placing each of them again, lets the native
    /// origin take it: those bodies keep their native placement, while the bodies that stayed
    /// and the static colliders are placed anew. Far from the start it puts everything back.
    /// </summary>
    private void TakeCommonShift()
    {
        if (_nativeOrigin.LengthSquared() > RebaseDistance * RebaseDistance)
        {
            _nativeOrigin = Vector3.Zero;
            PlaceEverythingAgain(null);
            return;
        }
        // One pass of a majority vote over the moved bodies' translations, then a count of the winner.
        Vector3 candidate = default;
        int votes = 0, moved = 0, natives = 0;
        for (int i = 0; i < _nativeBodies.Count; i++)
        {
            var b = _nativeBodies[i];
            natives++;
            if (b.Object.PlacementVersion == b.SeenVersion) continue;
            moved++;
            if (!Translation(b, out Vector3 t)) continue;
            if (votes == 0) { candidate = t; votes = 1; }
            else votes += Near(t, candidate, ShiftTolerance) ? 1 : -1;
        }
        if (moved < 2 || votes == 0 || candidate == Vector3.Zero) return;
        int agree = 0;
        for (int i = 0; i < _nativeBodies.Count; i++)
        {
            var b = _nativeBodies[i];
            if (b.Object.PlacementVersion != b.SeenVersion && Translation(b, out Vector3 t) && Near(t, candidate, ShiftTolerance)) agree++;
        }
        // Taking it costs a native move of every body that did not make it and of every static collider.
        if (agree <= natives - agree + _staticNatives) return;
        _nativeOrigin -= candidate;
        PlaceEverythingAgain(candidate);
    }

    // The move that would take a body's native placement to its object's, when that is a pure translation.
    private bool Translation(RigidBody b, out Vector3 t)
    {
        JBody n = b.Native!;
        SceneObject o = b.Object;
        Quaternion r = o.Rotation;
        t = default;
        if (!Near(Q(n.Orientation), r)) return false;
        t = o.Position + Vector3.Transform(b.Offset, r) + _nativeOrigin - V(n.Position);
        return true;
    }

    // After the native origin moved: bodies that made the shift are where they should be; every
    // other body and every static collider is placed again in this step.
    private void PlaceEverythingAgain(Vector3? shift)
    {
        for (int i = 0; i < _nativeBodies.Count; i++)
        {
            var b = _nativeBodies[i];
            SceneObject o = b.Object;
            if (shift != null && o.PlacementVersion != b.SeenVersion && Translation(b, out Vector3 t) && Near(t, Vector3.Zero, ShiftTolerance))
                b.SeenVersion = o.PlacementVersion;
            else b.SeenVersion = int.MinValue;
        }
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].StaticNative != null) _colliders[i].SeenVersion = int.MinValue;
    }

    // Colliders whose object game code moved, scaled or moved to another layer since they were last placed.
    private void SyncMovedColliders()
    {
        // While nothing was hung elsewhere, a collider that moved only with its body (the body's
        // flight, the floating origin) keeps its owner and its pose on it: nothing to place again.
        bool rehung = World.HierarchyVersion != _hierarchySeen;
        _hierarchySeen = World.HierarchyVersion;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            SceneObject o = c.Object;
            int version = o.PlacementVersion;
            bool moved = version != c.SeenVersion;
            if (moved && !rehung && !c.Dirty && c.SeenVersion != int.MinValue && c.AttachedBody is { } body
                && unchecked(version - body.Object.PlacementVersion) == c.SeenRelativeVersion)
            {
                c.SeenVersion = version;
                moved = false;
            }
            if (c.Dirty || moved || o.Layer != c.SeenLayer) UpdateCollider(c, ownerCheck: c.Dirty || moved);
        }
    }

    private void PrepareBody(RigidBody b, float dt)
    {
        JBody n = b.Native!;
        if (b.MassDirty) ApplyMass(b);
        n.Damping = (System.Math.Min(1f, b.LinearDamping * dt), System.Math.Min(1f, b.AngularDamping * dt));
        SceneObject o = b.Object;
        if (o.PlacementVersion != b.SeenVersion)
        {
            // Moved by game code: jump there, keeping velocity and spin.
            // Each native set refreshes the shapes' bounds, so skip the rotation when only the
            // position changed (the floating origin shifts every body every step).
            Quaternion r = o.Rotation;
            if (Q(n.Orientation) != r) n.Orientation = J(r);
            n.Position = J(o.Position + Vector3.Transform(b.Offset, r) + _nativeOrigin);
            b.SeenVersion = o.PlacementVersion;
        }
        if (b.HasMoveTarget)
        {
            Vector3 target = b.MovePosition + Vector3.Transform(b.Offset, b.MoveRotation) + _nativeOrigin;
            if (b.Kinematic)
            {
                n.Velocity = J((target - V(n.Position)) / dt);
                n.AngularVelocity = J(AngularVelocityBetween(Q(n.Orientation), b.MoveRotation, dt));
            }
            else
            {
                n.Position = J(target);
                n.Orientation = J(b.MoveRotation);
                b.HasMoveTarget = false;
            }
        }
        if (!b.Kinematic)
        {
            // Forces of the step as exact impulses: the native force accumulator acts a step late.
            Vector3 dv = b.Impulse / b.Mass + b.VelocityChange;
            if (b.AffectedByGravity) dv += _gravity * dt;
            if (dv != Vector3.Zero) n.Velocity = J(b.MaskLinear(V(n.Velocity) + dv));
            if (b.AngularImpulse != Vector3.Zero || b.SpinChange != Vector3.Zero)
            {
                JVector localL = JVector.ConjugatedTransform(J(b.AngularImpulse), n.Orientation);
                JVector localW = JVector.Transform(localL, n.InverseInertia);
                n.AngularVelocity = J(b.MaskAngular(V(n.AngularVelocity) + V(JVector.Transform(localW, n.Orientation)) + b.SpinChange));
            }
        }
        b.ClearForces();
        b.VelocityBeforeStep = V(n.Velocity);
    }

    /// <summary>The native form of a set of free axes.</summary>
    internal static MotionAxes ToNative(BodyAxes axes)
    {
        MotionAxes m = MotionAxes.None;
        if ((axes & BodyAxes.MoveX) != 0) m |= MotionAxes.LinearX;
        if ((axes & BodyAxes.MoveY) != 0) m |= MotionAxes.LinearY;
        if ((axes & BodyAxes.MoveZ) != 0) m |= MotionAxes.LinearZ;
        if ((axes & BodyAxes.TurnX) != 0) m |= MotionAxes.AngularX;
        if ((axes & BodyAxes.TurnY) != 0) m |= MotionAxes.AngularY;
        if ((axes & BodyAxes.TurnZ) != 0) m |= MotionAxes.AngularZ;
        return m;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        float s = MathF.Sqrt(System.Math.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(System.Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private void WriteBack(RigidBody b)
    {
        JBody n = b.Native!;
        SceneObject o = b.Object;
        if (b.Kinematic)
        {
            if (!b.HasMoveTarget) return;
            b.HasMoveTarget = false;
            n.Position = J(b.MovePosition + Vector3.Transform(b.Offset, b.MoveRotation) + _nativeOrigin);
            n.Orientation = J(b.MoveRotation);
            n.Velocity = JVector.Zero;
            n.AngularVelocity = JVector.Zero;
            o.SetPlacement(b.MovePosition, b.MoveRotation);
        }
        else
        {
            Quaternion r = Q(n.Orientation);
            o.SetPlacement(V(n.Position) - _nativeOrigin - Vector3.Transform(b.Offset, r), r);
        }
        b.SeenVersion = o.PlacementVersion;
        // The write moved the colliders below too; that is not a change by game code.
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.SeenVersion = c.Object.PlacementVersion;
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        ApplyMaterials(ref cd);
    }

    private void ApplyMaterials(ref ContactData cd)
    {
        if (!_byShape.TryGetValue(cd.Key.Key1, out var a) || !_byShape.TryGetValue(cd.Key.Key2, out var b)) return;
        PhysicsMaterial ma = a.EffectiveMaterial, mb = b.EffectiveMaterial;
        cd.Friction = PhysicsMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
        cd.Restitution = System.Math.Clamp(PhysicsMaterial.Combine(ma.Restitution, ma.RestitutionCombine, mb.Restitution, mb.RestitutionCombine), 0f, 1f);
    }

    private void RefreshMaterials()
    {
        _materialsSeen = PhysicsMaterial.ChangeCount;
        if (_native == null) return;
        Span<ContactData> all = _native.RawData.Contacts;
        for (int i = 0; i < all.Length; i++) ApplyMaterials(ref all[i]);
    }

    private readonly List<ArbiterKey> _purgeKeys = new();

    /// <summary>Drops pairs that a layer or trigger change switched off: the native broad phase only filters new pairs.</summary>
    private void PurgeFilteredArbiters()
    {
        _purgeArbiters = false;
        if (_native == null) return;
        _purgeKeys.Clear();
        Span<ContactData> all = _native.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref ContactData cd = ref all[i];
            if (_byShape.TryGetValue(cd.Key.Key1, out var a) && _byShape.TryGetValue(cd.Key.Key2, out var b) && !ShapesCollide(a, b))
                _purgeKeys.Add(cd.Key);
        }
        for (int i = 0; i < _purgeKeys.Count; i++)
        {
            ArbiterKey k = _purgeKeys[i];
            if (_native.GetArbiter(k.Key1, k.Key2, out Arbiter? arbiter) && arbiter != null) _native.Remove(arbiter);
        }
    }

    // ----- scene changes and disposal -----

    /// <inheritdoc />
    protected internal override void SceneUnloaded()
    {
        if (_bodies.Count > 0 || _colliders.Count > 0 || _dormant.Count > 0) return;   // objects kept across scenes keep the native world
        DropNative();
    }

    private void DropNative()
    {
        for (int i = 0; i < _leavingColliders.Count; i++) ForgetNative(_leavingColliders[i]);
        for (int i = 0; i < _leavingBodies.Count; i++)
        {
            var b = _leavingBodies[i];
            if (b.Native != null)
            {
                b.StoredVelocity = V(b.Native.Velocity);
                b.StoredAngularVelocity = V(b.Native.AngularVelocity);
            }
            b.Native = null;
            b.Colliders.Clear();
            b.SeenVersion = int.MinValue;
        }
        _leavingColliders.Clear();
        _leavingBodies.Clear();
        _nativeBodies.Clear();
        _sweptBodies.Clear();
        _byShape.Clear();
        _spareNatives.Clear();
        _triggers.Clear();
        _pairs.Clear();
        _triggerPairs.Clear();
        _topologyDirty = false;
        _collidersDirty = false;
        _native?.Dispose();
        _native = null;
    }

    private static void ForgetNative(Collider c)
    {
        c.Shape = null;
        c.SpareShape = null;
        c.StaticNative = null;
        c.AttachedBody = null;
        c.Dirty = true;
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].Native = null; _bodies[i].Colliders.Clear(); }
        for (int i = 0; i < _colliders.Count; i++) ForgetNative(_colliders[i]);
        for (int i = 0; i < _dormant.Count; i++) { _dormant[i].Dormant = false; ForgetNative(_dormant[i]); }
        _dormant.Clear();
        DropNative();
        base.Dispose();
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _world;

        public PairFilter(PhysicsWorld world) => _world = world;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b || _world.ShapesCollide(a.Collider, b.Collider);
    }
}
