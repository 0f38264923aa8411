/*
 * Follows the regular enemy through its life in the running game scene: walking at the player, the
 * stun after a touch, death by an armed tap and the end of its lifetime. The tests change fields
 * on a fresh template, spawn it near the player and let frames pass, then judge it by distance,
 * MoveSpeed or IsDestroyed. Times are checked from both sides, just before and just after the
 * expected moment, because the clock advances in whole frames.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.World;

[Collection(GameRun.Collection)]
public sealed class EnemyTests
{
    /// <summary>
    /// The speed is set on the template, so it already holds in the enemy's first frame. That frame
    /// has run by the time the component is returned.
    /// </summary>
    private static Enemy SpawnEnemy(GameRun run, Vector3 at, int speed = 1)
    {
        SceneObject template = GamePrefabs.EnemyTemplate();
        template.GetComponent<Enemy>()!.MoveSpeed = speed;
        SceneObject e = run.Scene.Spawn(template, at, Quaternion.Identity);
        run.Step();
        return e.GetComponent<Enemy>()!;
    }

    /// <summary>
    /// Distance over the ground only: the enemy is spawned at floor height while the player's
    /// position lies higher, and that difference must not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_enemy_walks_at_the_player_only_while_he_is_near_and_visible()
    {
        using var run = new GameRun();
        Vector3 p = run.PlayerObject.Transform.Position;
        Enemy near = SpawnEnemy(run, new Vector3(p.X, GameScene.FloorY, p.Z + 5.5f));
        // Out in the open air, well away: it must not fall while it is watched.
        SceneObject farTemplate = GamePrefabs.EnemyTemplate();
        farTemplate.GetComponent<Glyphcrawl.Engine.Physics.Rigidbody>()!.UseGravity = false;
        SceneObject farObject = run.Scene.Spawn(farTemplate, new Vector3(p.X + 25f, p.Y + 5f, p.Z), Quaternion.Identity);
        run.Step();
        Enemy far = farObject.GetComponent<Enemy>()!;
        float nearStart = Flat(near.Transform.Position, p);
        float farStart = Flat(far.Transform.Position, p);
        run.StepSeconds(2f);
        // At speed 1, two seconds bring the enemy about 2 m closer; the range leaves room for
        // starting up and for small detours.
        Assert.InRange(nearStart - Flat(near.Transform.Position, run.PlayerObject.Transform.Position), 1.2f, 2.5f);
        // The far enemy starts over 25 m away and may drift by no more than 10 cm in the same two
        // seconds.
        Assert.InRange(farStart - Flat(far.Transform.Position, run.PlayerObject.Transform.Position), -0.1f, 0.1f);
        Vector3 toPlayer = Vector3.Normalize(run.PlayerObject.Transform.Position - far.Transform.Position);
        Assert.True(Vector3.Dot(far.Transform.Forward, toPlayer) > 0.99f, "a far enemy still turns to face the player");

        // The same enemy that has just walked must now keep its distance, so the change comes from
        // the potion and not from its place.
        run.Touch("PotionOrange");
        float before = Flat(near.Transform.Position, run.PlayerObject.Transform.Position);
        run.StepSeconds(2f);
        Assert.InRange(before - Flat(near.Transform.Position, run.PlayerObject.Transform.Position), -0.1f, 0.1f);
    }

    [Fact]
    public void Touching_the_player_stuns_the_enemy_for_two_seconds_then_it_walks_at_speed_one()
    {
        using var run = new GameRun();
        run.Touch("PotionGreen");
        run.TurnAround();
        Vector3 ahead = run.PlayerObject.Transform.Position + run.Forward * 1.3f;
        Enemy enemy = SpawnEnemy(run, new Vector3(ahead.X, GameScene.FloorY, ahead.Z), speed: 3);
        // Waits up to 60 frames for the touch, which shows as a MoveSpeed of 0. The stun is timed
        // from the frame in which the loop ends.
        for (int i = 0; i < 60 && enemy.MoveSpeed != 0; i++)
        {
            run.Step();
        }
        Assert.Equal(0, enemy.MoveSpeed);
        run.StepSeconds(1.9f);
        Assert.Equal(0, enemy.MoveSpeed);
        // Makes 2.05 s in all, just past the two seconds. The enemy was spawned with speed 3, so
        // the 1 below is a value set on waking, not its old speed coming back.
        run.StepSeconds(0.15f);
        Assert.Equal(1, enemy.MoveSpeed);
    }

    [Fact]
    public void A_fatal_armed_hit_destroys_the_enemy_and_scores_once()
    {
        using var run = new GameRun();
        run.Touch("WeaponSword");
        run.Player.Attack = 90;
        Enemy enemy = WeaponTests.EnemyInReach(run);
        // Comes after the enemy is in place, so that its random starting lives cannot replace the
        // 1.
        enemy.Lives = 1;
        int scores = run.Player.Scores;
        WeaponTests.Tap(run);
        run.Step(2);
        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.InRange(run.Player.Scores - scores, 1, 4);
        Assert.True(run.Player.armed);
    }

    [Fact]
    public void An_enemy_goes_when_its_lifetime_is_over()
    {
        using var run = new GameRun();
        SceneObject template = GamePrefabs.EnemyTemplate();
        template.GetComponent<Enemy>()!.lifetime = 3f;
        Vector3 p = run.PlayerObject.Transform.Position;
        SceneObject e = run.Scene.Spawn(template, new Vector3(p.X + 2f, GameScene.FloorY, p.Z + 5f), Quaternion.Identity);
        run.StepSeconds(2.9f);
        Assert.False(e.IsDestroyed);
        // Brings the total to 3.1 s, past the lifetime of 3 s that it had not reached at 2.9 s.
        run.StepSeconds(0.2f);
        Assert.True(e.IsDestroyed);
    }
}
