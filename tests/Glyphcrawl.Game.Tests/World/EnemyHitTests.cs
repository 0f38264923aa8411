/*
 * Checks what a hit does to the regular enemy and to the boss: the reach, the lives taken, the
 * knock-back, the death, its score and the kill count. Most tests start from Armed, which gives
 * the player a sword and a huge Attack, then place a still target with Standing and call its Hit
 * directly through HitOnce. Small helpers hide which of the two enemy components the object
 * carries, so one theory can cover both kinds. The order matters: Standing runs a frame before it
 * returns, and a test that needs a known number of lives sets them after that. Two tests go
 * another way: one clicks through the input, the other spawns many enemies on a bare bench.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.World;

/// <summary>Striking the regular enemy and the boss: reach, lives lost per armed hit, death and its score.</summary>
[Collection(GameRun.Collection)]
public sealed class EnemyHitTests
{
    /// <summary>An enemy or the boss standing still in front of the player, gravity off, with the player armed.</summary>
    private static SceneObject Standing(GameRun run, SceneObject template, float ahead)
    {
        // Set on the template before the spawn, so the object does not sink even in its first
        // frame.
        template.GetComponent<Rigidbody>()!.UseGravity = false;
        SceneObject o = run.PlaceAhead(template, ahead);
        // This frame has to pass before a caller uses SetLives. The starting lives are random, and
        // a draw made in the first frame would overwrite a value set earlier.
        run.Step();
        if (o.GetComponent<Enemy>() is Enemy e)
        {
            e.MoveSpeed = 0;
        }
        if (o.GetComponent<EnemyBoss>() is EnemyBoss b)
        {
            b.MoveSpeed = 0;
        }
        return o;
    }

    /// <summary>
    /// Each armed hit that lands lowers Attack, so it is set far above what the longest loop here,
    /// 200 hits, can use up.
    /// </summary>
    private static GameRun Armed()
    {
        var run = new GameRun();
        run.TurnAround();
        run.Touch("WeaponSword");
        run.Player.Attack = 1_000_000;
        return run;
    }

    /// <summary>
    /// An object carries only one of the two components, so the null-conditional call on the other
    /// does nothing and exactly one hit lands.
    /// </summary>
    private static void HitOnce(SceneObject o)
    {
        o.GetComponent<Enemy>()?.Hit();
        o.GetComponent<EnemyBoss>()?.Hit();
    }

    /// <summary>
    /// Falls through to the boss when there is no Enemy component; an object with neither throws.
    /// </summary>
    private static int LivesOf(SceneObject o) => o.GetComponent<Enemy>()?.Lives ?? o.GetComponent<EnemyBoss>()!.Lives;

    private static void SetLives(SceneObject o, int lives)
    {
        if (o.GetComponent<Enemy>() is Enemy e)
        {
            e.Lives = lives;
        }
        if (o.GetComponent<EnemyBoss>() is EnemyBoss b)
        {
            b.Lives = lives;
        }
    }

    private static SceneObject Template(bool boss) => boss ? WorldPrefabs.Boss() : GamePrefabs.EnemyTemplate();

    [Theory]
    [InlineData(false, 3.0f, false)]
    [InlineData(false, 2.99f, true)]
    [InlineData(true, 3.0f, false)]
    [InlineData(true, 2.99f, true)]
    public void A_tap_hits_only_from_closer_than_three_metres(bool boss, float range, bool hits)
    {
        using GameRun run = Armed();
        SceneObject o = Standing(run, Template(boss), 2.5f);
        // Put it exactly at the range from the player, measured as the hit measures it.
        Vector3 p = run.PlayerObject.Transform.Position;
        Vector3 at = p + run.Forward * range;
        // Rounding can leave the point a hair inside the range, and at 3.0 that would turn a miss
        // into a hit. Z moves up by the smallest float step until the measured distance is no
        // longer short. This ends only because the object lies on the +Z side of the player after
        // the turn; on the other side each step would bring it closer.
        while (Vector3.Distance(at, p) < range)
        {
            at.Z = MathF.BitIncrement(at.Z);
        }
        o.Transform.Position = at;
        // Lives, Attack and velocity are read before the hit, and no frame runs until the asserts,
        // so a difference can only come from the hit itself.
        int lives = LivesOf(o);
        int attack = run.Player.Attack;
        Vector3 velocity = o.GetComponent<Rigidbody>()!.Velocity;

        HitOnce(o);

        // The three effects stand or fall together: out of reach the target keeps its lives, the
        // weapon is not worn and nothing is pushed.
        Assert.Equal(hits, LivesOf(o) < lives);
        Assert.Equal(hits, run.Player.Attack < attack);
        Assert.Equal(hits, o.GetComponent<Rigidbody>()!.Velocity != velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_in_an_enemys_first_frame_from_afar_does_nothing(bool boss)
    {
        using GameRun run = Armed();
        SceneObject template = Template(boss);
        template.GetComponent<Rigidbody>()!.UseGravity = false;
        int attack = run.Player.Attack;
        run.Host.Input.PointerCaptured = true;
        // Spawned between frames, clicked in the frame in which it first runs, 5 m away in the crosshair.
        Vector3 eye = run.Player.Camera!.Position;
        // The spawn point lies below eye level, 2.2 m for the boss and 1.5 m for the enemy, so
        // that the level line of sight meets the body and not the space over it.
        Vector3 at = eye + run.Forward * 5f - new Vector3(0, boss ? 2.2f : 1.5f, 0);
        SceneObject o = run.Scene.Spawn(template, at, Quaternion.Identity);
        // The button goes down before the step, so the press falls in the very frame in which the
        // new object first runs.
        run.Input.Held.PointerHeld[0] = true;
        run.Step();
        run.Input.Held.PointerHeld[0] = false;
        run.Step();
        Assert.Equal(attack, run.Player.Attack);
        Assert.True(o.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, "no knock-back from 5 m");
    }

    /// <summary>
    /// Each row holds the kind, the lives, and the fewest and most hits, which are the lives
    /// divided by the largest and the smallest loss, rounded up. For 49 lives: 49 / 9 = 5.4 gives
    /// 6, and 49 / 5 = 9.8 gives 10. For the boss with 69: 69 / 4 = 17.25 gives 18, and 69 / 1
    /// gives 69.
    /// </summary>
    public static TheoryData<bool, int, int, int> Extremes => new()
    {
        // Regular enemies have 10 to 49 lives and lose 5 to 9 a hit; the boss has 20 to 69 and loses 1 to 4.
        { false, 10, 2, 2 },
        { false, 49, 6, 10 },
        { true, 20, 5, 20 },
        { true, 69, 18, 69 },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Armed_hits_needed_at_the_extremes_of_the_lives(bool boss, int lives, int least, int most)
    {
        using GameRun run = Armed();
        SceneObject o = Standing(run, Template(boss), 2f);
        SetLives(o, lives);
        int hits = 0;
        // The cap of 100 lies above the largest expected count, 69, so a target that never dies
        // fails the assert below instead of hanging the run.
        while (!o.IsDestroyed && hits < 100)
        {
            HitOnce(o);
            hits++;
        }
        Assert.True(o.IsDestroyed);
        Assert.InRange(hits, least, most);
    }

    [Theory]
    [InlineData(false, 5, 9)]
    [InlineData(true, 1, 4)]
    public void Each_armed_hit_costs_lives_from_the_whole_range_and_no_more(bool boss, int least, int most)
    {
        using GameRun run = Armed();
        SceneObject o = Standing(run, Template(boss), 2f);
        // Enough lives to outlast the loop: 200 hits at 9 each take only 1800.
        SetLives(o, 100_000);
        var losses = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int before = LivesOf(o);
            HitOnce(o);
            losses.Add(before - LivesOf(o));
        }
        // Comparing the sorted set of distinct losses with the full sequence, such as 5, 6, 7, 8,
        // 9, fails both on a value outside the range and on one that never came up.
        Assert.Equal(Enumerable.Range(least, most - least + 1), losses.Order());
    }

    [Fact]
    public void Starting_lives_are_drawn_over_the_whole_range_of_each_kind()
    {
        using var bench = new WorldBench(physics: false);
        var enemy = new List<Enemy>();
        var boss = new List<EnemyBoss>();
        SceneObject enemyTemplate = GamePrefabs.EnemyTemplate();
        SceneObject bossTemplate = WorldPrefabs.Boss();
        // With 400 of each kind, both ends of the 40 or 50 possible values are all but sure to
        // turn up if the draw is even, which the exact minimum and maximum below rely on.
        for (int i = 0; i < 400; i++)
        {
            enemy.Add(bench.Scene.Spawn(enemyTemplate, new Vector3(i, 0, 50), Quaternion.Identity).GetComponent<Enemy>()!);
            boss.Add(bench.Scene.Spawn(bossTemplate, new Vector3(i, 0, 60), Quaternion.Identity).GetComponent<EnemyBoss>()!);
        }
        bench.Step();
        Assert.Equal((10, 49), (enemy.Min(e => e.Lives), enemy.Max(e => e.Lives)));
        Assert.Equal((20, 69), (boss.Min(e => e.Lives), boss.Max(e => e.Lives)));
    }

    [Theory]
    [InlineData(false, 1, 4)]
    [InlineData(true, 100, 100)]
    public void A_death_scores_once_and_counts_as_one_kill(bool boss, int least, int most)
    {
        using GameRun run = Armed();
        SceneObject o = Standing(run, Template(boss), 2f);
        // With one life left, even the boss's smallest loss of 1 is fatal, so a single hit is
        // enough.
        SetLives(o, 1);
        int scores = run.Player.Scores;
        HitOnce(o);
        // Two more frames give a repeated death the chance to show up as a second score or kill;
        // for the boss that would read 200 instead of 100.
        run.Step(2);
        Assert.True(o.IsDestroyed);
        Assert.InRange(run.Player.Scores - scores, least, most);
        Assert.Equal(1, RunTally.Of(run.Scene)!.Kills);
    }

    [Fact]
    public void An_unarmed_hit_on_the_boss_only_knocks_him_back()
    {
        using var run = new GameRun();
        run.TurnAround();
        SceneObject o = Standing(run, Template(true), 2f);
        int lives = LivesOf(o);
        HitOnce(o);
        Assert.Equal(lives, LivesOf(o));
        // Forward points from the player towards the boss, so a positive dot product means that he
        // moves away.
        Assert.True(Vector3.Dot(o.GetComponent<Rigidbody>()!.Velocity, run.Forward) > 0.1f, "pushed away from the player");
        Assert.Equal(0, RunTally.Of(run.Scene)!.Kills);
    }
}
