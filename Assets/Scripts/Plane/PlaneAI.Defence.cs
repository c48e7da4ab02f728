using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

// Defence: a pilot that notices an opponent on its tail with its nose on it breaks hard towards
// it, which spoils the attacker's aim. How soon it notices is its skill: a novice never looks back.
// The best reverse the break every few seconds: an attacker that has followed one turn is then
// pointing the wrong way.
public sealed partial class PlaneAI
{
    /// <summary>An attacker nearer than this counts as on the tail (m).</summary>
    public const float TailRange = 350f;

    // How often a pilot looks over its shoulder (s), and how long one break lasts at most.
    private const float LookBackSeconds = 0.5f, BreakSeconds = 3f;

    private SceneObject? _attacker;
    private float _nextLookBack, _breakEnds = float.NegativeInfinity, _reverseAt = float.PositiveInfinity;

    /// <summary>Whether this pilot has noticed an opponent on its tail and is breaking away from it.</summary>
    internal bool UnderAttack()
    {
        if (Time.SinceStart < _breakEnds && _attacker is { Exists: true } && _attacker.Tag != GameManager.Trash) return true;
        if (Time.SinceStart < _nextLookBack) return false;
        _nextLookBack = Time.SinceStart + LookBackSeconds;
        _attacker = null;
        if (skill.Awareness <= 0f || World.Random.Value >= skill.Awareness) return false;
        SceneObject? tail = OnTail();
        if (tail == null) return false;
        // A fresh break after a pause in the attack starts its own rhythm of reversals.
        if (Time.SinceStart > _breakEnds + LookBackSeconds) _reverseAt = Time.SinceStart + skill.ReversalSeconds;
        _attacker = tail;
        _breakEnds = Time.SinceStart + BreakSeconds;
        return true;
    }

    /// <summary>The nearest opponent behind this plane, within range, with its nose on it.</summary>
    private SceneObject? OnTail()
    {
        Vector3 own = Object.Position, forward = Object.Forward;
        SceneObject? nearest = null;
        float best = TailRange;
        for (int i = 0; i < _foes.Count; i++)
        {
            SceneObject o = _foes[i];
            if (!o.Exists || o.Tag == GameManager.Trash) continue;
            Vector3 toMe = own - o.Position;
            float d = toMe.Length();
            if (d >= best || d < 1e-3f || Vector3.Dot(forward, -toMe) > 0f) continue;
            if (Vector3.Dot(o.Forward, toMe / d) < 0.97f) continue;
            nearest = o;
            best = d;
        }
        return nearest;
    }

    /// <summary>Breaks towards the attacker (or, reversing, away from its side): bank as steep as the speed holds and pull once banked.</summary>
    private void Evade()
    {
        Behaviour(Evading);
        SteerAt(_attacker!.Position - Object.Position);
        if (skill.ReversalSeconds > 0f && Time.SinceStart >= _reverseAt)
        {
            _turnSide = -TurnSide();
            _reverseAt = Time.SinceStart + skill.ReversalSeconds * World.Random.Range(0.6f, 1.4f);
        }
        direct(SustainableBank(), Roll);
        pitch = BankedForPull() ? -1 : 0;
        yaw = 0;
        ignoreStall = true;
    }
}
