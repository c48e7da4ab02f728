using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;

namespace Dogfight.Bench;

/// <summary>
/// A simple autopilot for the envelope runs. Every physics step it writes the flight model's
/// stick from the plane's attitude: the roll channel holds a bank angle, the pitch channel holds
/// a flight-path angle chosen either from a height to keep or from an airspeed to keep.
/// </summary>
internal sealed class FlightEnvelopeAutopilot : Component, IEveryPhysicsStep
{
    public enum PitchMode { HoldHeight, HoldSpeed, ClimbPath }

    public PlaneSimulation? Plane;
    public PitchMode Mode = PitchMode.HoldHeight;
    public float TargetHeight;
    public float TargetSpeed;
    /// <summary>Flight-path angle in degrees (ClimbPath mode).</summary>
    public float TargetPath;
    /// <summary>Bank angle in degrees, positive with the right wing down.</summary>
    public float TargetBank;
    /// <summary>How far the air may come from below the wings (the model's speedSin) before the autopilot stops pulling; infinite lets it stall.</summary>
    public float SpeedSinLimit = float.PositiveInfinity;

    private float _lastBank, _lastPitch, _speedIntegral, _pathIntegral;
    private bool _started;
    private RigidBody? _body;

    /// <summary>Bank in degrees (right wing down positive).</summary>
    public float Bank { get; private set; }
    /// <summary>Flight-path angle in degrees.</summary>
    public float Path { get; private set; }

    public void EveryPhysicsStep()
    {
        PlaneSimulation sim = Plane!;
        SceneObject o = sim.Object;
        float dt = Time.StepLength;
        Vector3 forward = o.Forward, right = o.Right, up = o.Up;
        _body ??= o.Get<RigidBody>()!;
        Vector3 v = _body.Velocity;
        float speed = v.Length();
        float bank = MathF.Atan2(-right.Y, up.Y) * 180f / MathF.PI;
        float pitch = MathF.Asin(MathX.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        float path = speed > 1f ? MathF.Asin(MathX.Clamp(v.Y / speed, -1f, 1f)) * 180f / MathF.PI : 0f;
        if (!_started) { _lastBank = bank; _lastPitch = pitch; _started = true; }
        float bankRate = MathX.DeltaAngle(_lastBank, bank) / dt;
        float pitchRate = (pitch - _lastPitch) / dt;
        _lastBank = bank;
        _lastPitch = pitch;
        Bank = bank;
        Path = path;

        // Roll: +z raises the right wing, so a bank past the target (right wing too low) asks for +z.
        float roll = 0.04f * MathX.DeltaAngle(TargetBank, bank) + 0.004f * bankRate;

        float wantedPath;
        switch (Mode)
        {
            case PitchMode.HoldHeight:
                float vs = MathX.Clamp(0.4f * (TargetHeight - o.Position.Y), -8f, 8f);
                wantedPath = MathF.Asin(MathX.Clamp(vs / MathF.Max(speed, 1f), -0.5f, 0.5f)) * 180f / MathF.PI;
                break;
            case PitchMode.HoldSpeed:
                float error = speed - TargetSpeed;
                _speedIntegral = MathX.Clamp(_speedIntegral + error * dt, -200f, 200f);
                wantedPath = MathX.Clamp(2f * error + 0.3f * _speedIntegral, -45f, 45f);
                break;
            default:
                wantedPath = TargetPath;
                break;
        }
        // The turn needs 1/cos(bank) more lift: pull for it before the path error shows.
        float pathError = wantedPath - path;
        _pathIntegral = MathX.Clamp(_pathIntegral + pathError * dt, -60f, 60f);
        // +x lowers the nose, so a path below the wanted one asks for −x.
        float pitchInput = -(0.05f * pathError + 0.02f * _pathIntegral) + 0.01f * pitchRate;

        float speedSin = speed > 1f ? -Vector3.Dot(up, v / speed) : 0f;
        if (speedSin > SpeedSinLimit)
        {
            // Near the lift peak: push instead of pulling deeper into the stall, and stop winding up.
            pitchInput = MathF.Max(pitchInput, 20f * (speedSin - SpeedSinLimit));
            _pathIntegral -= pathError * dt;
        }

        sim.SteeringInput = new Vector3(MathX.Clamp(pitchInput, -1f, 1f), 0f, MathX.Clamp(roll, -1f, 1f));
    }
}
