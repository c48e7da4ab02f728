using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The fuselage: body and engine health, and the plane's smoke and fire. The engine smokes
/// when its health is used up or the plane crashes; a body whose health is used up explodes
/// once, burns and crashes. The effects are made at the first frame from their templates and
/// hang on the plane root, idle until one of these starts them.
/// </summary>
public sealed class Body : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Template of the smoke effect (authored).</summary>
    public string? SmokePrefab;

    /// <summary>Template of the fire effect (authored).</summary>
    public string? FirePrefab;

    /// <summary>Hits the fuselage can still take.</summary>
    public int BodyHealth;

    /// <summary>Hits the engine can still take before it smokes.</summary>
    public int EngineHealth;

    /// <summary>The effect objects made from the templates (null when a template is missing).</summary>
    public SceneObject? Smoke, Fire;

    /// <summary>Their particle emitters.</summary>
    public ParticleEmitter? SMK, FIR;

    /// <summary>The plane root (the body's parent).</summary>
    public SceneObject? Plane;

    /// <summary>The explosion has happened.</summary>
    public bool exploded;

    private PlaneSimulation? _simulation;
    private PlaneAudio? _audio;

    /// <inheritdoc />
    public void AtCreation()
    {
        // Contacts can arrive in the physics steps before the first frame; a body must not
        // count as already destroyed then.
        BodyHealth = EngineHealth = Settings.BodyHealth;
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        Plane = Object.Parent;
        Smoke = MakeEffect(SmokePrefab);
        Fire = MakeEffect(FirePrefab);
        SMK = Smoke?.GetInChildren<ParticleEmitter>(includeInactive: true);
        FIR = Fire?.GetInChildren<ParticleEmitter>(includeInactive: true);
        BodyHealth = EngineHealth = Settings.BodyHealth;
        exploded = false;
        _simulation = Plane?.Get<PlaneSimulation>();
        _audio = Plane?.Get<PlaneAudio>();
    }

    private PlaneSimulation? Simulation => _simulation ??= Object.Parent?.Get<PlaneSimulation>();

    // At the body plus the template's own offset in world axes, turned like the body.
    private SceneObject? MakeEffect(string? template)
    {
        if (template == null) return null;
        var effect = World.Create(template);
        if (effect == null) return null;
        Vector3 offset = effect.LocalPosition;
        effect.SetPlacement(Object.Position + offset, Object.Rotation);
        if (Plane != null) effect.SetParent(Plane, keepWorldPlacement: true);
        return effect;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (BodyHealth <= 0 && !exploded)
        {
            FIR?.Play();
            Crash();
            _audio?.Explosion();
            exploded = true;
        }
        if (EngineHealth <= 0 && SMK is { IsPlaying: false }) SMK.Play();
    }

    /// <summary>A bullet in the engine: one health less, and a tenth of the remaining power lost.</summary>
    public void EngineHit()
    {
        EngineHealth -= 1;
        if (Simulation is { } simulation) simulation.EnginePower *= 0.9f;
    }

    /// <summary>The engine is wrecked: it smokes, stops for good and falls silent with a crash.</summary>
    public void Crash()
    {
        if (SMK is { IsPlaying: false }) SMK.Play();
        if (Simulation is { } simulation)
        {
            simulation.Ignition = 0;
            simulation.EnginePower = 0f;
            simulation.RPM = 0f;
        }
        _audio ??= Object.Parent?.Get<PlaneAudio>();
        _audio?.Crash();
        _audio?.EndEngineSound();
    }
}
