using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Where a bullet strikes a plane: a white-hot flash, a spray of sparks thrown back out of the
/// hole and a puff of splinters and fabric shreds that tumble away. One object per match holds
/// three particle emitters whose pools every hit shares: a hit moves the object to the point,
/// turns it to face out of the surface and emits a burst, so nothing is made per hit. The
/// particles live in the frame of the object "World" and stay where the hit was while the
/// player is re-centred.
/// </summary>
public sealed class HitSparks : Component, IAtCreation
{
    /// <summary>Name of the object that carries the effect in a match.</summary>
    public const string ObjectName = "HitSparks";

    /// <summary>Particles of one hit: the flash, the sparks and the splinters.</summary>
    public const int FlashCount = 1, SparkCount = 10, SplinterCount = 6;

    /// <summary>The emitters, made at creation.</summary>
    public ParticleEmitter? Flash, Sparks, Splinters;

    /// <summary>Bursts emitted since creation.</summary>
    public int Bursts { get; private set; }

    /// <inheritdoc />
    public void AtCreation()
    {
        Flash = Emitter("Flash", 12, e =>
        {
            e.Lifetime = 0.09f;
            e.LifetimeVariation = 0.3f;
            e.StartSpeed = 0f;
            e.StartSize = 2.6f;
            e.EndSize = 0.8f;
            e.StartColor = new Color(1f, 0.95f, 0.8f, 1f);
            e.EndColor = new Color(1f, 0.6f, 0.2f, 0f);
            e.Blend = ParticleBlend.Additive;
            e.Shape = ParticleShape.Soft;
        });
        Sparks = Emitter("Sparks", 120, e =>
        {
            e.Lifetime = 0.45f;
            e.LifetimeVariation = 0.5f;
            e.StartSpeed = 18f;
            e.SpreadAngle = 55f;
            e.GravityScale = 1f;
            e.Drag = 1.5f;
            e.StartSize = 0.7f;
            e.EndSize = 0.15f;
            e.SizeVariation = 0.4f;
            e.StartColor = new Color(1f, 0.92f, 0.55f, 1f);
            e.MidColor = new Color(1f, 0.55f, 0.15f, 0.9f);
            e.EndColor = new Color(0.8f, 0.2f, 0.05f, 0f);
            e.Blend = ParticleBlend.Additive;
            e.Shape = ParticleShape.Spark;
        });
        Splinters = Emitter("Splinters", 90, e =>
        {
            e.Lifetime = 1.4f;
            e.LifetimeVariation = 0.4f;
            e.StartSpeed = 7f;
            e.SpreadAngle = 70f;
            e.GravityScale = 0.8f;
            e.Drag = 1.2f;
            e.StartSize = 0.3f;
            e.EndSize = 0.22f;
            e.SizeVariation = 0.5f;
            e.StartColor = new Color(0.32f, 0.26f, 0.18f, 1f);
            e.MidColor = new Color(0.45f, 0.4f, 0.3f, 0.9f);
            e.EndColor = new Color(0.5f, 0.48f, 0.42f, 0f);
            e.Blend = ParticleBlend.Alpha;
            e.Shape = ParticleShape.Square;
        });
    }

    private ParticleEmitter Emitter(string name, int pool, Action<ParticleEmitter> look)
    {
        SceneObject o = World.CreateObject(name, Object);
        var e = o.Add<ParticleEmitter>();
        e.PlayAtCreation = false;
        e.Looping = false;
        e.MaxParticles = pool;
        look(e);
        o.Add<RelativeSimSpace>().myParticleSystem = e;
        return e;
    }

    /// <summary>
    /// One hit at <paramref name="at"/>: <paramref name="normal"/> points into the struck part (as
    /// the contact reports it), so the sparks fly back out against it. The world's effect object is
    /// found by name; a world without one shows nothing.
    /// </summary>
    public static void Burst(World world, Vector3 at, Vector3 normal, Vector3 bulletVelocity)
    {
        HitSparks? sparks = world.FindObject(ObjectName)?.Get<HitSparks>();
        sparks?.Burst(at, normal, bulletVelocity);
    }

    /// <summary>Emits one hit's particles at a point, thrown out along −<paramref name="normal"/> (or against the bullet).</summary>
    public void Burst(Vector3 at, Vector3 normal, Vector3 bulletVelocity)
    {
        Vector3 outward = -normal;
        if (outward.LengthSquared() < 1e-6f) outward = -bulletVelocity;
        if (outward.LengthSquared() < 1e-6f) outward = Vector3.UnitY;
        outward = Vector3.Normalize(outward);
        Vector3 up = MathF.Abs(outward.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        Object.SetPlacement(at, Rotation.LookRotation(outward, up));
        Flash?.Emit(FlashCount);
        Sparks?.Emit(SparkCount);
        Splinters?.Emit(SplinterCount);
        Bursts++;
    }
}
