/*
 * Checks how enemies, the boss and the follower move towards the player and what a touch does to
 * them. Chasing an invisible player is measured in a full GameRun, as the change in ground
 * distance over two seconds. Touches are tried on a WorldBench, where a box is placed over an
 * enemy far from the bench's own player, and a stun is read as a MoveSpeed of 0. Enemy and
 * EnemyBoss are separate components, so the shared tests read whichever one the object has.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.World;

/// <summary>Chasing and bouncing: who comes at an invisible player, what a touch does, and the follower.</summary>
[Collection(GameRun.Collection)]
public sealed class EnemyChaseTests
{
    /// <summary>
    /// Height is left out, so differences in the objects' origins do not count as distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_invisible_player_stops_regular_enemies_but_not_the_boss()
    {
        using var run = new GameRun();
        run.TurnAround();
        run.Touch("PotionOrange");
        Assert.True(run.Player.invisible);
        // Clear of the entrance's trader, who stands by the east wall.
        SceneObject enemy = run.PlaceAhead(GamePrefabs.EnemyTemplate(), 4f, side: 0.5f);
        SceneObject boss = run.PlaceAhead(WorldPrefabs.Boss(), 5.5f, side: -2f);
        run.Step(2);
        Vector3 p = run.PlayerObject.Transform.Position;
        // Distances are taken after two frames, once both have been placed, and again after two
        // seconds; the difference is the ground gained.
        float enemyStart = Flat(enemy.Transform.Position, p);
        float bossStart = Flat(boss.Transform.Position, p);
        run.StepSeconds(2f);
        p = run.PlayerObject.Transform.Position;
        Assert.InRange(enemyStart - Flat(enemy.Transform.Position, p), -0.05f, 0.05f);
        // About two metres in two seconds agrees with the boss's MoveSpeed of 1.
        Assert.InRange(bossStart - Flat(boss.Transform.Position, p), 1.5f, 2.2f);
        Vector3 toPlayer = Vector3.Normalize(p - enemy.Transform.Position);
        // A dot product above 0.99 means facing him to within about 8 degrees.
        Assert.True(Vector3.Dot(enemy.Transform.Forward, toPlayer) > 0.99f, "the standing enemy keeps facing the player");
    }

    /// <summary>
    /// The pairs separate name from tag: the name Player stuns under either tag, while the tag on a
    /// Decoy does nothing, and GAMEOVER destroys as a name but not as a tag.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Touchers => new()
    {
        // name, tag, stunned, destroyed
        { "Player", "Player", true, false },
        { "Player", "Untagged", true, false },
        { "Decoy", "Player", false, false },
        { "GAMEOVER", "Untagged", false, true },
        { "Pit", "GAMEOVER", false, false },
    };

    [Theory]
    [MemberData(nameof(Touchers))]
    public void A_touch_is_judged_by_the_other_objects_name(string name, string tag, bool stunned, bool destroyed)
    {
        foreach (bool boss in new[] { false, true })
        {
            using var bench = new WorldBench();
            SceneObject template = boss ? WorldPrefabs.Boss() : GamePrefabs.EnemyTemplate();
            template.GetComponent<Rigidbody>()!.UseGravity = false;
            // Thirty metres keeps the enemy away from the bench's player at the origin, so only
            // the box can touch it.
            SceneObject o = bench.Scene.Spawn(template, new Vector3(0, 0, 30), Quaternion.Identity);
            bench.Box(name, tag, new Vector3(0, 1f, 30), new Vector3(3f, 1f, 3f));
            bench.Step(3);
            int speed = o.GetComponent<Enemy>()?.MoveSpeed ?? o.GetComponent<EnemyBoss>()!.MoveSpeed;
            Assert.Equal(stunned, speed == 0);
            Assert.Equal(destroyed, o.IsDestroyed);
        }
    }

    [Fact]
    public void The_boss_bounces_off_the_player_less_than_a_regular_enemy_and_stands_for_two_seconds()
    {
        var ups = new List<float>();
        foreach (SceneObject template in new[] { GamePrefabs.EnemyTemplate(), WorldPrefabs.Boss() })
        {
            using var bench = new WorldBench();
            Rigidbody rb = template.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            // With a mass of 1 an impulse equals the change in speed, so the bounce can be read
            // straight from the velocity.
            rb.Mass = 1f;
            SceneObject o = bench.Scene.Spawn(template, new Vector3(0, 0, 30), Quaternion.Identity);
            bench.Box("Player", "Untagged", new Vector3(0, 1f, 30), new Vector3(3f, 1f, 3f));
            // The velocity in the frame of the touch, before the box's own push has its say.
            Func<int> speed = () => o.GetComponent<Enemy>()?.MoveSpeed ?? o.GetComponent<EnemyBoss>()!.MoveSpeed;
            // Stops at the first frame in which the speed drops to 0, or after five frames if no
            // touch comes.
            for (int i = 0; i < 5 && speed() != 0; i++)
            {
                bench.Step();
            }
            ups.Add(o.GetComponent<Rigidbody>()!.Velocity.Y);
            EnemyBoss? boss = o.GetComponent<EnemyBoss>();
            if (boss != null)
            {
                // 1.9 seconds is still inside the stun and 1.9 + 0.2 = 2.1 is past it, which pins
                // the length near two seconds.
                bench.Host.StepSeconds(1.9f);
                Assert.Equal(0, boss.MoveSpeed);
                bench.Host.StepSeconds(0.2f);
                Assert.Equal(1, boss.MoveSpeed);
            }
        }
        // Up by the thrust plus 15 for the regular enemy, plus 10 for the boss (thrust 1, mass 1).
        Assert.InRange(ups[0], 14f, 16.5f);
        // The two ranges do not overlap, so a boss bouncing like a regular enemy fails.
        Assert.InRange(ups[1], 9f, 11.5f);
    }

    [Fact]
    public void The_director_clears_the_boss_with_the_other_enemies()
    {
        using var run = new GameRun();
        // A negative distance puts the boss behind the player; the director must clear him
        // wherever he stands.
        SceneObject boss = run.PlaceAhead(WorldPrefabs.Boss(), -5f);
        run.Step();
        run.Director.DestroyEnemy();
        run.Step();
        Assert.True(boss.IsDestroyed);
    }

    [Fact]
    public void The_follower_comes_after_the_player_and_stops_short_of_him()
    {
        using var bench = new WorldBench(physics: false);
        SceneObject f = bench.Scene.Spawn(WorldPrefabs.Follower(), new Vector3(0, 0, 12), Quaternion.Identity);
        bench.Step();
        bench.Host.StepSeconds(1f);
        // From 12 m the follower covers about 5 m in one second, which leaves 7.
        Assert.InRange(Vector3.Distance(f.Transform.Position, Vector3.Zero), 6.8f, 7.2f);
        Assert.True(Vector3.Dot(f.Transform.Forward, -Vector3.UnitZ) > 0.999f, "it faces the player");
        bench.Host.StepSeconds(3f);
        float d = Vector3.Distance(f.Transform.Position, Vector3.Zero);
        // It stops once within 2 m, and its last step may carry it past that line by at most one
        // frame's travel, 5 / 60 or about 0.083 m.
        Assert.InRange(d, 2f - 5f / 60f, 2f);
        bench.Host.StepSeconds(1f);
        Assert.Equal(d, Vector3.Distance(f.Transform.Position, Vector3.Zero), 4);
    }

    [Fact]
    public void A_follower_on_top_of_its_target_stays_put()
    {
        using var bench = new WorldBench(physics: false);
        SceneObject f = bench.Scene.Spawn(WorldPrefabs.Follower(), Vector3.Zero, Quaternion.Identity);
        // With no stopping distance and the follower exactly on its target, the direction has zero
        // length. Normalising that would give NaN, which would spoil the position or the rotation
        // checked below.
        f.GetComponent<AI>()!.MinDist = 0;
        bench.Step(5);
        Assert.Equal(Vector3.Zero, f.Transform.Position);
        Assert.True(float.IsFinite(f.Transform.Rotation.W));
    }
}
