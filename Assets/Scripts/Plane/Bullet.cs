using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// One round of a gun's pool: a small swept rigid body with a collider and a line-drawn tracer.
/// At rest it hangs hidden and kinematic at its gun's muzzle; launched, it leaves the gun as a
/// root object at 800 m/s, 0.5° off the gun's axis, and stretches its tracer with its speed.
/// When it has slowed to 250 m/s, when a hit has stopped it (the damage code zeroes its
/// velocity) or on <see cref="ForceReload"/>, it goes back to its gun; with its gun gone it
/// destroys itself instead.
/// </summary>
public sealed class Bullet : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>Launch speed (m/s).</summary>
    public const float MuzzleSpeed = 800f;

    /// <summary>At or below this speed (m/s) a bullet is spent and goes back to its gun.</summary>
    public const float SpentSpeed = 250f;

    /// <summary>Tracer stretch per unit of speed: 32 at launch, 10 at the cut-off.</summary>
    public const float StretchPerSpeed = 0.04f;

    /// <summary>Deflection of every shot from the gun's axis (degrees).</summary>
    public const float Spread = 0.5f;

    /// <summary>Shared spread offset in degrees (x pitch, y yaw); one value for every bullet of every gun, turned at each launch.</summary>
    public static Vector2 inaccuracy = new(1f, 0f);

    /// <summary>Launch request, set by the gun; cleared when the bullet has been launched.</summary>
    public bool Fire
    {
        get => _fire;
        set
        {
            _fire = value;
            if (value) PhysicsStepPaused = false;
        }
    }

    /// <summary>The bullet's own rigid body.</summary>
    public RigidBody? bullet;

    /// <summary>The gun object the bullet belongs to: its parent at its first frame.</summary>
    public SceneObject? gun;

    /// <summary>Return request: the bullet goes back to its gun at the end of this physics step.</summary>
    public bool reload;

    /// <summary>The tracer: every line renderer among the bullet's children.</summary>
    public LineRenderer[] renderers = Array.Empty<LineRenderer>();

    private bool _fire;
    private Collider? _collider;
    private bool _ready;
    private bool _flying;
    private PlanePosition? _origin;   // the player's floating origin, while one exists

    /// <summary>Asks the bullet to go back to its gun at the end of the next physics step.</summary>
    public void ForceReload()
    {
        reload = true;
        PhysicsStepPaused = false;
    }

    /// <summary>Whether the bullet is out of its gun (launched and not yet returned).</summary>
    public bool Flying => _flying;

    /// <summary>The plane that fired it: the root its gun hangs on (null before the first frame or once the gun is gone).</summary>
    public SceneObject? Shooter => gun is { Exists: true } g ? g.Parent : null;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        bullet = Get<RigidBody>();
        gun = Object.Parent;
        var found = Object.GetAllInChildren<LineRenderer>(includeInactive: true);
        renderers = found.ToArray();
        _collider = Object.GetInChildren<Collider>(includeInactive: true);
        _ready = bullet != null;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        // Before the first frame the gun is not yet known; the template keeps the bullet hidden.
        if (!_ready) return;
        RigidBody body = bullet!;
        if (Fire) Launch(body);
        else if (_flying) FollowFloatingOrigin();

        float speed = body.Velocity.Length();
        if (speed > SpentSpeed)
        {
            Object.Rotation = Rotation.LookRotation(body.Velocity / speed, Object.Up);
            Object.LocalScale = new Vector3(1f, 1f, StretchPerSpeed * speed);
            if (!reload) return;
        }
        else reload = true;

        if (reload) Return(body);
    }

    private void Launch(RigidBody body)
    {
        if (gun is { Exists: true } && Object.Parent != gun) Object.SetParent(gun, keepWorldPlacement: false);
        if (Object.Parent == gun && gun != null)
        {
            Object.LocalPosition = Vector3.Zero;
            randomizeInaccuracy();
            // Deflected in the gun's own axes: pitch by x, yaw by y.
            Object.LocalRotation = Rotation.FromEuler(inaccuracy.X, inaccuracy.Y, 0f);
        }
        else randomizeInaccuracy();
        body.Kinematic = false;
        Object.SetParent(null, keepWorldPlacement: true);
        Show(true);
        body.Velocity = Object.Forward * MuzzleSpeed;
        _flying = true;
        reload = false;
        Fire = false;
    }

    private void Return(RigidBody body)
    {
        body.Kinematic = true;
        if (_flying) Show(false);
        _flying = false;
        if (gun is not { Exists: true })
        {
            Object.Destroy();
            reload = false;
            return;
        }
        if (Object.Parent != gun) Object.SetParent(gun, keepWorldPlacement: false);
        Object.LocalPosition = Vector3.Zero;
        Object.LocalRotation = Quaternion.Identity;
        reload = false;
        // At rest every later step would only put it back where it is, hidden at the muzzle:
        // it sits out the steps until it is fired or called back.
        PhysicsStepPaused = true;
    }

    // A flying bullet is a root object; like every object that keeps its world place it moves
    // against the player's re-centring, so its hits line up with the planes around it.
    private void FollowFloatingOrigin()
    {
        if (_origin is not { Exists: true })
        {
            _origin = GameManager.HasPlayer ? GameManager.Player1!.Get<PlanePosition>() : null;
            if (_origin == null) return;
        }
        Vector3 delta = _origin.PositionDelta;
        if (delta != Vector3.Zero) Object.Position -= delta;
    }

    private void Show(bool visible)
    {
        int lines = renderers.Length < 2 ? renderers.Length : 2;
        for (int i = 0; i < lines; i++) renderers[i].Enabled = visible;
        if (_collider != null) _collider.Enabled = visible;
    }

    /// <summary>
    /// Turns the shared spread offset by a fixed angle and sets its length to <see cref="Spread"/>,
    /// so consecutive shots of all guns walk round the gun's axis at a fixed step; nothing is random.
    /// </summary>
    public static void randomizeInaccuracy()
    {
        float x = inaccuracy.X, y = inaccuracy.Y;
        var turned = new Vector2(-0.92514753f * x - 0.86006939f * y, 0.86006939f * x - 0.92514753f * y);
        float length = turned.Length();
        inaccuracy = length <= 1e-5f ? Vector2.Zero : turned / length * Spread;
    }

    internal static void ResetForTests() => inaccuracy = new Vector2(1f, 0f);
}
