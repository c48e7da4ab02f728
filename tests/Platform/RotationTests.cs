/*
 * Pins down the conventions of the Rotation helpers: Euler angles in degrees, look rotations,
 * interpolation, and angles between rotations. Expected results are either written out as vectors
 * and angles or rebuilt by a second route, such as converting to Euler angles and back.
 * AssertRoundTrip holds the shared round-trip check for the grid and random tests. Since q and -q
 * are the same attitude, results are mostly compared as rotations through MathAssert.SameRotation
 * or by what they do to a vector, not component by component.
 */
using System.Numerics;
using Dogfight.Platform.Math;

namespace Dogfight.Tests.Platform;

public class RotationTests
{
    [Theory]
    // Positive pitch lowers the nose, positive yaw turns it right, positive roll lifts +X to +Y.
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // Roll is applied before pitch and yaw: rolling first leaves the nose alone, then yaw turns it.
    [InlineData(0, 90, 90, 0, 0, 1, 1, 0, 0)]
    // ... and the wing (+X) rolled up to +Y is then pitched toward the nose and yawed along.
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    public void EulerAnglesFollowTheWorldConventions(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // The last (90, 90, 90) case shows the order: roll takes +X to +Y, pitch takes +Y to +Z,
        // and yaw takes +Z to +X, so the wing ends where it began.
        MathAssert.Near(new Vector3(ex, ey, ez), Rotation.Rotate(Rotation.FromEuler(x, y, z), new Vector3(vx, vy, vz)));
        MathAssert.SameRotation(Rotation.FromEuler(x, y, z), Rotation.FromEuler(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(45, 400, 720, 45, 40, 0)]
    [InlineData(0, -0.000001f, 0, 0, 0, 0)]
    [InlineData(89.5f, 123, 321, 89.5f, 123, 321)]
    // Pitch beyond 90 is the same attitude as flying upside down the other way round.
    [InlineData(120, 0, 0, 60, 180, 180)]
    // Straight up or down: yaw and roll share an axis, roll is reported as 0 and yaw carries the turn.
    [InlineData(90, 30, 40, 90, 350, 0)]
    [InlineData(-90, 30, 40, 270, 70, 0)]
    public void ToEulerReadsBackInTheRange0To360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Angles wrap into one positive turn: -10 reads as 350 and 400 as 40. The tiny negative
        // yaw matters because -0.000001 + 360 rounds to 360 as a float, yet 0 is expected.
        // Straight up, yaw becomes 30 - 40 = -10, read as 350; straight down it becomes 30 + 40 =
        // 70.
        Vector3 e = Rotation.ToEuler(Rotation.FromEuler(x, y, z));
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.01f);
        Assert.Equal(ez, e.Z, 0.01f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(89.999f)]
    [InlineData(-89.9999f)]
    [InlineData(89.99999f)]
    [InlineData(90.0001f)]
    [InlineData(89.95f)]
    [InlineData(-89.99f)]
    [InlineData(89.9f)]
    [InlineData(0f)]
    public void ToEulerRoundTripsAtAndNearStraightUpAndDown(float pitch)
    {
        // Fifteen yaws (-170 to 348) and ten rolls (-150 to 327) give 150 attitudes per pitch. The
        // uneven steps mix negative, small and large angles, and the pitches crowd around 90,
        // where yaw and roll become hard to tell apart.
        for (float yaw = -170f; yaw < 360f; yaw += 37f)
        {
            for (float roll = -150f; roll < 360f; roll += 53f)
                AssertRoundTrip(Rotation.FromEuler(pitch, yaw, roll));
        }
    }

    [Fact]
    public void ToEulerRoundTripsArbitraryRotations()
    {
        // The fixed seed makes a failing rotation come back on the next run.
        var random = new RandomSource(1234);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
            AssertRoundTrip(q);
        }
        // A non-unit quaternion describes the same rotation as its normalised form.
        AssertRoundTrip(Rotation.FromEuler(10, 20, 30) * 3f);
    }

    /// <summary>
    /// Converts to Euler angles and back, then compares rotations instead of angles, because
    /// several angle triples can describe one attitude. The input may have any non-zero length; it
    /// is normalised only for the final comparison, so ToEuler itself has to cope with the scale.
    /// </summary>
    private static void AssertRoundTrip(Quaternion q)
    {
        Vector3 e = Rotation.ToEuler(q);
        foreach (float angle in new[] { e.X, e.Y, e.Z })
            Assert.InRange(angle, 0f, 359.99999f);
        // Pitch stays between -90 and 90, which after wrapping means 0 to 90 or 270 to 360.
        // Steeper attitudes must be expressed through yaw and roll, as 120 becomes (60, 180, 180).
        Assert.True(e.X <= 90f || e.X >= 270f, $"pitch {e.X} outside [-90, 90]");
        MathAssert.SameRotation(Quaternion.Normalize(q), Rotation.FromEuler(e), 1e-5f);
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, -5, 0, 1, 0)]
    [InlineData(1, 2, 3, 0, 1, 0)]
    [InlineData(0, -1, 0.001f, 0, 1, 0)]
    [InlineData(3, 1, -2, 1, 1, 1)]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, -2, 0)]
    public void LookRotationPointsForwardAndKeepsUpAsCloseAsPossible(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        Quaternion q = Rotation.LookRotation(forward, up);

        MathAssert.Near(Vector3.Normalize(forward), Rotation.Rotate(q, Vector3.UnitZ));
        // The closest up to the requested one is its part perpendicular to forward.
        Vector3 expectedUp = Vector3.Normalize(up - Vector3.Dot(up, Vector3.Normalize(forward)) * Vector3.Normalize(forward));
        // For forward (3, 1, -2) and up (1, 1, 1), the dot product is 2 and the squared length 14,
        // so the up part left is (1, 1, 1) - (3, 1, -2) / 7 = (4, 6, 9) / 7 before normalising.
        // The looser tolerance allows for the nearly opposite case, where that part is only about
        // 0.001 long and rounding errors grow.
        MathAssert.Near(expectedUp, Rotation.Rotate(q, Vector3.UnitY), 1e-3f);
        Assert.Equal(1f, q.Length(), 1e-4f);
    }

    /// <summary>
    /// With up parallel to forward, or zero, no perpendicular part is left to define the roll. The
    /// roll is therefore left unchecked; only the direction and unit length are required.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(1, 1, 1, 2, 2, 2)]
    [InlineData(0, 0, 1, 0, 0, 0)]
    public void LookRotationAlongUpStillPointsForward(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Rotation.LookRotation(forward, new Vector3(ux, uy, uz));
        Assert.Equal(1f, q.Length(), 1e-4f);
        MathAssert.Near(Vector3.Normalize(forward), Rotation.Rotate(q, Vector3.UnitZ));
    }

    [Fact]
    public void LookRotationOfNothingIsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
        // A direction this short counts as no direction at all. This call also covers the overload
        // or default without an up vector.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(new Vector3(1e-7f, 0, 0)));
    }

    /// <summary>
    /// The yaw is 90 times t after t is limited to 0..1: 0.25 gives 22.5, while -1 gives 0 and 2
    /// gives 90.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 90f)]
    public void SlerpClampsAndTakesTheShortWay(float t, float expectedYaw)
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Rotation.AngleAxis(90, Vector3.UnitY);
        Quaternion expected = Rotation.AngleAxis(expectedYaw, Vector3.UnitY);
        MathAssert.SameRotation(expected, Rotation.Slerp(a, b, t));
        // −b is the same attitude; interpolating toward it must not swing the long way round.
        MathAssert.SameRotation(expected, Rotation.Slerp(a, -b, t));
    }

    [Theory]
    [InlineData(2f, 60f)]
    [InlineData(-1f, -30f)]
    [InlineData(0.5f, 15f)]
    public void SlerpUnclampedExtrapolates(float t, float expectedRoll)
    {
        // Here t is not limited, so the roll is simply 30 times t: 2 goes past the end to 60, and
        // -1 goes backwards to -30.
        Quaternion b = Rotation.AngleAxis(30, Vector3.UnitZ);
        MathAssert.SameRotation(Rotation.AngleAxis(expectedRoll, Vector3.UnitZ), Rotation.SlerpUnclamped(Quaternion.Identity, b, t));
    }

    /// <summary>
    /// The ends are only 0.001 degrees apart. The usual slerp formula divides by the sine of the
    /// angle between them, which is almost zero here, so the result must still come out finite and
    /// of unit length.
    /// </summary>
    [Fact]
    public void SlerpBetweenNearlyEqualRotationsStaysUnit()
    {
        Quaternion a = Rotation.FromEuler(10, 20, 30);
        Quaternion b = Rotation.FromEuler(10, 20, 30.001f);
        Quaternion mid = Rotation.Slerp(a, b, 0.5f);
        Assert.Equal(1f, mid.Length(), 1e-5f);
        MathAssert.SameRotation(a, mid);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(0, 0, 2, 0, 0, -3)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 1, 0, -1, -1, 0)]
    [InlineData(1, 2, 3, -4, 5, 0.5f)]
    public void FromToRotationTurnsOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Rotation.FromToRotation(from, to);
        Assert.Equal(1f, q.Length(), 1e-4f);
        MathAssert.Near(Vector3.Normalize(to), Rotation.Rotate(q, Vector3.Normalize(from)));
        // Many rotations carry one direction onto the other, differing by a twist about the
        // target. Requiring the turn to equal the angle between the vectors accepts only the
        // shortest. For opposite vectors that is 180 degrees about some perpendicular axis, which
        // the cross product cannot supply because it is zero.
        Assert.Equal(MathX.Angle(from, to), Rotation.Angle(Quaternion.Identity, q), 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(37f, 37f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)]
    [InlineData(-45f, 45f)]
    public void AngleBetweenRotationsIsTheShortestTurn(float degrees, float expected)
    {
        Quaternion a = Rotation.FromEuler(20, 50, -10);
        // The extra turn is applied on top of a tilted start, so the result must depend on the
        // difference alone. A turn of 270 degrees is the same as 90 the other way.
        Quaternion b = Rotation.AngleAxis(degrees, new Vector3(1, 2, -1)) * a;
        Assert.Equal(expected, Rotation.Angle(a, b), 0.002f);
        // Swapping the arguments and negating one quaternion must not change the angle.
        Assert.Equal(expected, Rotation.Angle(b, -a), 0.002f);
    }

    [Fact]
    public void AngleAxisUsesTheAxisDirectionOnly()
    {
        MathAssert.SameRotation(Rotation.FromEuler(0, 90, 0), Rotation.AngleAxis(90, new Vector3(0, 7, 0)));
        // A zero axis gives no direction to turn about, so the 90 degrees are ignored.
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(90, Vector3.Zero));
    }

    [Fact]
    public void InverseUndoesTheRotation()
    {
        Quaternion q = Rotation.FromEuler(33, -71, 12);
        var v = new Vector3(1, -2, 3);
        MathAssert.Near(v, Rotation.Rotate(Rotation.Inverse(q), Rotation.Rotate(q, v)));
    }
}
