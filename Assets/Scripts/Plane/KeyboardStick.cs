namespace Dogfight;

/// <summary>
/// One axis of the stick as a pilot moves it with keys: a held key pushes the stick towards full
/// deflection at a limited rate (a tap gives a small deflection, a held key a firm one), and a
/// released key lets it spring back to its rest (the middle, or where the auto-level wants it)
/// at a faster rate, so a tap never leaves the stick over. Values are in the action's own units
/// (−1..1, the sign of the keys).
/// </summary>
public struct KeyboardStick
{
    /// <summary>Where the stick is now.</summary>
    public float Value;

    /// <summary>
    /// Moves the stick one frame: towards <paramref name="keys"/> × <paramref name="authority"/>
    /// at <paramref name="rise"/> per second while a key is held (<paramref name="keys"/> −1, 0
    /// or 1), else towards <paramref name="rest"/> at <paramref name="fall"/> per second.
    /// Reversing the keys springs through the middle at the faster of the two rates.
    /// </summary>
    public float Step(float keys, float authority, float rise, float fall, float rest, float dt)
    {
        if (dt <= 0f) return Value;
        float target = keys != 0f ? keys * authority : rest;
        float rate = keys == 0f ? fall : (Value * keys < 0f ? System.Math.Max(rise, fall) : rise);
        float step = rate * dt;
        Value = Value < target ? System.Math.Min(target, Value + step) : System.Math.Max(target, Value - step);
        return Value;
    }
}
