namespace Glyphcrawl.Engine.Core;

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
        _rng = new Pcg32(Seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Pcg32(seed);
    }

    /// <summary>Uniform integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        // A range of one value or none takes no draw, so that seeded runs repeat as they always have.
        if ((long)max - min <= 1)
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
