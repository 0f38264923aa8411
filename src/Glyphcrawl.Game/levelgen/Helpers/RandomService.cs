using System.Diagnostics;
using Glyphcrawl.Engine.Core;

namespace LevelGenerator.Scripts.Helpers;

/// <summary>
/// The one source of the level generator's random choices, shared by the whole process: it is not
/// reset by a level restart or a scene change. A generator with a fixed seed reseeds it; one with seed
/// 0 continues where the previous level left it. Its draws come from the engine's generator
/// (<see cref="Pcg32"/>) on the default stream.
/// </summary>
public static class RandomService
{
    private static readonly State Shared = new();

    // A thread that builds levels apart from the rest of the process (a tool or a test sweeping many
    // seeds at once) draws from a service of its own; everywhere else this is null.
    [ThreadStatic]
    private static State? isolated;

    /// <summary>
    /// Held by a generation for its whole run, so that two levels built at once on different threads
    /// (tests, tools) never interleave their draws. Reentrant: a caller may hold it around several generations.
    /// On an isolated thread it is that thread's own lock.
    /// </summary>
    public static object SyncRoot => Current;

    /// <summary>The seed from which the generator was last created.</summary>
    public static int Seed
    {
        get
        {
            State s = Current;
            lock (s)
            {
                s.EnsureSetUp();
                return s.Seed;
            }
        }
    }

    /// <summary>Number of draws made since the process started (or since the thread was isolated); for tools and tests, not part of any choice.</summary>
    public static long Draws => Current.Draws;

    private static State Current => isolated ?? Shared;

    /// <summary>Stores <paramref name="newSeed"/> and replaces the generator with one created from it.</summary>
    public static void SetSeed(int newSeed)
    {
        State s = Current;
        lock (s)
        {
            s.Seed = newSeed;
            s.Rnd = new Pcg32(newSeed);
        }
    }

    /// <summary>One draw: a uniform integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when max ≤ min.</summary>
    public static int GetRandom(int min, int max)
    {
        State s = Current;
        lock (s)
        {
            s.EnsureSetUp();
            s.Draws++;
            if (max <= min)
            {
                // Still one draw, so that the sequence does not depend on the bounds.
                s.Rnd!.NextUInt();
                return min;
            }
            return (int)(min + (long)s.Rnd!.NextBelow((uint)((long)max - min)));
        }
    }

    /// <summary>One draw of 1 to 100: succeeds when it is at most <paramref name="chance"/> (never for 0 or less, always for 100 or more).</summary>
    public static bool RollD100(int chance) => GetRandom(1, 101) <= chance;

    /// <summary>Forgets the generator, as if the process had just started (tests only); with a seed, sets it at once.</summary>
    public static void Reset(int? newSeed = null)
    {
        State s = Current;
        lock (s)
        {
            s.Rnd = null;
            s.Seed = 0;
            if (newSeed.HasValue)
            {
                SetSeed(newSeed.Value);
            }
        }
    }

    /// <summary>
    /// Until the returned scope is disposed, the calling thread draws from a service of its own, set up
    /// afresh as at the start of a process, and the rest of the process does not see its draws. For tools
    /// and tests that build many levels on several threads at once; the game never isolates.
    /// </summary>
    public static IDisposable Isolate()
    {
        var scope = new IsolationScope(isolated);
        isolated = new State();
        return scope;
    }

    private sealed class IsolationScope(State? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                isolated = previous;
            }
        }
    }

    private sealed class State
    {
        public Pcg32? Rnd;
        public int Seed;
        public long Draws;

        public void EnsureSetUp()
        {
            if (Rnd != null)
            {
                return;
            }
            // First use: a seed from a clock-seeded generator, from int.MinValue to int.MaxValue − 1.
            var clock = new Pcg32(unchecked((ulong)Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks));
            Seed = unchecked((int)(clock.NextBelow(uint.MaxValue) + (uint)int.MinValue));
            Rnd = new Pcg32(Seed);
        }
    }
}
