using System.Numerics;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// Flying with the mouse, as desktop flight games do: the pointer is where the pilot wants the
/// nose to go. Off to the side it banks the plane that way (the farther, the steeper, up to
/// <see cref="MaxBank"/>) and the turn is held level; above or below the middle it pulls or
/// pushes; near the middle it trims the last few degrees with the rudder. Held off the middle it
/// keeps the plane turning; back in the middle the plane flies straight and levels its wings.
/// The results are in the actions' units: pitch is a share of the wing's range (+1 the
/// hardest pull, −1 no lift), yaw and roll a stick (+1 right).
/// </summary>
public static class MouseFlight
{
    /// <summary>Pointer offsets (fractions of half the screen height) inside this count as the middle.</summary>
    public const float DeadZone = 0.02f;

    /// <summary>The steepest bank the pointer asks for (degrees), and the offset that asks for it.</summary>
    public const float MaxBank = 60f, FullBankOffset = 0.5f;

    /// <summary>Pitch share per unit of vertical offset, and rudder per unit of horizontal offset near the middle.</summary>
    public const float PitchGain = 2f, RudderGain = 4f;

    /// <summary>Offset inside which the rudder trims (fractions of half the screen height).</summary>
    public const float RudderZone = 0.12f;

    /// <summary>The bank (radians, positive right) the pointer asks for.</summary>
    public static float WantedBank(Vector2 offset) =>
        MathX.Clamp(offset.X / FullBankOffset, -1f, 1f) * MaxBank * (MathF.PI / 180f);

    /// <summary>
    /// The stick (pitch share, yaw, roll) for a pointer <paramref name="offset"/> from the middle
    /// of the screen (fractions of half its height, x right, y up) with the plane at
    /// <paramref name="bank"/> rolling at <paramref name="bankRate"/> (radians, per second).
    /// </summary>
    public static Vector3 Command(Vector2 offset, float bank, float bankRate)
    {
        if (offset.Length() < DeadZone) offset = Vector2.Zero;
        float roll = FlightAssist.LevelRoll(bank - WantedBank(offset), bankRate);
        float pitch = MathX.Clamp(PitchGain * offset.Y, -1f, 1f);
        float near = MathX.Clamp(1f - MathF.Abs(offset.X) / RudderZone, 0f, 1f);
        float rudder = near * MathX.Clamp(RudderGain * offset.X, -0.5f, 0.5f);
        return new Vector3(pitch, rudder, roll);
    }
}
