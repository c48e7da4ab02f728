/*
 * Checks the MathX helpers at inputs where float arithmetic tends to go wrong, and the promises of
 * RandomSource about replay, ranges and allocation. Results in the first class are compared within
 * small tolerances, through MathAssert for vectors and rotations. The second class draws from
 * seeded generators, so a failure repeats on the next run; the one generator made without a seed
 * is replayed through its Seed property.
 */
using System.Numerics;
using Dogfight.Platform.Math;

namespace Dogfight.Tests.Platform;

public class MathXTests
{
    /// <summary>
    /// Exact halves go to the even side, so 1.5 and 2.5 both give 2; the rows at 2.4999 and 2.5001
    /// show that nothing but the exact half is treated this way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void RoundHalfEvenSendsHalvesToTheEvenNeighbour(float value, int expected) =>
        Assert.Equal(expected, MathX.RoundHalfEven(value));

    /// <summary>
    /// The result lies above -180 and up to 180. From 0 to 190 is 190 - 360 = -170, and a half turn
    /// comes out as +180 in either direction, so 180 to 0 gives 180 and not -180.
    /// </summary>
    [Theory]
    [InlineData(0, 190, -170)]
    [InlineData(0, 180, 180)]
    [InlineData(180, 0, 180)]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 720, 0)]
    [InlineData(-180, 180, 0)]
    [InlineData(90, -270, 0)]
    [InlineData(0, -180.001f, 179.999f)]
    public void DeltaAngleIsTheShortestTurn(float current, float target, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 0.001f);

    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-1e-7f, 360f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(3f, 0f, 0f)]
    public void RepeatWrapsIntoTheHalfOpenRange(float t, float length, float expected)
    {
        float r = MathX.Repeat(t, length);
        Assert.Equal(expected, r, 0.0001f);
        // The upper end must stay excluded even after rounding: -1e-7 + 360 is exactly 360 in
        // float, which has to become 0. A length of 0 gives 0 and cannot meet the strict
        // comparison, so it is let through.
        Assert.True(length <= 0 || r < length);
    }

    [Theory]
    [InlineData(4f, 0.0625f, 2f)]
    [InlineData(1f, 2f, 8f)]      // rate·dt above 1 lands on the target, never beyond
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(-3f, 0.1f, 0f)]   // a negative rate does not push away
    public void SmoothMovesTheSameFractionForEveryKindOfValue(float rate, float dt, float expectedScalar)
    {
        // The scalar runs from 0 to 8, so the expected value over 8 is the fraction moved. With
        // rate 4 and dt 0.0625 that is 2 / 8 = 0.25, which takes the vector to (2, -2, 4) and the
        // rotation to 20 of its 80 degrees.
        float fraction = expectedScalar / 8f;
        Assert.Equal(expectedScalar, MathX.Smooth(0f, 8f, rate, dt), 1e-5f);
        MathAssert.Near(new Vector3(8, -8, 16) * fraction, MathX.Smooth(Vector3.Zero, new Vector3(8, -8, 16), rate, dt));
        Quaternion target = Rotation.AngleAxis(80, Vector3.UnitY);
        MathAssert.SameRotation(Rotation.AngleAxis(80 * fraction, Vector3.UnitY), MathX.Smooth(Quaternion.Identity, target, rate, dt));
    }

    [Theory]
    [InlineData(10f, 20f, 0.25f, 12.5f, 12.5f)]
    [InlineData(10f, 20f, 1.5f, 20f, 25f)]
    [InlineData(10f, 20f, -1f, 10f, 0f)]
    [InlineData(20f, 10f, 0.25f, 17.5f, 17.5f)]
    public void LerpClampsWhileLerpUnclampedExtrapolates(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathX.Lerp(a, b, t), 1e-5f);
        Assert.Equal(unclamped, MathX.LerpUnclamped(a, b, t), 1e-5f);
        // InverseLerp undoes the unclamped value but clamps its own answer: for 10, 20 and t = 1.5
        // the value is 25, and the answer is 1. It also has to work for a falling range such as 20
        // to 10.
        Assert.Equal(MathX.Clamp01(t), MathX.InverseLerp(a, b, MathX.LerpUnclamped(a, b, t)), 1e-5f);
    }

    /// <summary>
    /// Equal ends would mean dividing by zero; the answer is 0 even though 7 lies beyond both.
    /// </summary>
    [Fact]
    public void InverseLerpOfAnEmptyRangeIsZero() => Assert.Equal(0f, MathX.InverseLerp(3f, 3f, 7f));

    /// <summary>
    /// The cut-off is on the length, and 1e-5 itself still gives zero while 2e-5 gives a unit
    /// vector. The third row has length of about 7e-6, so it is zero too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-5f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 5e-6f, 5e-6f, 0f, 0f, 0f)]
    [InlineData(0f, 2e-5f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, -4f, 0.6f, 0f, -0.8f)]
    public void NormalizeSafeGivesZeroForTinyVectors(float x, float y, float z, float ex, float ey, float ez) =>
        MathAssert.Near(new Vector3(ex, ey, ez), MathX.NormalizeSafe(new Vector3(x, y, z)), 1e-6f);

    /// <summary>
    /// The step is a distance without sign: from 0 towards -10 a step of 3 gives -3. The row with
    /// current equal to target has no direction to move in and must stay put, without a NaN from
    /// normalizing zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsNeverOvershoots(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, step), 1e-5f);
        MathAssert.Near(new Vector3(0, expected, 0), MathX.MoveTowards(new Vector3(0, current, 0), new Vector3(0, target, 0), step));
    }

    [Theory]
    [InlineData(0, 1, 0, 0, 0, 1, 90)]
    [InlineData(0, 1, 0, 0, 0, 1, -90)]
    [InlineData(0, 1, 0, 0, 0, 1, 179)]
    [InlineData(1, 0, 0, 0, 1, 0, 30)]
    [InlineData(0, 0, 1, 1, 0, 0, -45)]
    [InlineData(1, 1, 0, 0, 0, 2, 0.001f)]
    public void SignedAngleAgreesWithAngleAxis(float ax, float ay, float az, float fx, float fy, float fz, float degrees)
    {
        var axis = new Vector3(ax, ay, az);
        var from = new Vector3(fx, fy, fz);
        // In each row from is perpendicular to the axis; otherwise the angle between from and to
        // would be smaller than the turn. The factor 3 and the axis (1, 1, 0) show that lengths do
        // not matter.
        Vector3 to = Rotation.Rotate(Rotation.AngleAxis(degrees, axis), from) * 3f;
        // The tolerance is tight enough to catch lost small angles: the cosine of 0.001 degrees
        // rounds to 1 in float, so an arccosine would give 0 and miss by 0.001.
        Assert.Equal(degrees, MathX.SignedAngle(from, to, axis), 0.0005f);
        Assert.Equal(MathF.Abs(degrees), MathX.Angle(from, to), 0.0005f);
    }

    [Fact]
    public void AngleOfDegenerateVectors()
    {
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(180f, MathX.Angle(Vector3.UnitX, -2 * Vector3.UnitX), 1e-4f);
        Assert.Equal(0f, MathX.Angle(Vector3.UnitZ, 5 * Vector3.UnitZ), 1e-4f);
    }

    /// <summary>
    /// The normal need not have unit length, as (0, 0, -5) shows, and a zero normal leaves the
    /// vector as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 0, 1, 0, 1, 0, 3)]
    [InlineData(1, 2, 3, 0, 0, -5, 1, 2, 0)]
    [InlineData(1, 1, 0, 1, 1, 0, 0, 0, 0)]
    [InlineData(1, 2, 3, 0, 0, 0, 1, 2, 3)]
    public void ProjectOnPlaneRemovesTheNormalComponent(float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez) =>
        MathAssert.Near(new Vector3(ex, ey, ez), MathX.ProjectOnPlane(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));
}

public class RandomSourceTests
{
    /// <summary>
    /// Mixes the kinds of draw in a fixed order, so two generators agree only if each call also
    /// moves their state on by the same amount.
    /// </summary>
    private static float[] Draw(RandomSource random)
    {
        var values = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            values.Add(random.Value);
            values.Add(random.Range(-3, 9));
            values.Add(random.Range(-2f, 2f));
            Vector3 p = random.InsideUnitSphere;
            // The weights 1, 10 and 100 fold the point into one number in which swapped components
            // would show.
            values.Add(p.X + p.Y * 10 + p.Z * 100);
        }
        return values.ToArray();
    }

    [Fact]
    public void SameSeedReplaysTheSameSequence()
    {
        Assert.Equal(Draw(new RandomSource(42)), Draw(new RandomSource(42)));
        Assert.NotEqual(Draw(new RandomSource(42)), Draw(new RandomSource(43)));

        var unseeded = new RandomSource();
        var replay = new RandomSource(unseeded.Seed);
        Assert.Equal(Draw(unseeded), Draw(replay));

        // The generator has already been drawn from, so this shows that Reset leaves nothing of
        // the earlier sequence behind.
        replay.Reset(42);
        Assert.Equal(Draw(new RandomSource(42)), Draw(replay));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, -1)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntegerRangeExcludesItsTopAndReachesEveryValue(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Small ranges must have produced every value in 5000 draws. The subtraction is done in
        // long because int.MaxValue - int.MinValue does not fit in an int.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, -5)]
    public void EmptyIntegerRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void ContinuousValuesStayInTheirShapes()
    {
        var random = new RandomSource(99);
        float lowest = 1, highest = 0;
        var mean = Vector3.Zero;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Value;
            // InRange includes both ends, and 0.99999994 is the largest float below 1, so a draw
            // of exactly 1 fails.
            Assert.InRange(v, 0f, 0.99999994f);
            lowest = MathF.Min(lowest, v);
            highest = MathF.Max(highest, v);
            Assert.InRange(random.Range(-2.5f, 4f), -2.5f, 4f);
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1.000001f);
            Vector3 on = random.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 1e-5f);
            // Random unit steps add up to a length of about the square root of their number:
            // roughly 141 for 20000, or 0.007 after dividing, well under the 0.03 allowed below.
            mean += on;
        }
        Assert.True(lowest < 0.01f && highest > 0.99f, "values do not spread over [0, 1)");
        // Uniform directions average out near the centre.
        Assert.True((mean / 20000).Length() < 0.03f, $"directions are biased: mean {mean / 20000}");
    }

    [Fact]
    public void DrawingDoesNotAllocate()
    {
        var random = new RandomSource(3);
        float sink = random.Value + random.OnUnitSphere.X;
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The draws above come first to keep one-off start-up work out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            sink += random.Value + random.Range(0, 10) + random.Range(0f, 1f) + random.InsideUnitSphere.X + random.OnUnitSphere.Y;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(float.IsNaN(sink));
    }
}
