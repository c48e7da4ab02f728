using System.Numerics;

namespace Dogfight.Platform.Math;

/// <summary>
/// A seedable pseudo-random generator (xorshift64*). The world owns one, so a run started with
/// the same seed replays the same sequence. It allocates nothing per call.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    /// <summary>Creates a generator; without a seed it starts from an unpredictable one.</summary>
    /// <param name="seed">Seed; equal seeds give equal sequences.</param>
    public RandomSource(int? seed = null)
    {
        Seed = seed ?? System.Random.Shared.Next(int.MinValue, int.MaxValue);
        Reset(Seed);
    }

    /// <summary>The seed this generator started from (also for one created without a seed, so a run can be replayed).</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reset(int seed)
    {
        Seed = seed;
        // SplitMix64 spreads nearby seeds apart and never yields the all-zero state xorshift cannot leave.
        ulong z = (ulong)(long)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        _state = z == 0 ? 0x9E3779B97F4A7C15UL : z;
    }

    private ulong Next()
    {
        ulong x = _state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        _state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A value in [0, 1).</summary>
    public float Value => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Multiply-shift maps 32 random bits onto the span without the bias of a modulo.
        ulong offset = ((Next() >> 32) * span) >> 32;
        return (int)(minInclusive + (long)offset);
    }

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = (Next() >> 40) * (1f / ((1 << 24) - 1));
        return min + (max - min) * t;
    }

    /// <summary>A point inside the unit sphere (length at most 1), uniformly spread.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit sphere (length 1), uniformly spread.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = InsideUnitSphere;
                float lengthSquared = p.LengthSquared();
                // Points very near the centre would normalise with poor precision.
                if (lengthSquared > 1e-4f) return p / MathF.Sqrt(lengthSquared);
            }
        }
    }
}
