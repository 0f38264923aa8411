/*
 * Pins down the random service that level generation draws from: its exact sequence for a seed,
 * its bounds, its percentage rolls, its set-up on first use and its isolation per thread. The
 * service is static state shared by the process, so the tests run in the random service collection
 * and most hold SyncRoot from seeding to the last check. A draw in between by other code would
 * shift every later value. Each fixed sequence therefore starts with SetSeed.
 */
using LevelGenerator.Scripts.Helpers;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>The generator's seeded random numbers.</summary>
[Collection(RandomServiceCollection.Name)]
public sealed class RandomServiceTests
{
    [Fact]
    public void The_service_draws_the_published_reference_sequence_of_the_engine_generator()
    {
        // Output of the reference PCG32 (XSH-RR) demo, seeded with 42 on stream 54; over the widest
        // range a draw is the raw output moved down by 2^31 (only an output of 2^32 - 1 is turned away).
        uint[] expected = { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e };
        lock (RandomService.SyncRoot)
        {
            RandomService.SetSeed(42);
            // Undoes the shift by subtracting int.MinValue, as a long so that the difference
            // cannot overflow an int. The first draw is 559678135; adding 2147483648 gives
            // 2707161783, which is 0xa15c02b7. ToArray makes the draws happen here, in order.
            uint[] drawn = expected.Select(_ => (uint)(RandomService.GetRandom(int.MinValue, int.MaxValue) - (long)int.MinValue)).ToArray();
            Assert.Equal(expected, drawn);
        }
    }

    [Fact]
    public void A_seed_gives_the_same_draws_on_every_machine()
    {
        lock (RandomService.SyncRoot)
        {
            RandomService.SetSeed(42);
            int[] draws = Enumerable.Range(0, 8).Select(_ => RandomService.GetRandom(0, 100)).ToArray();
            // Seed 42 is the reference seed above: 0xa15c02b7 % 100 = 83, 0x7b47f409 % 100 = 97,
            // 0xba1d3330 % 100 = 24, 0x83d2f293 % 100 = 55, ... (no output falls below the rejection threshold of 96).
            Assert.Equal(new[] { 83, 97, 24, 55, 55, 66, 85, 45 }, draws);
            // A negative seed is valid and is reported back unchanged. The service must then agree
            // with a Pcg32 built directly from the same seed.
            RandomService.SetSeed(-1);
            Assert.Equal(-1, RandomService.Seed);
            Assert.Equal(new Glyphcrawl.Engine.Core.Pcg32(-1).NextBelow(1000), (uint)RandomService.GetRandom(0, 1000));
        }
    }

    [Fact]
    public void Draws_stay_within_their_bounds_and_cover_them()
    {
        lock (RandomService.SyncRoot)
        {
            RandomService.SetSeed(7);
            var seen = new HashSet<int>();
            for (int i = 0; i < 2000; i++)
            {
                // The upper bound is exclusive, so -3 to 4 allows the seven values -3 to 3. With
                // 2000 draws all seven turn up, and the fixed seed makes the outcome the same on
                // every run.
                int v = RandomService.GetRandom(-3, 4);
                Assert.InRange(v, -3, 3);
                seen.Add(v);
            }
            Assert.Equal(7, seen.Count);
            // An empty or reversed range does not throw but gives back the lower bound.
            Assert.Equal(5, RandomService.GetRandom(5, 5));
            Assert.Equal(5, RandomService.GetRandom(5, 2));
            Assert.InRange(RandomService.GetRandom(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        }
    }

    [Fact]
    public void A_d100_roll_never_succeeds_at_0_and_always_at_100()
    {
        lock (RandomService.SyncRoot)
        {
            RandomService.SetSeed(3);
            Assert.All(Enumerable.Range(0, 500), _ => Assert.False(RandomService.RollD100(0)));
            Assert.All(Enumerable.Range(0, 500), _ => Assert.False(RandomService.RollD100(-5)));
            Assert.All(Enumerable.Range(0, 500), _ => Assert.True(RandomService.RollD100(100)));
            // A chance of 30 should hit about 3000 times in 10,000. The spread is roughly 46, so
            // the margin of 300 is wide, and the fixed seed keeps the count constant.
            int hits = Enumerable.Range(0, 10_000).Count(_ => RandomService.RollD100(30));
            Assert.InRange(hits, 2700, 3300);
        }
    }

    [Fact]
    public void The_service_sets_itself_up_on_first_use_and_picks_draw_once_even_for_one_element()
    {
        lock (RandomService.SyncRoot)
        {
            RandomService.Reset();
            // Reading Seed after Reset is already a first use and makes the service choose a seed.
            // The draw count is taken only after that.
            int seed = RandomService.Seed;
            Assert.NotEqual(int.MaxValue, seed);
            long before = RandomService.Draws;
            // A pick from one element still uses up a draw, so the position in the sequence
            // depends on the number of picks and not on list lengths. IsEmpty draws nothing, and a
            // pick from an empty list throws.
            Assert.Equal("only", new[] { "only" }.PickOne());
            Assert.Equal(before + 1, RandomService.Draws);
            Assert.True(Array.Empty<int>().IsEmpty());
            Assert.False(new List<int> { 1 }.IsEmpty());
            Assert.Equal(before + 1, RandomService.Draws);
            Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().PickOne());
        }
    }

    [Fact]
    public void An_isolated_thread_draws_its_own_sequence_and_leaves_the_shared_service_where_it_was()
    {
        int[] reference = { 83, 97, 24, 55, 55, 66, 85, 45 };
        // Records the first two draws of seed 5, then seeds again and takes only the first. The
        // shared service now stands in mid-sequence, so any disturbance by the isolated work would
        // show in the next draw.
        RandomService.SetSeed(5);
        int[] shared = { RandomService.GetRandom(0, 1000), RandomService.GetRandom(0, 1000) };
        RandomService.SetSeed(5);
        Assert.Equal(shared[0], RandomService.GetRandom(0, 1000));
        long drawsBefore = RandomService.Draws;

        // Two isolated threads draw from the same seed at once, step by step in turn: each sees the
        // whole sequence of that seed, as if it were alone.
        using var turn = new Barrier(2);
        var results = new int[2][];
        int[] Worker()
        {
            using (RandomService.Isolate())
            {
                RandomService.SetSeed(42);
                var got = new int[8];
                for (int i = 0; i < got.Length; i++)
                {
                    // Both threads must arrive before either goes on, so their draws interleave in
                    // eight rounds. On a common sequence each thread would miss values taken by
                    // the other.
                    turn.SignalAndWait();
                    got[i] = RandomService.GetRandom(0, 100);
                }
                return got;
            }
        }
        Thread[] threads = { new(() => results[0] = Worker()), new(() => results[1] = Worker()) };
        foreach (Thread t in threads)
        {
            t.Start();
        }
        // Join waits until each thread has stored its result; the time limit turns a stuck barrier
        // into a failed assertion.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        Assert.Equal(reference, results[0]);
        Assert.Equal(reference, results[1]);

        using (RandomService.Isolate())
        {
            RandomService.SetSeed(42);
            // Isolation also works on the thread that owns the shared state. The lazy sequence is
            // drawn while Assert.Equal reads it, still inside the using block, and the isolated
            // count starts from zero and ends at 8.
            Assert.Equal(reference, Enumerable.Range(0, 8).Select(_ => RandomService.GetRandom(0, 100)));
            Assert.Equal(8, RandomService.Draws);
        }
        Assert.Equal(5, RandomService.Seed);
        Assert.Equal(drawsBefore, RandomService.Draws);
        // The next shared draw is the second value recorded at the start, so the sequence itself
        // was kept along with the seed and count.
        Assert.Equal(shared[1], RandomService.GetRandom(0, 1000));
    }
}
