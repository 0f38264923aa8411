/*
 * Plays whole episodes in the game scene, mostly through the same controls as a player: fighting
 * an enemy, buying and breaking chests, carrying and throwing a crate, and swinging a weapon. A
 * typical test prepares the player, brings the object into reach, aims with AimAt, clicks, and
 * reads the result from the scene or from the run's summary. The waiting loops are bounded by a
 * number of frames, so a missing event ends in a failed assert and not in an endless run. The last
 * test looks at what the level itself holds.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Movement;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.World;

/// <summary>The world in the running game scene, played through the controls: clicks, F, right click, the walk keys.</summary>
[Collection(GameRun.Collection)]
public sealed class WorldPlayTests
{
    /// <summary>
    /// Throws when the summary has no such key, so a renamed entry shows up as an error and not as
    /// a null value.
    /// </summary>
    private static object? SummaryValue(GameRun run, string key) => GameScene.Summary(run.Host).First(kv => kv.Key == key).Value;

    [Fact]
    public void An_enemy_sent_by_the_director_walks_up_bounces_off_and_falls_to_clicks_with_a_weapon()
    {
        using var run = new GameRun(director: true);
        run.TurnAround();
        run.Touch("WeaponSword");
        run.Player.Attack = 500;
        run.Player.Lives = 50;
        SceneObject? enemy = null;
        // Waits at most 2400 frames, 40 seconds at 60 frames a second, and stops at the first
        // enemy sent.
        for (int i = 0; i < 60 * 40 && enemy == null; i++)
        {
            run.Step();
            enemy = run.Scene.FindAllWithTag("Enemy").FirstOrDefault(e => e.Name == "Enemy(Clone)");
        }
        Assert.NotNull(enemy);
        // The enemies now come into the open room in front of the player; no more are sent, this one is the subject.
        run.Scene.Find("Director")!.SetActive(false);
        Enemy e = enemy.GetComponent<Enemy>()!;
        run.Step(30);
        float start = Vector3.Distance(enemy.Transform.Position, run.PlayerObject.Transform.Position);
        int lives = run.Player.Lives;
        float closest = start;
        // A MoveSpeed of 0 is the sign that the enemy has touched the player and is stunned. The
        // closest approach is tracked on the way, because by a later frame it has already bounced
        // off.
        for (int i = 0; i < 60 * 15 && e.MoveSpeed != 0; i++)
        {
            run.Step();
            closest = MathF.Min(closest, Vector3.Distance(enemy.Transform.Position, run.PlayerObject.Transform.Position));
        }
        Assert.Equal(0, e.MoveSpeed);
        Assert.True(closest < 1.5f, $"it came up to the player (from {start:F1} m to {closest:F1} m)");
        Assert.Equal(lives - 1, run.Player.Lives);
        run.Step(20);
        Assert.True(Vector3.Distance(enemy.Transform.Position, run.PlayerObject.Transform.Position) > closest + 0.5f, "it bounced off");

        int scores = run.Player.Scores;
        int clicks = 0;
        for (int i = 0; i < 60 * 30 && !enemy.IsDestroyed; i++)
        {
            // Clicks only from closer than 2.6 m, inside the 3 m reach of a hit. At other times a
            // frame passes, so the enemy can wake and walk up again.
            if (Vector3.Distance(enemy.Transform.Position, run.PlayerObject.Transform.Position) < 2.6f)
            {
                // Aims anew for every click, since the enemy moves and each hit pushes it away.
                run.AimAt(WorldPlay.Middle(enemy));
                run.Click();
                clicks++;
            }
            else
            {
                run.Step();
            }
        }
        Assert.True(enemy.IsDestroyed);
        // At most 49 lives at 5 or more a hit need 10 hits; the limit of 30 leaves room for clicks
        // that miss.
        Assert.InRange(clicks, 1, 30);
        Assert.InRange(run.Player.Scores - scores, 1, 4);
        Assert.Equal(1, SummaryValue(run, "kills"));
    }

    [Fact]
    public void A_chest_bought_from_the_trader_breaks_in_three_clicks_and_leaves_its_loot()
    {
        using var run = new GameRun(store: s => s.SetInt("Scores", 2000));
        run.TurnAround();
        // The shop's button, as the player clicks it while the trader's shop is up.
        SceneObject shop = run.Player.TraderGO!.GetComponent<TraderScript>()!.Trader!;
        shop.SetActive(true);
        shop.FindChild("BuyChest")!.GetComponent<Button>()!.Click();
        shop.SetActive(false);
        run.Step(40);
        // Either kind of chest may come, but exactly one. Which one it is decides how much loot is
        // expected later.
        SceneObject chest = run.Scene.AllObjects().Single(o => o.Name is "Chest(Clone)" or "ChestLives(Clone)");
        bool lives = chest.Name == "ChestLives(Clone)";
        // The purchase takes 900 from the 2000 stored at the start.
        Assert.Equal(1100, run.Player.ScoresWin);
        // This count of top-level clones includes the chest itself, which is why one is subtracted
        // in the comparison after it breaks.
        int before = run.Scene.AllObjects().Count(o => o.Parent == null && o.Name.EndsWith("(Clone)", StringComparison.Ordinal));

        for (int i = 0; i < 3; i++)
        {
            // Checked before each click, so a chest that breaks after one or two clicks fails as
            // well.
            Assert.False(chest.IsDestroyed, $"whole after {i} clicks");
            run.AimAt(WorldPlay.Middle(chest));
            run.Click();
        }

        Assert.True(chest.IsDestroyed);
        int after = run.Scene.AllObjects().Count(o => o.Parent == null && o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && !o.IsDestroyed);
        // The chest goes and its loot stays: one object, or three for ChestLives. With 4 clones
        // before, 4 or 6 are left.
        Assert.Equal(before - 1 + (lives ? 3 : 1), after);
        Assert.Equal(1, SummaryValue(run, "chestsOpened"));
    }

    [Fact]
    public void A_chest_that_the_level_places_breaks_in_three_clicks_too()
    {
        using var run = new GameRun();
        SceneObject level = run.Scene.Find(ObjectNames.LevelClone)!;
        SceneObject chest = level.Descendants().First(o => o.GetComponent<ChestScript>() != null);
        Assert.All(chest.GetComponent<ChestScript>()!.prefabs, Assert.NotNull);
        // The player steps up to it from the room's middle side.
        Vector3 c = chest.Transform.Position;
        // Points from the chest towards the level's middle in x and a little towards -z. For a
        // chest 4 m to the right this is (-4, 0, -1), scaled to about (-0.97, 0, -0.24). The -1
        // also keeps the vector from being zero, which could not be normalized, when the chest
        // stands on the middle line.
        Vector3 away = Vector3.Normalize(new Vector3(-c.X + level.Transform.Position.X, 0, 0) + new Vector3(0, 0, -1));
        run.PlayerObject.Transform.Position = c + away * 1.3f + new Vector3(0, 1.05f, 0);
        // Gives the player time to settle after being moved, before the aim is taken from his eye.
        run.Step(20);
        for (int i = 0; i < 3; i++)
        {
            run.AimAt(WorldPlay.Middle(chest));
            run.Click();
        }
        Assert.True(chest.IsDestroyed);
        Assert.Equal(1, SummaryValue(run, "chestsOpened"));
    }

    [Fact]
    public void A_crate_is_carried_with_F_and_thrown_with_a_right_click()
    {
        using var run = new GameRun();
        run.TurnAround();
        SceneObject crate = run.PlaceAhead(run.Prefabs.Get("Crate")!, 1.2f, side: -0.6f);
        run.Step(30);
        Assert.Null(crate.Parent);
        // The view's object, tagged as the main camera (the eye camera sits at its origin).
        SceneObject cam = run.Scene.FindWithTag(GameTags.MainCamera)!;

        // F stays down until the end of the test, through carrying, throw and flight.
        run.Input.Held.KeysHeld.Add(Key.F);
        run.Step();
        Assert.Equal(cam, crate.Parent);
        Vector3 held = crate.Transform.Position;
        run.Input.Held.KeysHeld.Add(Key.W);
        run.StepSeconds(0.5f);
        run.Input.Held.KeysHeld.Remove(Key.W);
        run.Step(10);
        Assert.Equal(cam, crate.Parent);
        // Measured along the player's forward direction, so a crate that only shifts sideways or
        // drops in his hands does not pass.
        Assert.True(Vector3.Dot(crate.Transform.Position - held, run.Forward) > 1f, "the crate goes along with the player");

        Vector3 released = crate.Transform.Position;
        // Held for a single frame: the crate must have come free by the end of that frame,
        // although F is still down.
        run.Input.Held.PointerHeld[1] = true;
        run.Step();
        run.Input.Held.PointerHeld[1] = false;
        Assert.Null(crate.Parent);
        Assert.False(crate.GetComponent<ThrowObject>()!.beingCarried);
        // Long enough for the flight and for coming to rest; both are checked below.
        run.StepSeconds(1.5f);
        Assert.True(Vector3.Dot(crate.Transform.Position - released, run.Forward) > 1f, "thrown ahead");
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, "and come to rest");
        run.Input.Held.KeysHeld.Remove(Key.F);
    }

    [Fact]
    public void The_held_weapon_sways_with_the_look_and_still_swings_back_to_its_rest_pose()
    {
        using var run = new GameRun();
        run.TurnAround();
        run.Touch("WeaponSword");
        SceneObject sword = run.Player.Sword!;
        // Read before any look input or swing, as the pose to which the sword must return.
        Vector3 rest = sword.Transform.LocalEulerAngles;
        SceneObject sway = sword.FindChild("SwayFrame/Sway")!;
        run.Input.Held.AxisOverrides["Mouse X"] = 3f;
        run.Step(60);
        float rolled = sway.Transform.LocalEulerAngles.Z;
        run.Input.Held.AxisOverrides.Remove("Mouse X");
        // A steady look for 60 frames brings the roll to 5 degrees, compared to one decimal.
        Assert.Equal(5f, rolled, 1);
        run.Player.Use();
        run.StepSeconds(0.3f);
        // Compared exactly: the swing must end on the rest pose itself, not merely near it.
        Assert.Equal(rest, sword.Transform.LocalEulerAngles);
        // The sway frame takes back the sway's own 60 degree turn: the grip is only rolled.
        Quaternion grip = sword.FindChild("SwayFrame")!.Transform.LocalRotation * sway.Transform.LocalRotation;
        Vector3 e = MathUtil.ToEuler(grip);
        // Adding 1 before the wrap and taking it off afterwards keeps small negative angles small.
        // A turn of -0.2 degrees becomes 0.8 and then -0.2, where a plain wrap would give 359.8
        // and fail.
        Assert.InRange(MathUtil.Wrap360(e.Y + 1f) - 1f, -0.5f, 0.5f);
    }

    [Fact]
    public void The_level_holds_the_boss_the_follower_and_spinning_coins_and_the_trader_faces_the_player()
    {
        using var run = new GameRun();
        SceneObject level = run.Scene.Find("Level(Clone)")!;
        SceneObject boss = level.Descendants().Single(o => o.Name == "Boss");
        Assert.Equal("Enemy", boss.Tag);
        Assert.NotNull(boss.GetComponent<EnemyBoss>());
        Assert.Single(level.Descendants(), o => o.Name == "Follower");
        SceneObject coin = level.Descendants().First(o => o.Name == "Coin");
        Transform spinner = coin.FindChild("Spinner")!.Transform;
        Quaternion was = spinner.Rotation;
        run.Step(30);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because q and -q are the same rotation, and the clamp because
        // rounding above 1 would give NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(was, spinner.Rotation)), 0f, 1f)) * MathUtil.Rad2Deg;
        // Half a degree a frame over 30 frames.
        Assert.Equal(15f, turned, 1);
        Assert.True(Vector3.Dot(spinner.Right, Vector3.UnitY) > 0.999f, "coins spin about the vertical");

        SceneObject figure = run.Player.TraderGO!.FindChild("Figure")!;
        Vector3 to = run.PlayerObject.Transform.Position - figure.Transform.Position;
        // The height is dropped from both directions, so only the heading counts and not the
        // difference in level between the figure and the player.
        to.Y = 0;
        Vector3 facing = figure.Transform.Forward;
        facing.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(to)) > 0.99f);
    }
}
