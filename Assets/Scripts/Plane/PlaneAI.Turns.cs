using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

// Taking turns at the player: one pilot of a side attacks the player at a time; the others go for
// another opponent, or with none about hold off, circling near, until the one ahead of them is down
// or turns away, or the player comes at them.
// Two pilots on one player at once shot a good player down in 24 of 40 waves of three.
public sealed partial class PlaneAI
{
    /// <summary>Pilots of a side that attack the player at the same time.</summary>
    public const int MostOnPlayer = 1;

    /// <summary>A pilot holding off keeps about this far from the player (m).</summary>
    public const float HoldOffRange = 450f;

    // Bank of the circle a pilot holding off flies (degrees).
    private const float HoldOffBank = 30f;

    internal const string HoldingOff = "holding off";

    /// <summary>Whether this pilot's target is the player, enough pilots of its side nearer to the player are already at it, and the player is not coming at this one.</summary>
    internal bool WaitingTurn() =>
        Target != null && Target == GameManager.Player1 && PilotsNearerTo(Target, onIt: true, enough: MostOnPlayer) >= MostOnPlayer
        && !PlayerAfterMe();

    /// <summary>A pilot waiting its turn fights back when the player comes at it from nearer than this (m).</summary>
    public const float DefendRange = 600f;

    // Whether the player has its nose on this pilot within reach: holding off then only gave it a free shot.
    private bool PlayerAfterMe()
    {
        SceneObject p = GameManager.Player1!;
        Vector3 toMe = Object.Position - p.Position;
        float d = toMe.Length();
        return d < DefendRange && d > 1e-3f && Vector3.Dot(p.Forward, toMe / d) > 0.9f;
    }

    /// <summary>Takes the nearest live opponent other than the player, if there is one; whether it did.</summary>
    private bool TakeAnotherOpponent()
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _foes.Count; i++)
        {
            SceneObject o = _foes[i];
            if (o == GameManager.Player1 || IsLost(o)) continue;
            float d = Vector3.DistanceSquared(o.Position, Object.Position);
            if (d < bestDistance) (best, bestDistance) = (o, d);
        }
        if (best == null) return false;
        Target = best;
        TrackScore = StartTrackScore;
        TakeTarget();
        return true;
    }

    /// <summary>Waits its turn: circles level, turning away from the player inside <see cref="HoldOffRange"/> and back towards it beyond, guns silent.</summary>
    private void HoldOff()
    {
        Behaviour(HoldingOff);
        SteerAt(distance < HoldOffRange ? -targetVector : targetVector);
        holdPath(0f);
        yaw = 0;
        if (frontCos > 0.8f) level(10f, Roll);
        else direct(HoldOffBank, Roll);
        ignoreStall = false;
        _holdingOff = true;
    }

    private bool _holdingOff;
}
