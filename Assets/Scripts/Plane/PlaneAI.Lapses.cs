using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

// Lapses: a pilot short of the best, with an opponent close on its tail, now and then rolls its
// wings and nose level for a moment, to look round for it or to run for it. Between planes of one
// kind a turning fight is otherwise a stalemate the follower can never end: a scripted player sat
// 50 m behind a pilot for four minutes without once getting its guns on it.
public sealed partial class PlaneAI
{
    /// <summary>A chaser nearer than this behind the pilot counts as close on its tail (m).</summary>
    public const float LapseRange = 300f;

    /// <summary>How long one lapse lasts (game seconds).</summary>
    public const float LapseLength = 2f;

    internal const string LookingRound = "looking round";

    private float _nextLapse = float.NaN, _lapseEnds = float.NegativeInfinity;

    /// <summary>
    /// Whether this pilot is in a lapse now: one starts after its skill's lapse time (from 0.5 to 1.5
    /// times it, drawn from the match's random source) of a chaser close behind it without a break.
    /// </summary>
    internal bool InLapse()
    {
        if (skill.LapseSeconds <= 0f) return false;
        if (Time.SinceStart < _lapseEnds) return true;
        if (!ChaserBehind())
        {
            _nextLapse = float.NaN;
            return false;
        }
        if (float.IsNaN(_nextLapse)) _nextLapse = Time.SinceStart + skill.LapseSeconds * World.Random.Range(0.5f, 1.5f);
        if (Time.SinceStart < _nextLapse) return false;
        _nextLapse = float.NaN;
        _lapseEnds = Time.SinceStart + LapseLength;
        return true;
    }

    /// <summary>Whether a live opponent is within <see cref="LapseRange"/> behind this plane (more than 60° off its nose).</summary>
    private bool ChaserBehind()
    {
        Vector3 own = Object.Position, forward = Object.Forward;
        for (int i = 0; i < _foes.Count; i++)
        {
            SceneObject o = _foes[i];
            if (!o.Exists || o.Tag == GameManager.Trash) continue;
            Vector3 toMe = own - o.Position;
            float d = toMe.Length();
            if (d < LapseRange && d > 1e-3f && Vector3.Dot(forward, toMe) > 0.5f * d) return true;
        }
        return false;
    }

    private void Lapse()
    {
        Behaviour(LookingRound);
        level(5f, Roll);
        level(5f, Pitch);
        yaw = 0;
        ignoreStall = false;
    }
}
