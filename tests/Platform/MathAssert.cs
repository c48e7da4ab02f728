/*
 * Fails a test when vectors or rotations lie further apart than a tolerance, since rounding keeps
 * computed floats from matching exactly.
 */
using System.Numerics;

namespace Dogfight.Tests.Platform;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Compares what the rotations do to the axes, so q and −q count as equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            float error = Vector3.Distance(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual));
            // Written as a negated comparison so that a NaN error, which compares false with
            // everything, fails as well.
            if (!(error <= tolerance))
                Assert.Fail($"Expected rotation {expected}, got {actual}: axis {axis} is off by {error}.");
        }
    }
}
