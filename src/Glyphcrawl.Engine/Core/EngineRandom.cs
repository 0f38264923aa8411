namespace Glyphcrawl.Engine.Core;

/// <summary>
/// A small, fast, seedable generator (PCG32, XSH-RR output, 64-bit state) whose sequence depends only
/// on its seed: the same on every machine and .NET version.
/// </summary>
public sealed class Pcg32
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private readonly ulong _inc;

    public Pcg32(ulong seed, ulong stream = 54)
    {
        _inc = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _inc);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>Uniform integer in [0, bound) without modulo bias; 0 when bound is 0.</summary>
    public uint NextBelow(uint bound)
    {
        if (bound <= 1)
        {
            return 0;
        }
        uint threshold = (uint)(-bound % bound);
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold)
            {
                return r % bound;
            }
        }
    }

    /// <summary>Uniform real in [0, 1], both ends included.</summary>
    public double NextUnitInclusive() => NextUInt() / (double)uint.MaxValue;
}

/// <summary>
/// The engine's random numbers: an integer from a to b − 1 and a real from a to b, both ends.
/// Seeded with --rng-seed so a headless run can be repeated exactly.
/// </summary>
public sealed class EngineRandom
{
    private Pcg32 _rng;

    public EngineRandom(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount ^ (int)(DateTime.UtcNow.Ticks & 0x7fffffff);
        _rng = new Pcg32((ulong)(uint)Seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Pcg32((ulong)(uint)seed);
    }

    /// <summary>Uniform integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        return (int)(min + (long)_rng.NextBelow((uint)((long)max - min)));
    }

    /// <summary>Uniform real from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => (float)(min + (max - (double)min) * _rng.NextUnitInclusive());

    /// <summary>Uniform real from 0 to 1, both ends included.</summary>
    public float Value => (float)_rng.NextUnitInclusive();
}
