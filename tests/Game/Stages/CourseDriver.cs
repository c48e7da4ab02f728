using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Game.Stages;

/// <summary>
/// Plays the character course through the input device, the way a player would: one phase after
/// another, each holding "Horizontal" and "Vertical" until the pilot reaches a state, or giving up
/// after a time. It keeps a journal of where each phase ended and watches every frame for the
/// faults the course must not have (falling through the bank, leaving its plane, tipping over).
/// </summary>
internal sealed class CourseDriver : Component, IEveryFrame
{
    public sealed record Phase(string Name, float H, float V, Func<PlayerMovement, bool> Done, float MaxSeconds = 12f);

    public sealed record Reached(string Name, Vector3 Position, bool Grounded, bool Climbing, bool AtEdge, float Seconds, bool TimedOut);

    public ScriptedInputDevice Pad = null!;
    public List<Phase> Phases = new();
    public readonly List<Reached> Journal = new();
    public readonly List<string> Faults = new();
    /// <summary>Called with a phase's name the frame it starts.</summary>
    public Action<string>? Started { get; set; }

    private PlayerMovement? _pilot;
    private int _index = -1;
    private float _phaseStart;

    public bool Finished => _index >= Phases.Count;

    public PlayerMovement Pilot => _pilot ??= World.FindObject(CharacterStage.PilotName)!.Get<PlayerMovement>()!;

    public void EveryFrame()
    {
        var pilot = Pilot;
        Vector3 p = pilot.Object.Position;
        if (p.Y < CharacterStage.PitFloor - 0.1f) Fault($"fell through to y = {p.Y:0.00} at x = {p.X:0.00}");
        if (MathF.Abs(p.Z) > 1e-3f) Fault($"left its plane: z = {p.Z:0.0000}");
        if (Vector3.Dot(pilot.Object.Up, Vector3.UnitY) < 0.9999f) Fault("tipped over");
        if (Finished) return;

        if (_index >= 0)
        {
            var phase = Phases[_index];
            float t = Time.SinceStart - _phaseStart;
            bool done = phase.Done(pilot);
            if (!done && t < phase.MaxSeconds) return;
            Journal.Add(new Reached(phase.Name, p, pilot.grounded, pilot.climbing, pilot.atEdge, t, !done));
        }
        _index++;
        if (Finished)
        {
            Pad.SetAxis("Horizontal", 0f);
            Pad.SetAxis("Vertical", 0f);
            return;
        }
        var next = Phases[_index];
        Pad.SetAxis("Horizontal", next.H);
        Pad.SetAxis("Vertical", next.V);
        _phaseStart = Time.SinceStart;
        Started?.Invoke(next.Name);
    }

    private void Fault(string what)
    {
        if (Faults.Count < 20) Faults.Add($"{(_index >= 0 && _index < Phases.Count ? Phases[_index].Name : "-")}: {what}");
    }

    public Reached this[string name] => Journal.Single(r => r.Name == name);

    /// <summary>Standing on something and no longer falling or bouncing.</summary>
    public static bool Settled(PlayerMovement m) => m.grounded && MathF.Abs(m.Get<Dogfight.Platform.Physics.RigidBody>()!.Velocity.Y) < 0.05f;

    /// <summary>The whole course: run, jump the pit, land, climb, wall-jump to the ledge, stop at its edge, drop, climb the pillar to the top, drop and finish.</summary>
    public static List<Phase> WholeCourse() => new()
    {
        new("run up to the pit", 1, 0, m => m.Object.Position.X > CharacterStage.PitFrom - 1.0f),
        new("jump", 1, 1, m => !m.grounded, 1f),
        new("land beyond the pit", 1, 0, m => Settled(m) && m.Object.Position.X > CharacterStage.PitTo + 0.3f, 3f),
        new("run to the pillar", 1, 0, m => m.climbing),
        new("climb", 1, 1, m => m.Object.Position.Y > CharacterStage.LedgeTop + 0.35f),
        new("wall jump", -1, 1, m => !m.climbing, 1f),
        new("fly to the ledge", 0, 0, m => Settled(m) && m.Object.Position.Y > CharacterStage.LedgeTop - 0.2f, 3f),
        new("walk to its lip", -1, 0, m => m.Object.Position.X < CharacterStage.LedgeFrom + 0.45f, 4f),
        new("stop at the edge", 0, 0, m => m.atEdge, 1f),
        new("walk off", -1, 0, m => !m.grounded, 2f),
        new("fall and land", -1, 0, m => Settled(m) && m.Object.Position.Y < 0.3f, 3f),
        new("back to the pillar", 1, 0, m => m.climbing),
        new("climb to the top", 1, 1, m => !m.climbing && m.Object.Position.Y > CharacterStage.PillarTop - 0.5f, 15f),
        new("land on top", 0, 0, m => Settled(m) && m.Object.Position.Y > CharacterStage.PillarTop - 0.2f, 3f),
        new("run off the far side", 1, 0, m => !m.grounded, 3f),
        new("drop and land", 1, 0, m => Settled(m) && m.Object.Position.Y < 0.3f, 3f),
        new("run to the finish", 1, 0, m => m.Object.Position.X > CharacterStage.Finish + 0.5f),
    };
}
