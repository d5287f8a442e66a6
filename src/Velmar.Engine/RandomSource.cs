using System.Numerics;

namespace Velmar.Engine;

/// <summary>
/// The engine's one seed source and global uniform generator (xoshiro128**). Fixed seeds make tests and replays
/// reproducible; without one the source seeds itself from the clock. Per-component generators come from
/// <see cref="CreateGenerator"/> so they follow the same seed.
/// </summary>
public sealed class RandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>Creates a source from <paramref name="seed"/>, or from the clock when it is <c>null</c>.</summary>
    public RandomSource(int? seed)
    {
#pragma warning disable RS0030 // the seed source is the one place allowed to read the clock for a seed
        Seed = seed ?? unchecked((int)System.Diagnostics.Stopwatch.GetTimestamp());
#pragma warning restore RS0030
        Reseed(Seed);
    }

    /// <summary>The seed this source started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        var x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>A uniform float in the closed range [0, 1].</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point uniformly distributed in the volume of the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniform unit vector.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                var l = p.Length();
                if (l > 1e-4f)
                {
                    return p / l;
                }
            }
        }
    }

    /// <summary>
    /// A standard-library generator for one component, seeded from this source (so a fixed seed fixes it too).
    /// Its <c>Next(a, b)</c> keeps the standard semantics: <c>Next(a, a)</c> is a, <c>a &gt; b</c> throws.
    /// </summary>
    public System.Random CreateGenerator()
    {
#pragma warning disable RS0030 // this is the seed source generators must come from
        return new System.Random((int)NextUInt());
#pragma warning restore RS0030
    }

    /// <summary>The next raw 32 bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
