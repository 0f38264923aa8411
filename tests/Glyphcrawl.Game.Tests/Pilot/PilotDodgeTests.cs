/*
 * Exercises three helpers that help steer round enemies: PilotDodge picks a heading, MotionWatch
 * judges whether an object has stood still, and SpawnWatch says when an enemy is due. The dodge
 * tests pass Choose a position, a planned heading, a speed, parallel arrays with one entry per
 * enemy and a predicate for open headings, then judge the returned step. MotionWatch keeps state
 * between looks, so each look must be bracketed by BeginLook and EndLook. SpawnWatch answers from
 * the start time given to Begin.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Tests.Pilot;

/// <summary>Stepping round enemies that walk at the player, without stepping into walls.</summary>
public sealed class PilotDodgeTests
{
    private const float Speed = 5f;
    private static readonly Vector2 North = new(0, 1);
    private static readonly float[] Goblin = { 0.4f };
    /// <summary>
    /// One entry per enemy, in step with the position array; true marks one that stands still, so
    /// false means it comes on.
    /// </summary>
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

        // Two danger values are compared instead of pinning one, so the test does not depend on
        // Danger's scale.
        Assert.True(PilotDodge.Danger(Vector2.Zero, step, Speed, enemy, Goblin, Moving) < PilotDodge.Danger(Vector2.Zero, North, Speed, enemy, Goblin, Moving));
        // The enemy is dead centre, so either side will do and only the size of X counts.
        Assert.True(MathF.Abs(step.X) > 0.3f, $"step {step}");
        Assert.True(step.Y > -0.5f, $"step {step} turns right back");
    }

    [Fact]
    public void With_the_east_side_walled_off_it_passes_an_enemy_by_the_west()
    {
        Vector2[] enemy = { new(0.3f, 3f) };
        // Due north (X = 0) stays open, so the step west must come from the enemy, not from the
        // wall.
        static bool WestOnly(Vector2 h) => h.X < 0.05f;

        Vector2 step = PilotDodge.Choose(Vector2.Zero, North, Speed, enemy, Goblin, Moving, WestOnly);

        Assert.True(step.X < -0.3f, $"step {step}");
    }

    [Fact]
    public void A_stunned_enemy_beside_the_way_is_walked_past_where_one_that_comes_on_is_stepped_round()
    {
        Vector2[] enemy = { new(1.2f, 2.5f) };

        Vector2 pastStill = PilotDodge.Choose(Vector2.Zero, North, Speed, enemy, Goblin, new[] { true }, Anywhere);
        // Only the still flag differs between the two calls; the enemy stands at (1.2, 2.5) in
        // both.
        Vector2 pastMoving = PilotDodge.Choose(Vector2.Zero, North, Speed, enemy, Goblin, Moving, Anywhere);

        Assert.Equal(North, pastStill);
        Assert.True(pastMoving.X < -0.2f, $"step {pastMoving}");
    }

    [Fact]
    public void Hemmed_in_by_walls_with_an_enemy_ahead_it_stands_rather_than_walk_into_it()
    {
        Vector2[] enemy = { new(0, 1.8f) };
        // For a unit heading, Y above 0.99 leaves about 8 degrees either side of north, just where
        // the enemy stands. With no way round, the answer is the zero vector.
        static bool NowhereButNorth(Vector2 h) => h.Y > 0.99f;

        Vector2 step = PilotDodge.Choose(Vector2.Zero, North, Speed, enemy, Goblin, Moving, NowhereButNorth);

        Assert.Equal(Vector2.Zero, step);
    }
}

/// <summary>Telling the enemies that stand still (stunned) from those that come on.</summary>
public sealed class MotionWatchTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void An_enemy_that_stays_put_for_a_moment_stands_still_and_one_that_moves_again_does_not()
    {
        var watch = new MotionWatch();
        var enemy = new SceneObject("Enemy");
        var at = new Vector2(3, 4);
        var seen = new List<bool>();
        // Look 10 comes about 0.17 s after the first and look 29 about 0.48 s after it, on either
        // side of the change.
        for (int i = 0; i < 30; i++)
        {
            watch.BeginLook();
            seen.Add(watch.Watch(enemy, at, Frame));
            watch.EndLook();
        }
        // Not at first sight, nor before a quarter of a second has passed; then still.
        Assert.False(seen[0]);
        Assert.False(seen[10]);
        Assert.True(seen[^1]);

        // Walking at 1 m/s, as they chase.
        watch.BeginLook();
        Assert.False(watch.Watch(enemy, at + new Vector2(0, Frame), Frame));
        watch.EndLook();
    }

    [Fact]
    public void An_enemy_out_of_view_for_a_look_is_met_anew()
    {
        var watch = new MotionWatch();
        var enemy = new SceneObject("Enemy");
        for (int i = 0; i < 30; i++)
        {
            watch.BeginLook();
            watch.Watch(enemy, Vector2.Zero, Frame);
            watch.EndLook();
        }
        // A look in which the enemy is not watched makes the watch forget it, so its next sighting
        // counts as the first.
        watch.BeginLook();
        watch.EndLook();

        watch.BeginLook();
        Assert.False(watch.Watch(enemy, Vector2.Zero, Frame));
        watch.EndLook();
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
        // A start other than zero proves the count is relative: 5.75 is asked as 15.75, which is
        // nowhere near a multiple of six.
        watch.Begin(10f);
        Assert.Equal(due, watch.Due(10f + sinceStart));
    }

    [Fact]
    public void Nothing_is_due_before_the_watch_has_begun()
    {
        // 5.9 would fall inside the window if the start were taken as zero.
        Assert.False(new SpawnWatch(6f).Due(5.9f));
    }
}
