using System.Text.Json;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Keeps the story of a match for measuring it: every plane's side and type, when and why it went
/// down (shot down, collision, crash; whether it was stalled and whether it had been hit), rounds
/// fired and hits scored, and when the match was won or lost. It writes the story as JSON when the
/// scene ends. With <see cref="PlayOn"/> the fight goes on after the match is decided, so every
/// plane's fate is measured, not only the player's.
/// </summary>
public sealed class MatchRecorder : Component, IEveryFrame, IWhenDisabled
{
    /// <summary>Where to write the story; null for nowhere (authored).</summary>
    public string? ReportPath;

    /// <summary>Keep time running after a win or a loss (authored).</summary>
    public bool PlayOn;

    /// <summary>Written into the story as they are, to tell runs apart (authored).</summary>
    public int Seed, Skill;

    /// <summary>Who flew the player's seat (authored).</summary>
    public string Pilot = "player";

    private sealed class PlaneRecord
    {
        public required PlaneDamage Damage;
        public required string Team, Type;
        public required bool Player;
        public readonly List<Gun> Guns = new();
        public bool Lost;
        public float Time;
        public string Behaviour = "";
        public float AngleOfAttack, StallSine, Speed, Height;
        public string AttackerTeam = "";
    }

    private readonly List<PlaneRecord> _planes = new();
    private float _decidedAt = -1f;
    private string _outcome = "none";
    private bool _written;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_planes.Count == 0)
        {
            if (!GameManager.HasPlayer) return;
            foreach (var damage in World.FindAll<PlaneDamage>()) Track(damage);
        }
        for (int i = 0; i < _planes.Count; i++)
        {
            PlaneRecord r = _planes[i];
            if (r.Lost || !r.Damage.disabled) continue;
            NoteLoss(r);
        }
        if (_decidedAt < 0f && (GameManager.Win || GameManager.Lose))
        {
            _decidedAt = Time.SinceStart;
            _outcome = GameManager.Win ? "won" : "lost";
        }
        if (PlayOn && (GameManager.Win || GameManager.Lose) && World.Time.Scale == 0f) GameManager.Unpause(World);
    }

    private void Track(PlaneDamage damage)
    {
        SceneObject plane = damage.Object;
        var record = new PlaneRecord
        {
            Damage = damage,
            Team = plane.Tag,
            Type = TypeOf(plane.Name),
            Player = plane == GameManager.Player1,
        };
        plane.GetAllInChildren(record.Guns);
        _planes.Add(record);
    }

    private void NoteLoss(PlaneRecord r)
    {
        r.Lost = true;
        r.Time = Time.SinceStart;
        SceneObject plane = r.Damage.Object;
        if (plane.Get<PlaneAI>() is { } ai) r.Behaviour = ai.behaviour ?? "";
        if (plane.Get<PlaneSimulation>() is { } sim)
        {
            r.AngleOfAttack = sim.AngleOfAttackSine;
            r.StallSine = sim.StallSine;
            r.Speed = sim.Speed.Length();
        }
        r.Height = plane.Position.Y;
        r.AttackerTeam = r.Damage.Down?.ByTag ?? "";
    }

    private static string TypeOf(string name)
    {
        foreach (var entry in PlaneTemplates.All)
            if (name.StartsWith(entry.Path[(entry.Path.LastIndexOf('/') + 1)..], StringComparison.Ordinal)) return entry.Type.ToString();
        return name;
    }

    /// <inheritdoc />
    public void WhenDisabled()
    {
        if (_written || ReportPath == null) return;
        _written = true;
        try
        {
            using var file = File.Create(ReportPath);
            Write(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"MatchRecorder could not write {ReportPath}: {e.Message}");
        }
    }

    private void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("seed", Seed);
        json.WriteNumber("skill", Skill);
        json.WriteString("pilot", Pilot);
        json.WriteNumber("duration", Time.SinceStart);
        if (_decidedAt >= 0f) json.WriteNumber("decidedAt", _decidedAt);
        json.WriteString("outcome", _outcome);
        json.WriteStartArray("planes");
        foreach (var r in _planes)
        {
            PlaneDamage d = r.Damage;
            json.WriteStartObject();
            json.WriteString("name", d.Object.Name);
            json.WriteString("team", r.Team);
            json.WriteString("type", r.Type);
            json.WriteBoolean("player", r.Player);
            json.WriteBoolean("lost", r.Lost);
            if (r.Lost)
            {
                json.WriteNumber("time", r.Time);
                json.WriteString("cause", d.Down?.Cause.ToString() ?? "");
                json.WriteString("behaviour", r.Behaviour);
                json.WriteNumber("aoa", r.AngleOfAttack);
                json.WriteNumber("stallSine", r.StallSine);
                json.WriteNumber("speed", r.Speed);
                json.WriteNumber("height", r.Height);
                json.WriteString("attackerTeam", r.AttackerTeam);
                json.WriteBoolean("byPlayer", d.Down?.ByPlayer ?? false);
                json.WriteBoolean("collidedWithPlane", d.Down is { Cause: DownCause.Collided, By: not null });
            }
            json.WriteNumber("hitsTaken", d.HitsTaken);
            var parts = d.HitsByPart;
            json.WriteString("hitsOn", $"wings {parts.Wings}, gear {parts.Gear}, body {parts.Body}, engine {parts.Engine}");
            json.WriteNumber("wingsLeft", d.Object.Get<PlaneSimulation>()?.WingCount ?? 0);
            int rounds = 0, hits = 0;
            foreach (var g in r.Guns) { rounds += g.ShotsFired; hits += g.Hits; }
            json.WriteNumber("rounds", rounds);
            json.WriteNumber("hits", hits);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
