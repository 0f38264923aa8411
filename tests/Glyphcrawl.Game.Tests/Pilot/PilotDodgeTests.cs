using System.Numerics;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Pilot;

/// <summary>Stepping round enemies that walk at the player, without stepping into walls.</summary>
public sealed class PilotDodgeTests
{
    private const float Speed = 5f;
    private static readonly Vector2 North = new(0, 1);
    private static readonly float[] Goblin = { 0.4f };
    private static readonly bool[] Moving = { false };

    private static bool Anywhere(Vector2 heading) => true;

    [Fact]
    public void With_no_enemy_near_the_walk_goes_on_as_planned()
    {
        Assert.Equal(North, PilotDodge.Choose(Vector2.Zero, North, Speed, ReadOnlySpan<Vector2>.Empty, ReadOnlySpan<float>.Empty, ReadOnlySpan<bool>.Empty, Anywhere));
    }

    [Fact]
    public void An_enemy_straight_ahead_is_passed_to_one_side_and_the_walk_still_heads_on()
    {
        Vector2[] enemy = { new(0, 3f) };

        Vector2 step = PilotDodge.Choose(Vector2.Zero, North, Speed, enemy, Goblin, Moving, Anywhere);

        Assert.True(PilotDodge.Danger(Vector2.Zero, step, Speed, enemy, Goblin, Moving) < PilotDodge.Danger(Vector2.Zero, North, Speed, enemy, Goblin, Moving));
        Assert.True(MathF.Abs(step.X) > 0.3f, $"step {step}");
        Assert.True(step.Y > -0.5f, $"step {step} turns right back");
    }

    [Fact]
    public void With_the_east_side_walled_off_it_passes_an_enemy_by_the_west()
    {
        Vector2[] enemy = { new(0.3f, 3f) };
        static bool WestOnly(Vector2 h) => h.X < 0.05f;

        Vector2 step = PilotDodge.Choose(Vector2.Zero, North, Speed, enemy, Goblin, Moving, WestOnly);

        Assert.True(step.X < -0.3f, $"step {step}");
    }

    [Fact]
    public void Hemmed_in_by_walls_with_an_enemy_ahead_it_stands_rather_than_walk_into_it()
    {
        Vector2[] enemy = { new(0, 1.8f) };
        static bool NowhereButNorth(Vector2 h) => h.Y > 0.99f;

        Vector2 step = PilotDodge.Choose(Vector2.Zero, North, Speed, enemy, Goblin, Moving, NowhereButNorth);

        Assert.Equal(Vector2.Zero, step);
    }
}

/// <summary>When enemies are due: the director sends one every interval, counted from the start of the run.</summary>
public sealed class SpawnWatchTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(5.6f, false)]
    [InlineData(5.75f, true)]
    [InlineData(6.05f, true)]
    [InlineData(6.2f, false)]
    [InlineData(11.8f, true)]
    [InlineData(12.1f, true)]
    [InlineData(14f, false)]
    public void An_enemy_is_due_just_before_to_just_after_each_interval_from_the_start(float sinceStart, bool due)
    {
        var watch = new SpawnWatch(6f);
        watch.Begin(10f);
        Assert.Equal(due, watch.Due(10f + sinceStart));
    }

    [Fact]
    public void Nothing_is_due_before_the_watch_has_begun()
    {
        Assert.False(new SpawnWatch(6f).Due(5.9f));
    }
}
