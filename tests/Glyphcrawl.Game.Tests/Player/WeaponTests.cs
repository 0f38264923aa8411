/*
 * Tests weapons from pickup to breaking: which model shows, the durability rolled into Attack, the
 * wear of a hit, the swing and the sounds. Pickups are touched through GameRun, and hits come
 * either from a simulated tap on an enemy in reach or from calling Use directly. Sounds are
 * checked by noting the count of those played and reading what came after it. EnemyInReach, Tap
 * and AssertAngles are internal, so other test classes can share them.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class WeaponTests
{
    [Fact]
    public void Picking_up_a_weapon_replaces_the_held_one_with_a_fresh_durability()
    {
        using var run = new GameRun();
        var p = run.Player;
        int sounds = run.Played.Count;
        SceneObject pickup = run.Touch("WeaponSword");
        Assert.True(pickup.IsDestroyed);
        Assert.True(p.armed);
        Assert.True(p.Sword!.ActiveSelf);
        Assert.InRange(p.Attack, 5, 99);
        Assert.Equal(p.Attack.ToString(), p.WeaponLive!.Text);

        // 500 is far above any roll of the knife, so a result within 5 to 69 shows that the old
        // durability was replaced and not added to.
        p.Attack = 500;
        run.Touch("WeaponKnife");
        Assert.False(p.Sword.ActiveSelf);
        Assert.True(p.Knife!.ActiveSelf);
        Assert.InRange(p.Attack, 5, 69);
        Assert.Equal(p.Attack.ToString(), p.WeaponLive.Text);
        // The part of a clip's name before the first '-' is its kind; both pickups must sound as
        // "weapon".
        Assert.Equal(new[] { "weapon", "weapon" }, run.PlayedSince(sounds).Select(c => c.Split('-')[0]));
        // Of the nine models exactly one may show, which also catches a model left on by the
        // earlier pickup.
        Assert.Equal(1, new[] { p.Axe, p.Knife, p.Wood, p.Sword, p.Mace, p.Pitchfork, p.PoleAxe, p.PickAxe, p.Bone }.Count(m => m!.ActiveSelf));
    }

    [Theory]
    [InlineData("WeaponAxe", "Axe", 69, "wood")]
    [InlineData("WeaponKnife", "Knife", 69, "weapon")]
    [InlineData("WeaponWood", "Wood", 29, "wood")]
    [InlineData("WeaponSword", "Sword", 99, "weapon")]
    [InlineData("WeaponMace", "Mace", 79, "weapon")]
    [InlineData("WeaponPitchfork", "Pitchfork", 39, "wood")]
    [InlineData("WeaponPickAxe", "PickAxe", 49, "weapon")]
    [InlineData("WeaponPoleAxe", "PoleAxe", 59, "weapon")]
    [InlineData("WeaponBone", "Bone", 34, "wood")]
    public void Each_pickup_shows_its_model_rolls_its_bound_and_sounds_its_kind(string kind, string model, int bound, string sound)
    {
        using var run = new GameRun();
        int sounds = run.Played.Count;
        run.Touch(kind);
        // The held models are children of the camera's object and are found there by name.
        SceneObject cam = run.Player.Camera!.SceneObject;
        Assert.True(cam.FindChild(model)!.ActiveSelf);
        Assert.InRange(run.Player.Attack, 5, bound);
        Assert.StartsWith(sound + "-", Assert.Single(run.PlayedSince(sounds)));
    }

    /// <summary>An enemy standing 2 m in front of the player, who has turned to face the entrance room: inside tapping reach.</summary>
    internal static Enemy EnemyInReach(GameRun run)
    {
        // The turn must come before Forward is read, or the enemy would be placed on the side the
        // player faced at first.
        run.TurnAround();
        Vector3 p = run.PlayerObject.Transform.Position;
        Vector3 ahead = p + run.Forward * 2f;
        // Only x and z follow the player's view; the height is the floor's, so the enemy stands on
        // the ground.
        SceneObject e = run.Scene.Spawn(GamePrefabs.EnemyTemplate(), new Vector3(ahead.X, GameScene.FloorY, ahead.Z), Quaternion.Identity);
        run.Step(2);
        return e.GetComponent<Enemy>()!;
    }

    /// <summary>
    /// One frame with the button held and one with it released, so that a following tap counts as a
    /// new press.
    /// </summary>
    internal static void Tap(GameRun run)
    {
        run.Host.Input.PointerCaptured = true;
        run.Input.Held.PointerHeld[0] = true;
        run.Step();
        run.Input.Held.PointerHeld[0] = false;
        run.Step();
    }

    [Fact]
    public void A_weapon_breaks_within_the_hit_that_takes_it_to_zero()
    {
        using var run = new GameRun();
        var p = run.Player;
        run.Touch("WeaponKnife");
        // A wear of 1 or more takes this to zero or below, which is why the check further down is
        // <= 0 and not == 0.
        p.Attack = 1;
        Enemy enemy = EnemyInReach(run);
        int enemyLives = enemy.Lives;
        int sounds = run.Played.Count;

        Tap(run);

        Assert.False(p.Knife!.ActiveSelf);
        Assert.False(p.armed);
        Assert.Equal(string.Empty, p.WeaponLive!.Text);
        Assert.True(p.Attack <= 0);
        // The breaking hit still deals its damage: the enemy loses 5 to 9 lives.
        Assert.InRange(enemyLives - enemy.Lives, 5, 9);
        Assert.StartsWith("hit-", Assert.Single(run.PlayedSince(sounds)));
    }

    [Fact]
    public void An_unarmed_tap_only_knocks_the_enemy_back()
    {
        using var run = new GameRun();
        Enemy enemy = EnemyInReach(run);
        // Set by hand so that the speed limit checked below doesn't depend on the enemy's own
        // value.
        enemy.thrust = 10;
        int lives = enemy.Lives;
        int sounds = run.Played.Count;
        run.Host.Input.PointerCaptured = true;
        run.Input.Held.PointerHeld[0] = true;
        run.Step();
        // The dot product is the part of the velocity that points away from the player; it is read
        // right after the pressing frame, before another step can change it.
        Assert.True(Vector3.Dot(enemy.Rigidbody!.Velocity, run.Forward) > 5f, "the enemy is pushed back, away from the player");
        run.Input.Held.PointerHeld[0] = false;
        run.Step();
        Assert.Equal(lives, enemy.Lives);
        Assert.Empty(run.PlayedSince(sounds));
    }

    [Theory]
    [InlineData("WeaponWood", 3)]
    [InlineData("WeaponBone", 3)]
    [InlineData("WeaponSword", 2)]
    [InlineData("WeaponPoleAxe", 2)]
    public void Each_hit_wears_the_weapon_by_its_own_amount(string kind, int maxLoss)
    {
        using var run = new GameRun();
        run.Touch(kind);
        var losses = new HashSet<int>();
        // If three losses are drawn evenly, the chance that 80 draws miss one of them is about 3 ×
        // (2/3)^80, practically zero.
        for (int i = 0; i < 80; i++)
        {
            // Refilled before each use, so the weapon can't break and the loss is simply 1000
            // minus what is left.
            run.Player.Attack = 1000;
            run.Player.Use();
            losses.Add(1000 - run.Player.Attack);
        }
        // Sets are compared, so for a limit of 3 the losses must be exactly 1, 2 and 3: a 0 or a 4
        // fails, and so does a missing value.
        Assert.Equal(Enumerable.Range(1, maxLoss).ToHashSet(), losses);
    }

    [Fact]
    public void The_swing_lasts_a_tenth_of_a_second_and_rests_at_the_rest_pose()
    {
        using var run = new GameRun();
        var p = run.Player;
        run.Touch("WeaponSword");
        p.Attack = 50;
        p.Use();
        // Read without a step in between: Use itself puts the sword into its swing pose.
        AssertAngles(new Vector3(0, 90, 30), p.Sword!.Transform.LocalEulerAngles);
        // 0.12 s is just past the tenth of a second, so the swing is over and the rest pose is
        // back.
        run.StepSeconds(0.12f);
        AssertAngles(new Vector3(0, 70, 0), p.Sword.Transform.LocalEulerAngles);

        run.Touch("WeaponKnife");
        p.Attack = 50;
        p.Use();
        // The knife is checked by its thrust, from 0.2 to 0.3 along z, and not by a turn alone.
        Assert.Equal(0.3f, p.Knife!.Transform.LocalPosition.Z, 3);
        run.StepSeconds(0.12f);
        Assert.Equal(0.2f, p.Knife.Transform.LocalPosition.Z, 3);
        AssertAngles(new Vector3(0, 50, 0), p.Knife.Transform.LocalEulerAngles);
    }

    [Fact]
    public void The_start_durability_and_AddAttack_neither_show_nor_arm()
    {
        using var run = new GameRun();
        var p = run.Player;
        // Forty calls that stay within 1 to 19 show that AddAttack sets a new value and doesn't
        // add up.
        for (int i = 0; i < 40; i++)
        {
            p.AddAttack();
            Assert.InRange(p.Attack, 1, 19);
        }
        Assert.False(p.armed);
        Assert.Equal(string.Empty, p.WeaponLive!.Text);
        int sounds = run.Played.Count;
        p.Use();
        Assert.Empty(run.PlayedSince(sounds));
    }

    /// <summary>
    /// Compares to one decimal and doesn't wrap angles: 359.99 against an expected 0 would fail.
    /// </summary>
    internal static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
        Assert.Equal(expected.Z, actual.Z, 1);
    }
}
