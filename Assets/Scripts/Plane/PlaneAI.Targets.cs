using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

// Choosing the opponent: the nearest at the start, a live one when it is wrecked, and now and then
// the nearest threat, so nobody drifts away from the fight and nobody is left alone in it.
public sealed partial class PlaneAI
{
    // While no opponent can be found the choice is retried this often (game seconds), not every frame.
    private const float ChoiceRetrySeconds = 1f;

    // The lists of both sides are taken again this often (game seconds), not every frame.
    private const float TrafficSeconds = 0.5f;

    /// <summary>How much nearer the player counts when a pilot looks round: the player is the one it wants.</summary>
    public const float PlayerPreference = 0.5f;

    /// <summary>How much nearer the player counts again while no pilot of this side is after it.</summary>
    public const float LonelyPlayerPreference = 0.4f;

    /// <summary>How much farther an opponent counts for each other pilot of the same side already on it.</summary>
    public const float CrowdPenalty = 0.35f;

    /// <summary>How much nearer an opponent counts that has this pilot in its sights.</summary>
    public const float ThreatPreference = 0.6f;

    // A new opponent must look this much better than the present one to be taken.
    private const float SwitchMargin = 0.8f;

    private readonly List<SceneObject> _opponents = new();
    private readonly List<SceneObject> _friends = new();
    private readonly List<SceneObject> _foes = new();
    private float _nextChoiceTime;
    private float _nextTraffic = float.NegativeInfinity;
    private float _nextRepick;

    /// <summary>Chooses the nearest plane of the other team as the opponent; with none, the opponent stays as it was.</summary>
    public void SetTarget()
    {
        Sun = World.FindObject(GameSetup.SunName);
        assignTarget();
        TrackScore = StartTrackScore;
        TakeTarget();
    }

    private string OpponentTag => Object.Tag == GameManager.TeamA ? GameManager.TeamB : GameManager.TeamA;

    /// <summary>The nearest opponent in the world's order (a tie goes to the later one); true when one was found.</summary>
    internal bool assignTarget()
    {
        _opponents.Clear();
        World.FindAllWithTag(OpponentTag, _opponents);
        if (_opponents.Count == 0) return false;
        Vector3 from = Object.Position;
        float best = MaxChoiceDistance;
        bool found = false;
        for (int i = 0; i < _opponents.Count; i++)
        {
            SceneObject o = _opponents[i];
            float d = Vector3.Distance(from, o.Position);
            if (best >= d)
            {
                Target = o;
                best = d;
                found = true;
            }
        }
        _opponents.Clear();
        return found;
    }

    private void TakeTarget()
    {
        if (Target == null) return;
        targetPlane = Target.Get<PlaneSimulation>();
        currentVector = Target.Position - Object.Position;
    }

    private static bool IsLost(SceneObject? t) => t == null || !t.Exists || t.Tag == GameManager.Trash || t.Tag == SceneObject.Untagged;

    /// <summary>
    /// A wrecked opponent (or one that is gone) is given up for the nearest live one, so a pilot
    /// does not keep chasing a falling wreck; with none around it stays on what it had.
    /// </summary>
    private void ChooseAgainIfLost()
    {
        SceneObject? t = Target;
        if (!IsLost(t) || Time.SinceStart < _nextChoiceTime) return;
        SceneObject? before = t;
        if (assignTarget() && Target != before)
        {
            TrackScore = StartTrackScore;
            TakeTarget();
        }
        else _nextChoiceTime = Time.SinceStart + ChoiceRetrySeconds;
    }

    /// <summary>Takes the planes of both sides again now and then; the collision watch and the look round read them.</summary>
    private void RefreshTraffic()
    {
        if (Time.SinceStart < _nextTraffic) return;
        _nextTraffic = Time.SinceStart + TrafficSeconds;
        string own = Object.Tag == GameManager.TeamB ? GameManager.TeamB : GameManager.TeamA;
        _friends.Clear();
        _foes.Clear();
        World.FindAllWithTag(own, _friends);
        World.FindAllWithTag(own == GameManager.TeamA ? GameManager.TeamB : GameManager.TeamA, _foes);
    }

    /// <summary>
    /// Now and then the pilot looks round and takes the opponent that matters most: the nearest,
    /// counting the player nearer, one already taken on by its friends farther, and one that has it
    /// in its sights nearer. It changes only for a clearly better one.
    /// </summary>
    private void LookRound()
    {
        if (Time.SinceStart < _nextRepick) return;
        _nextRepick = Time.SinceStart + skill.RepickSeconds * World.Random.Range(0.7f, 1.3f);
        if (_foes.Count == 0) return;
        SceneObject? best = null;
        float bestScore = float.MaxValue, current = float.MaxValue;
        for (int i = 0; i < _foes.Count; i++)
        {
            SceneObject o = _foes[i];
            if (IsLost(o)) continue;
            float score = Importance(o);
            if (o == Target) current = score;
            if (score < bestScore)
            {
                bestScore = score;
                best = o;
            }
        }
        if (best == null || best == Target || bestScore >= SwitchMargin * current) return;
        Target = best;
        TrackScore = StartTrackScore;
        TakeTarget();
    }

    /// <summary>Whether no other computer pilot of this side is nearer to the opponent than this one.</summary>
    private bool NearestOfSideTo(SceneObject opponent) => PilotsNearerTo(opponent, onIt: false, enough: 1) == 0;

    /// <summary>
    /// How many other live computer pilots of this side are nearer to the opponent than this one
    /// (only those after it, with <paramref name="onIt"/>), counted up to <paramref name="enough"/>.
    /// </summary>
    private int PilotsNearerTo(SceneObject opponent, bool onIt, int enough)
    {
        float mine = Vector3.DistanceSquared(opponent.Position, Object.Position);
        int nearer = 0;
        for (int i = 0; i < _friends.Count && nearer < enough; i++)
        {
            SceneObject f = _friends[i];
            if (f == Object || !f.Exists || f.Tag == GameManager.Trash) continue;
            if (f.Get<PlaneAI>() is not { Enabled: true } ai || (onIt && ai.Target != opponent)) continue;
            if (Vector3.DistanceSquared(opponent.Position, f.Position) < mine) nearer++;
        }
        return nearer;
    }

    private float Importance(SceneObject opponent)
    {
        Vector3 offset = opponent.Position - Object.Position;
        float score = offset.Length();
        if (opponent == GameManager.Player1) score *= PlayerPreference;
        int crowd = 0;
        for (int i = 0; i < _friends.Count; i++)
        {
            SceneObject f = _friends[i];
            if (f != Object && f.Exists && f.Get<PlaneAI>() is { Enabled: true } ai && ai.Target == opponent) crowd++;
        }
        score *= 1f + CrowdPenalty * crowd;
        // Somebody always goes for the player: a player nobody is after counts much nearer, and the
        // pilot of this side nearest to it takes it whatever else is about. Without that, a player who
        // kept out of the fight was left alone while the wingmen fought it out.
        if (opponent == GameManager.Player1 && crowd == 0)
        {
            if (NearestOfSideTo(opponent)) return 0f;
            score *= LonelyPlayerPreference;
        }
        // An opponent pointing its nose at this pilot is the one to deal with.
        float range = offset.Length();
        if (range < 800f && Vector3.Dot(opponent.Forward, -offset) > 0.9f * range) score *= ThreatPreference;
        return score;
    }
}
