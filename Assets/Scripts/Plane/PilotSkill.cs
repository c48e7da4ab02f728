namespace Dogfight;

/// <summary>
/// What the skill setting (0 novice … 10 ace; the menu's default 5 is a fair fight) makes of a
/// computer pilot beyond the rules it shares with every pilot: how far its aim wanders, how wide a
/// cone it fires into and how long it takes to open fire, how close to the stall it dares to pull,
/// how often it looks round for a better target, how early it sees a collision coming, how
/// often it lets a chaser in and how smoothly it flies.
/// </summary>
/// <param name="AimErrorDegrees">How far from the true lead point its aim wanders.</param>
/// <param name="AimErrorSeconds">How long one wander of the aim lasts before it drifts elsewhere.</param>
/// <param name="FireConeDegrees">It fires while its aim point is this close to the nose.</param>
/// <param name="ReactionSeconds">How long the aim point must sit in the cone before it fires.</param>
/// <param name="FireRangeShare">The share of the attack range it opens fire in.</param>
/// <param name="StallMargin">The share of the stall's angle of attack it pulls up to.</param>
/// <param name="RepickSeconds">How often it looks round for a nearer or more dangerous opponent.</param>
/// <param name="CollisionWarningSeconds">How far ahead it sees a collision coming; an ace sees a head-on pass
/// coming early enough to break away before it flies into the other's guns.</param>
/// <param name="Awareness">0 to 1: how readily it notices an attacker behind it.</param>
/// <param name="ReversalSeconds">How long a break away from an attacker lasts before it reverses to the other
/// side (0: never), so the attacker behind gets no steady shot.</param>
/// <param name="LapseSeconds">How long, on average, it holds a turning fight with an opponent close behind it
/// before it rolls its wings level for a moment (0: never).</param>
/// <param name="Finesse">0 to <see cref="MostFinesse"/>: how much of its stick, when it flies at an opponent, is a practised
/// smooth hand (<see cref="LeadSteering"/>) rather than the rule book's full deflections.</param>
public readonly record struct PilotSkill(
    float AimErrorDegrees, float AimErrorSeconds, float FireConeDegrees, float ReactionSeconds, float FireRangeShare,
    float StallMargin, float RepickSeconds, float CollisionWarningSeconds, float Awareness, float ReversalSeconds, float LapseSeconds,
    float Finesse)
{
    /// <summary>Highest skill setting.</summary>
    public const int Ace = 10;

    /// <summary>The pilot of a skill setting; values outside 0 … 10 count as the nearest end.</summary>
    public static PilotSkill For(int level)
    {
        float s = level <= 0 ? 0f : level >= Ace ? 1f : level / (float)Ace;
        return new PilotSkill(
            // A novice sprays, the middle of the scale hits now and then, an ace hardly misses.
            AimErrorDegrees: 0.1f + 4f * MathF.Pow(1f - s, 1.2f),
            AimErrorSeconds: Lerp(0.6f, 1.5f, s),
            FireConeDegrees: Lerp(5f, 1.5f, s),
            ReactionSeconds: Lerp(1f, 0.1f, s),
            FireRangeShare: Lerp(0.45f, 0.8f, s),
            // Flying near the edge is what practice teaches last.
            StallMargin: Lerp(0.5f, 0.95f, s * s),
            RepickSeconds: Lerp(9f, 3f, s),
            // The best break away from a head-on pass a little earlier, after their own burst: the break
            // at the last moment turned the whole plane to the other's guns at 150 m, and breaking
            // away long before (3.5 s) left them never firing at all.
            CollisionWarningSeconds: Lerp(1.6f, 2.2f, s) + 0.3f * Veteran(s),
            Awareness: s * s,
            ReversalSeconds: Veteran(s) > 0f ? 2f : 0f,
            // Below the best, a pilot with an opponent close behind it levels its wings now and then.
            LapseSeconds: Veteran(s) > 0f ? 0f : 4f,
            // A novice and the middle of the scale fly by the rule book; from there on the hand takes
            // over, up to MostFinesse: all hand and no rule book lost the aces' aim (an ace then
            // shot down nothing, not even a plane flying straight on).
            Finesse: s <= 0.3f ? 0f : MostFinesse * (s - 0.3f) / 0.7f);
    }

    /// <summary>The finesse of an ace: the share of its stick that is the smooth hand.</summary>
    public const float MostFinesse = 0.6f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // 0 up to skill 7, 1 at the ace: what only the best pilots do.
    private static float Veteran(float s) => s <= 0.7f ? 0f : (s - 0.7f) / 0.3f;
}
