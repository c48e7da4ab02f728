using System.Numerics;

namespace Dogfight;

// Speed is life: a plane that has bled its speed in pulls cannot turn, climb or get away, and
// at full throttle in level flight it hardly gathers speed again, the drag of the high angle of
// attack eating the engine's pull. The way out is down: a shallow dive, wings level, until the
// speed for a turn is back.
public sealed partial class PlaneAI
{
    /// <summary>Below this multiple of the stall speed here a pilot dives for speed.</summary>
    internal const float SlowShare = 1.1f;

    /// <summary>From this multiple of the stall speed here on the dive for speed ends.</summary>
    internal const float SpeedBackShare = 1.5f;

    // The flight path of the dive for speed (degrees below the horizon), shallower near the ground.
    private const float SpeedDivePath = 15f, LowSpeedDivePath = 5f, LowDiveHeight = 500f;

    private bool _gainingSpeed;

    /// <summary>Whether the plane is too slow to fight; stays so until the speed is well back.</summary>
    internal bool TooSlow(PlaneSimulation sim)
    {
        float ratio = sim.Speed.Z / FlightGuard.StallSpeedHere(sim);
        if (ratio < SlowShare) _gainingSpeed = true;
        else if (ratio > SpeedBackShare) _gainingSpeed = false;
        return _gainingSpeed;
    }

    /// <summary>Dives for speed along a shallow path, wings level, at full throttle.</summary>
    private void GainSpeed()
    {
        Behaviour(GainingSpeed);
        yaw = 0;
        float path = Object.Position.Y > LowDiveHeight ? -SpeedDivePath : -LowSpeedDivePath;
        level(10f, Roll);
        if (MathF.Abs(rollAngle) > SteepBank) pitch = 0;
        else holdPath(path);
        ignoreStall = false;
        plane!.Throttle = 1f;
    }
}
