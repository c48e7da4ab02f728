using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Poses a <see cref="CharacterModel"/> every frame from the animation parameters above it:
/// "Run" swings legs and arms, "Jump" tucks the legs and throws the arms up, "Climb" reaches
/// hand over hand, "AtEdge" windmills the arms, and "Rise" leans the body into a slope. The
/// motions run at the parameters' playback speed (a negative one runs a climb backwards, down
/// the wall). Poses blend into each other over a fraction of a second, so a change of state
/// never snaps a limb.
/// </summary>
public sealed class CharacterPose : Component, IAtCreation, IEveryFrame
{
    /// <summary>Running cycles per second at playback speed 1.</summary>
    public const float RunCadence = 1.7f;
    /// <summary>Hand-over-hand cycles per second at playback speed 1.</summary>
    public const float ClimbCadence = 1.1f;
    /// <summary>Windmill turns per second at playback speed 1.</summary>
    public const float WindmillRate = 2.2f;
    /// <summary>How fast one pose blends into the next (per second).</summary>
    public const float BlendRate = 12f;

    /// <summary>The joints, set where the model is built.</summary>
    public SceneObject? Hips, Torso, Head, Scarf, ShoulderL, ShoulderR, ElbowL, ElbowR, HipL, HipR, KneeL, KneeR;

    private AnimationParameters? _parameters;
    private float _run, _jump, _climb, _edge, _idle = 1f;
    private float _phase, _climbPhase, _windmill, _lean, _clock;

    /// <summary>Blend weights now (idle, run, jump, climb, at edge), for tests and diagnostics.</summary>
    public (float Idle, float Run, float Jump, float Climb, float Edge) Weights => (_idle, _run, _jump, _climb, _edge);

    /// <summary>The running cycle's phase in turns.</summary>
    public float RunPhase => _phase;

    /// <summary>The climbing cycle's phase in turns.</summary>
    public float ClimbPhase => _climbPhase;

    /// <inheritdoc />
    public void AtCreation()
    {
        _parameters = Object.GetInParents<AnimationParameters>();
        if (_parameters == null) Log.Error($"CharacterPose on {Name} finds no animation parameters; the figure stands still.");
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_parameters == null) return;
        float dt = Time.FrameTime;
        var p = _parameters;
        bool climb = p.GetBool(PlayerMovement.ClimbParameter), jump = p.GetBool(PlayerMovement.JumpParameter);
        bool edge = p.GetBool(PlayerMovement.AtEdgeParameter), run = p.GetBool(PlayerMovement.RunParameter);
        // One pose leads: climbing over jumping over teetering over running over standing.
        float tClimb = climb ? 1f : 0f;
        float tJump = !climb && jump ? 1f : 0f;
        float tEdge = !climb && !jump && edge ? 1f : 0f;
        float tRun = !climb && !jump && !edge && run ? 1f : 0f;
        float k = MathX.Clamp01(dt * BlendRate);
        _climb += (tClimb - _climb) * k;
        _jump += (tJump - _jump) * k;
        _edge += (tEdge - _edge) * k;
        _run += (tRun - _run) * k;
        _idle = MathX.Clamp01(1f - _climb - _jump - _edge - _run);

        float speed = p.Speed;
        _clock += dt;
        if (run) _phase = MathX.Repeat(_phase + speed * RunCadence * dt, 1f);
        if (climb) _climbPhase = MathX.Repeat(_climbPhase + speed * ClimbCadence * dt, 1f);
        _windmill = MathX.Repeat(_windmill + MathF.Max(0.3f, speed) * WindmillRate * dt, 1f);
        _lean += (-p.GetFloat(PlayerMovement.RiseParameter) * 14f - _lean) * k;

        float s = MathF.Sin(_phase * MathF.Tau), c = MathF.Cos(_phase * MathF.Tau);
        float cs = MathF.Sin(_climbPhase * MathF.Tau);
        float w = _windmill * 360f;
        float breathe = MathF.Sin(_clock * 1.7f) * 1.5f;

        // Each joint: swing forward (degrees about X, + moves a hanging limb forward) and spread out to the side.
        float legSwing = 48f * s;
        // On a wall the knees stay short of it: the pilot hangs a hand's breadth off the trellis.
        Pose(HipL, Mix(0f, legSwing, 55f, 30f + 18f * cs, 8f * MathF.Sin(w * Deg)), -Mix(2f, 2f, 6f, 8f, 4f));
        Pose(HipR, Mix(0f, -legSwing, 25f, 30f - 18f * cs, -8f * MathF.Sin(w * Deg)), Mix(2f, 2f, 6f, 8f, 4f));
        Pose(KneeL, -Mix(3f, 18f + 62f * MathF.Max(0f, -s), 85f, 70f + 20f * cs, 10f), 0f);
        Pose(KneeR, -Mix(3f, 18f + 62f * MathF.Max(0f, s), 45f, 70f - 20f * cs, 10f), 0f);

        float armSwing = 42f * s;
        Pose(ShoulderL, Mix(breathe, -armSwing, 150f, 165f - 18f * cs, 90f + 80f * MathF.Sin(w * Deg)), Mix(-7f, -8f, -25f, -14f, -35f));
        Pose(ShoulderR, Mix(breathe, armSwing, 150f, 165f + 18f * cs, 90f - 80f * MathF.Sin(w * Deg)), Mix(7f, 8f, 25f, 14f, 35f));
        Pose(ElbowL, Mix(12f, 80f, 20f, 28f + 22f * cs, 15f), 0f);
        Pose(ElbowR, Mix(12f, 80f, 20f, 28f - 22f * cs, 15f), 0f);

        float torso = Mix(2f + breathe * 0.5f, 12f + 3f * c * c, 6f, 2f, 14f * MathF.Sin(w * 0.5f * Deg)) + _lean * (1f - _climb);
        Pose(Torso, -torso, 0f);
        Pose(Head, -Mix(-2f, -9f, 4f, -18f, 0f) + torso * 0.4f, 0f);
        // The scarf streams out behind at speed and in the air, and hangs when standing.
        float stream = 75f - 55f * MathX.Clamp01(_run * speed + _jump) + 6f * MathF.Sin(_clock * 11f);
        Pose(Scarf, stream, 0f);
        if (Hips != null)
        {
            float bob = _run * 0.035f * MathF.Abs(c) + _jump * 0.06f - _edge * 0.02f * MathF.Abs(MathF.Sin(w * Deg));
            Hips.LocalPosition = new Vector3(0f, CharacterModel.HipHeight + bob, 0f);
        }
    }

    private const float Deg = MathF.PI / 180f;

    private float Mix(float idle, float run, float jump, float climb, float edge) =>
        idle * _idle + run * _run + jump * _jump + climb * _climb + edge * _edge;

    /// <summary>Turns a joint: <paramref name="forward"/> swings a hanging limb forward (degrees; an upright one leans back), <paramref name="spread"/> turns it about the forward axis (+ towards +X).</summary>
    private static void Pose(SceneObject? joint, float forward, float spread)
    {
        if (joint == null) return;
        joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -forward * Deg) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread * Deg);
    }
}
