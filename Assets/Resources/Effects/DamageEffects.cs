using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The smoke and fire of a wounded plane, in high and low detail: idle particle emitters that
/// the plane's <see cref="Body"/> starts. Particles are left behind in the frame of the scene
/// object "World", so a flying plane draws a trail: dark oily smoke that billows, rises and
/// thins, and short bright flames added onto the scene.
/// </summary>
public static class DamageEffects
{
    /// <summary>Template paths.</summary>
    public const string SmokeHQ = "Effects/Smoke_HQ", SmokeLQ = "Effects/Smoke_LQ", FireHQ = "Effects/Fire_HQ", FireLQ = "Effects/Fire_LQ";

    /// <summary>Where the effects sit relative to the fuselage origin (the engine), in world axes.</summary>
    public static readonly Vector3 SmokeOffset = new(0f, 0.35f, 0f), FireOffset = new(0f, 0.2f, 0f);

    /// <summary>Registers the four templates.</summary>
    public static void Register(ContentLibrary content)
    {
        content.AddTemplate(SmokeHQ, world => Smoke(world, "Smoke_HQ", high: true));
        content.AddTemplate(SmokeLQ, world => Smoke(world, "Smoke_LQ", high: false));
        content.AddTemplate(FireHQ, world => Fire(world, "Fire_HQ", high: true));
        content.AddTemplate(FireLQ, world => Fire(world, "Fire_LQ", high: false));
    }

    /// <summary>The smoke template for a detail level.</summary>
    public static string SmokeFor(bool high) => high ? SmokeHQ : SmokeLQ;

    /// <summary>The fire template for a detail level.</summary>
    public static string FireFor(bool high) => high ? FireHQ : FireLQ;

    private static SceneObject Smoke(World world, string name, bool high)
    {
        var root = world.CreateObject(name);
        root.LocalPosition = SmokeOffset;
        var e = Emitter(root);
        // Dense enough that puffs overlap into one trail at full speed (~1 m apart at 50 m/s).
        e.EmissionRate = high ? 90f : 45f;
        e.Lifetime = high ? 5f : 4f;
        e.LifetimeVariation = 0.3f;
        e.MaxParticles = high ? 500 : 200;
        e.StartSpeed = 1.5f;
        e.SpreadAngle = 180f;
        e.EmitRadius = 0.3f;
        e.Velocity = new Vector3(0f, 1.2f, 0f);   // hot smoke rises
        e.Drag = 0.4f;
        e.StartSize = 2f;
        e.EndSize = high ? 10f : 9f;
        e.SizeVariation = 0.35f;
        e.StartColor = new Color(0.07f, 0.06f, 0.05f, 0.9f);
        e.MidColor = new Color(0.13f, 0.12f, 0.11f, 0.6f);
        e.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        e.Blend = ParticleBlend.Alpha;
        e.Shape = ParticleShape.Smoke;
        return root;
    }

    private static SceneObject Fire(World world, string name, bool high)
    {
        var root = world.CreateObject(name);
        root.LocalPosition = FireOffset;
        var e = Emitter(root);
        e.EmissionRate = high ? 70f : 35f;
        e.Lifetime = 0.6f;
        e.LifetimeVariation = 0.4f;
        e.MaxParticles = high ? 80 : 40;
        e.StartSpeed = 2.5f;
        e.SpreadAngle = 60f;
        e.EmitRadius = 0.35f;
        e.Velocity = new Vector3(0f, 2f, 0f);
        e.StartSize = 1.6f;
        e.EndSize = 0.4f;
        e.SizeVariation = 0.3f;
        e.StartColor = new Color(1f, 0.9f, 0.55f, 1f);
        e.MidColor = new Color(1f, 0.5f, 0.12f, 0.85f);
        e.EndColor = new Color(0.7f, 0.12f, 0.02f, 0f);
        e.Blend = ParticleBlend.Additive;
        e.Shape = ParticleShape.Soft;
        return root;
    }

    private static ParticleEmitter Emitter(SceneObject root)
    {
        var e = root.Add<ParticleEmitter>();
        e.PlayAtCreation = false;   // only damage starts them
        e.Looping = true;
        e.GravityScale = 0f;
        e.SimulationFrame = SimulationFrame.World;
        root.Add<RelativeSimSpace>().myParticleSystem = e;
        return e;
    }
}
