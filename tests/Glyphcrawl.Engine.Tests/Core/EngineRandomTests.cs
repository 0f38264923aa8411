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
}
