using System.Diagnostics;

namespace LevelGenerator.Scripts.Helpers;

/// <summary>
/// The one source of the level generator's random choices, shared by the whole process: it is not
/// reset by a level restart or a scene change. A generator with a fixed seed reseeds it; one with seed
/// 0 continues where the previous level left it.
/// </summary>
public static class RandomService
{
    private static SeededRandom? rnd;
    private static int seed;

    /// <summary>
    /// Held by a generation for its whole run, so that two levels built at once on different threads
    /// (tests, tools) never interleave their draws. Reentrant: a caller may hold it around several generations.
    /// </summary>
    public static readonly object SyncRoot = new();

    /// <summary>The seed from which the generator was last created.</summary>
    public static int Seed
    {
        get
        {
            lock (SyncRoot)
            {
                EnsureSetUp();
                return seed;
            }
        }

        private set => seed = value;
    }

    /// <summary>Number of draws made since the process started (for tools and tests; not part of any choice).</summary>
    public static long Draws { get; private set; }

    /// <summary>Stores <paramref name="newSeed"/> and replaces the generator with one created from it.</summary>
    public static void SetSeed(int newSeed)
    {
        lock (SyncRoot)
        {
            Seed = newSeed;
            rnd = new SeededRandom(newSeed);
        }
    }

    /// <summary>One draw: a uniform integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when max ≤ min.</summary>
    public static int GetRandom(int min, int max)
    {
        lock (SyncRoot)
        {
            EnsureSetUp();
            Draws++;
            if (max <= min)
            {
                // Still one draw, so that the sequence does not depend on the bounds.
                rnd!.NextUInt();
                return min;
            }
            return (int)(min + (long)rnd!.NextBelow((uint)((long)max - min)));
        }
    }

    /// <summary>One draw of 1 to 100: succeeds when it is at most <paramref name="chance"/> (never for 0 or less, always for 100 or more).</summary>
    public static bool RollD100(int chance) => GetRandom(1, 101) <= chance;

    /// <summary>Forgets the generator, as if the process had just started (tests only); with a seed, sets it at once.</summary>
    public static void Reset(int? newSeed = null)
    {
        lock (SyncRoot)
        {
            rnd = null;
            seed = 0;
            if (newSeed.HasValue)
            {
                SetSeed(newSeed.Value);
            }
        }
    }

    private static void EnsureSetUp()
    {
        if (rnd != null)
        {
            return;
        }
        // First use in the process: a seed from a clock-seeded generator, from int.MinValue to int.MaxValue − 1.
        var clock = new SeededRandom(unchecked((ulong)Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks), SeededRandom.DefaultStream);
        seed = unchecked((int)(clock.NextBelow(uint.MaxValue) + (uint)int.MinValue));
        rnd = new SeededRandom(seed);
    }
}
