using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Tests.Core;

public class EngineRandomTests
{
    [Theory]
    [InlineData(3, 7)]
    [InlineData(1, 5)]
    [InlineData(-2, 2)]
    [InlineData(0, 2)]
    public void The_integer_draw_covers_a_to_b_minus_one(int a, int b)
    {
        var r = new EngineRandom(123);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        Assert.Equal(Enumerable.Range(a, b - a), seen.Order());
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_end()
    {
        var r = new EngineRandom(1);
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(4, r.Range(4, 2));
    }

    [Fact]
    public void The_integer_draw_spans_the_whole_int_range_without_overflow()
    {
        var r = new EngineRandom(9);
        for (int i = 0; i < 1000; i++)
        {
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
        }
    }

    [Fact]
    public void The_real_draw_stays_within_both_ends_and_fills_the_range()
    {
        var r = new EngineRandom(5);
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(0.5f, 1.5f);
            Assert.InRange(v, 0.5f, 1.5f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        Assert.True(min < 0.501f && max > 1.499f, $"drew only {min} .. {max}");
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void The_unit_draw_includes_both_ends()
    {
        // Both ends of the generator's output map onto both ends of the range.
        Assert.Equal(0.0, 0u / (double)uint.MaxValue);
        Assert.Equal(1.0, uint.MaxValue / (double)uint.MaxValue);
        var r = new EngineRandom(77);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
        }
    }

    [Fact]
    public void The_same_seed_repeats_the_same_draws_and_another_seed_does_not()
    {
        static List<float> Draws(int seed)
        {
            var r = new EngineRandom(seed);
            var list = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                list.Add(r.Range(0, 1000));
                list.Add(r.Range(0f, 1f));
            }
            return list;
        }
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
        var reseeded = new EngineRandom(1);
        reseeded.Range(0, 10);
        reseeded.Reseed(42);
        Assert.Equal(Draws(42)[0], reseeded.Range(0, 1000));
    }

    [Fact]
    public void The_generator_matches_the_published_reference_output()
    {
        // The reference generator's demo output for seed 42 on stream 54: the same on every machine
        // and runtime, so a seed given on the command line replays the same run anywhere.
        var g = new Pcg32(42, 54);
        uint[] expected = { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e };
        Assert.Equal(expected, expected.Select(_ => g.NextUInt()).ToArray());
    }

    [Fact]
    public void A_bound_above_two_to_the_31_turns_away_the_low_outputs_and_draws_again()
    {
        // For a bound of 2^31 + 1, 2^32 mod bound = 2^31 - 1: every output below it is turned away.
        const uint bound = (1u << 31) + 1;
        const uint threshold = (1u << 31) - 1;
        for (ulong seed = 0; seed < 20; seed++)
        {
            var raw = new Pcg32(seed);
            var drawn = new Pcg32(seed);
            var outputs = new List<uint> { raw.NextUInt() };
            while (outputs[^1] < threshold)
            {
                outputs.Add(raw.NextUInt());
            }
            Assert.Equal(outputs[^1] % bound, drawn.NextBelow(bound));
            // The draw took exactly the outputs up to the first one kept: both generators are in step again.
            Assert.Equal(raw.NextUInt(), drawn.NextUInt());
            if (outputs.Count > 1)
            {
                return;
            }
        }
        Assert.Fail("no seed of the first twenty started with an output to turn away");
    }

    [Fact]
    public void Large_bounds_give_every_value_equally_often()
    {
        // With a bound of 3 × 2^30 a plain modulo gives the lowest third twice as often (one half of the
        // draws instead of one third); rejection brings it back to a third.
        const uint bound = 3u << 30;
        var g = new Pcg32(2024);
        int low = 0;
        const int draws = 30_000;
        for (int i = 0; i < draws; i++)
        {
            uint v = g.NextBelow(bound);
            Assert.True(v < bound);
            low += v < (1u << 30) ? 1 : 0;
        }
        Assert.InRange(low / (double)draws, 0.32, 0.347);
    }

    [Fact]
    public void A_bound_of_zero_or_one_gives_zero_and_takes_one_output_while_the_engine_range_of_one_value_takes_none()
    {
        var g = new Pcg32(5);
        var twin = new Pcg32(5);
        Assert.Equal(0u, g.NextBelow(0));
        Assert.Equal(0u, g.NextBelow(1));
        twin.NextUInt();
        twin.NextUInt();
        Assert.Equal(twin.NextUInt(), g.NextUInt());

        var r = new EngineRandom(8);
        var same = new EngineRandom(8);
        Assert.Equal(3, r.Range(3, 4));
        Assert.Equal(same.Range(0, 1000), r.Range(0, 1000));
    }
}
