using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Director;
using Glyphcrawl.Game.Tests.Player;
using Glyphcrawl.Game.UI;
using Glyphcrawl.Game.World;

namespace Glyphcrawl.Game.Tests.Pilot;

[Collection(GameRun.Collection)]
public sealed class AutopilotPlayTests
{
    private static float FromStart(GameRun run)
    {
        Vector3 d = run.PlayerObject.Transform.Position - GameScene.PlayerStart;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    [Fact]
    public void With_the_autopilot_the_player_walks_metres_away_from_the_start()
    {
        float still;
        using (var idle = new GameRun())
        {
            idle.Step(600);
            still = FromStart(idle);
        }
        using var run = new GameRun(autopilot: true);
        Assert.NotNull(run.Config.AutopilotControls);
        run.Step(600);

        Assert.True(still < 0.5f, $"without the autopilot the player moved {still} m");
        Assert.True(FromStart(run) > 4f, $"the autopilot took the player only {FromStart(run)} m from the start");
        // Still on the level's floor, and the run goes on.
        Assert.True(run.PlayerObject.Transform.Position.Y > GameScene.FloorY);
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));
    }

    [Fact]
    public void The_autopilot_turns_to_an_enemy_in_reach_and_strikes_it()
    {
        using var run = new GameRun(autopilot: true);
        run.Touch("WeaponSword");
        Assert.True(run.Player.armed);
        int attack = run.Player.Attack;

        // An enemy behind the player, in the entrance room.
        Vector3 feet = run.PlayerObject.Transform.Position - new Vector3(0, 1f, 0);
        SceneObject enemy = run.Scene.Spawn(GamePrefabs.EnemyTemplate(), feet + new Vector3(0.3f, 0, 2.2f), Quaternion.Identity);
        run.Step();
        Enemy e = enemy.GetComponent<Enemy>()!;
        int lives = e.Lives;

        // Facing it at the moment of the first strike (afterwards it may walk on, round it or past its body).
        Autopilot pilot = run.Scene.FindComponent<Autopilot>()!;
        float facing = float.NaN;
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            if (float.IsNaN(facing) && pilot.Strikes > 0 && !enemy.IsDestroyed)
            {
                Vector3 to = enemy.Transform.Position - run.PlayerObject.Transform.Position;
                facing = Vector3.Dot(run.Forward, Vector3.Normalize(new Vector3(to.X, 0, to.Z)));
            }
        }

        Assert.True(pilot.Strikes > 0);
        // Each strike lands: the sword wears and the enemy loses lives (or is already dead).
        Assert.True(run.Player.Attack < attack, $"durability {run.Player.Attack}, was {attack}");
        Assert.True(enemy.IsDestroyed || e.Lives < lives, $"enemy lives {e.Lives}, was {lives}");
        Assert.True(facing > 0.9f, $"facing the enemy by {facing} at the first strike");
    }

    [Fact]
    public void The_autopilot_lets_go_of_the_controls_when_the_run_is_over()
    {
        using var run = new GameRun(autopilot: true);
        run.Step(120);
        run.Player.NoLives();
        run.Step(2);
        Vector3 at = run.PlayerObject.Transform.Position;
        run.Step(120);

        AutopilotInput controls = run.Config.AutopilotControls!;
        Assert.Equal(0f, controls.Walk);
        Assert.False(controls.Fire);
        Assert.Equal(at, run.PlayerObject.Transform.Position);
        // The game-over screen's buttons can be reached with the pointer.
        Assert.False(run.Host.Input.PointerCaptured);
    }

    [Fact]
    public void Left_alone_in_a_level_without_enemies_the_autopilot_takes_the_three_keys_and_wins()
    {
        using var run = new GameRun(autopilot: true);
        for (int i = 0; i < 120 && GameScene.RunState(run.Host, run.Player) == "playing"; i++)
        {
            run.StepSeconds(1f);
        }

        Assert.Equal("won", GameScene.RunState(run.Host, run.Player));
        Assert.True(run.Player.WhiteKeyGet && run.Player.BlueKeyGet && run.Player.RedKeyGet);
        // It played through the pointer: its first click took the pointer for looking and striking.
        Assert.True(run.Time < 120f, $"the win took {run.Time} s");
    }

    [Fact]
    public void The_first_click_takes_the_pointer_as_a_player_s_click_in_the_view_does()
    {
        using var run = new GameRun(autopilot: true);
        Assert.False(run.Host.Input.PointerCaptured);

        run.Step(10);

        Assert.True(run.Host.Input.PointerCaptured);
    }

    [Fact]
    public void Starting_on_top_of_a_crate_it_gets_down_onto_the_floor_and_walks_on()
    {
        // The entrance's crate stands in its south-east corner, 0.9 m high: its top is ground of its own,
        // from which no walk leads anywhere.
        Vector3 top = DirectorScript.LevelPosition + new Vector3(3.2f, 0.9f + 1.05f, 0.9f);
        using var run = new GameRun(autopilot: true, beforeFirstFrame: scene => scene.Find("Player")!.Transform.Position = top);
        Assert.True(run.PlayerObject.Transform.Position.Y > GameScene.FloorY + 1.5f, "the player is not up on the crate");

        run.StepSeconds(2f);

        // Down on the entrance's floor (the player's middle a metre above it) and off towards the level.
        Vector3 at = run.PlayerObject.Transform.Position;
        Assert.True(at.Y < GameScene.FloorY + 1.2f, $"still up at {at}");
        Assert.True(Vector3.Distance(at, top) > 3f, $"stayed by the crate at {at}");
    }

    [Fact]
    public void With_score_to_spend_it_buys_immortality_and_then_apples_at_the_trader_by_pressing_the_shop_s_buttons()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 800), autopilot: true);
        Assert.Equal(800, run.Player.ScoresWin);
        int lives = run.Player.Lives;

        for (int i = 0; i < 20 && !run.Player.immortal; i++)
        {
            run.StepSeconds(1f);
        }
        // Long enough to take the apples too, not to win the run and bank its score.
        run.StepSeconds(4f);
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));

        // Paid for at the entrance's trader, and every ware dropped at the player's feet was taken:
        // immortality (700), then apples (50 each), each a life (the level's own lives may add more).
        Assert.True(run.Player.immortal);
        Assert.Equal(0, (800 - 700 - run.Player.ScoresWin) % 50);
        int apples = (800 - 700 - run.Player.ScoresWin) / 50;
        Assert.True(apples >= 1, $"spent {800 - run.Player.ScoresWin}");
        Assert.True(run.Player.Lives >= lives + apples, $"lives {run.Player.Lives}, were {lives}, apples {apples}");
        Assert.Equal(run.Player.ScoresWin, run.Host.Settings.GetInt("Scores"));
    }

    [Fact]
    public void Without_score_to_spend_it_does_not_turn_aside_to_the_trader()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 0), autopilot: true);
        SceneObject shop = run.Scene.Find("Shop") ?? run.Player.TraderGO!.GetComponent<Glyphcrawl.Game.Player.TraderScript>()!.Trader!;
        bool opened = false;
        for (int i = 0; i < 15 * 60; i++)
        {
            run.Step();
            opened |= shop.ActiveInHierarchy;
        }
        Assert.False(opened);
        Assert.Equal(0, run.Player.ScoresWin);
    }

    [Fact]
    public void A_full_screen_ad_that_holds_the_game_is_closed_with_its_close_control_and_the_run_goes_on()
    {
        using var run = new GameRun(autopilot: true);
        run.StepSeconds(2f);
        run.Player.ShowInterstetialPlayer();
        run.Step(2);
        Assert.True(run.Host.Ads.IsShowingFullScreenAd);
        Assert.True(run.Host.GameHeld);

        // The close control shows after 5 seconds; the autopilot's pointer finds it.
        run.StepSeconds(6f);

        Assert.False(run.Host.Ads.IsShowingFullScreenAd);
        Vector3 at = run.PlayerObject.Transform.Position;
        run.StepSeconds(1f);
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));
        Assert.True(Vector3.Distance(at, run.PlayerObject.Transform.Position) > 1f, "the player stands still after the ad");
    }

    [Fact]
    public void Spikes_across_the_straight_way_out_of_the_entrance_are_walked_round_and_the_run_goes_on()
    {
        // A spike trap between the start and the entrance's forward door: the straight way north runs over it.
        Vector3 trap = DirectorScript.LevelPosition + new Vector3(0, 0, 5f);
        var prefabs = GamePrefabs.Create(new GameConfig());
        using var run = new GameRun(autopilot: true, beforeFirstFrame: scene => scene.Spawn(prefabs.Get("Spikes")!, trap, Quaternion.Identity));

        float furthest = 0f;
        for (int i = 0; i < 8 * 60 && GameScene.RunState(run.Host, run.Player) == "playing"; i++)
        {
            run.Step();
            furthest = MathF.Max(furthest, run.PlayerObject.Transform.Position.Z);
        }

        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));
        Assert.True(furthest > trap.Z + 4f, $"the player got no further than z = {furthest}");
    }

    [Fact]
    public void A_row_of_enemies_across_the_way_out_of_the_entrance_does_not_hold_the_player_up_for_long()
    {
        // Three goblins side by side in the entrance's forward door, where the only way on leads.
        Vector3 door = DirectorScript.LevelPosition + new Vector3(0, 0, 8.3f);
        using var run = new GameRun(autopilot: true, beforeFirstFrame: scene =>
        {
            for (int i = -1; i <= 1; i++)
            {
                scene.Spawn(GamePrefabs.EnemyTemplate(), door + new Vector3(i * 1.1f, 0, 0), Quaternion.Identity);
            }
        });

        float through = float.NaN;
        for (int i = 0; i < 20 * 60 && float.IsNaN(through); i++)
        {
            run.Step();
            if (run.PlayerObject.Transform.Position.Z > door.Z + 3f)
            {
                through = run.Time;
            }
        }

        Assert.False(float.IsNaN(through), $"still held up at {run.PlayerObject.Transform.Position}, lives {run.Player.Lives}");
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));
    }

    [Fact]
    public void Enemies_that_stand_shoulder_to_shoulder_in_the_only_door_are_pushed_through_rather_than_waited_out()
    {
        // An invisible player is not chased: the three goblins filling the entrance's forward door stay put,
        // and the way on stays shut for as long as the autopilot waits.
        Vector3 door = DirectorScript.LevelPosition + new Vector3(0, 0, 8.3f);
        using var run = new GameRun(autopilot: true, beforeFirstFrame: scene =>
        {
            for (int i = -1; i <= 1; i++)
            {
                scene.Spawn(GamePrefabs.EnemyTemplate(), door + new Vector3(i * 1.1f, 0, 0), Quaternion.Identity);
            }
        });
        run.Player.invisible = true;
        int lives = run.Player.Lives;

        float through = float.NaN;
        for (int i = 0; i < 20 * 60 && float.IsNaN(through); i++)
        {
            run.Step();
            if (run.PlayerObject.Transform.Position.Z > door.Z + 3f)
            {
                through = run.Time;
            }
        }

        Assert.False(float.IsNaN(through), $"still held up at {run.PlayerObject.Transform.Position}");
        // Through at the price of a blow or two, not of the run.
        Assert.True(run.Player.Lives >= lives - 2, $"lives {run.Player.Lives}, were {lives}");
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_the_first_enemy_is_due_a_look_back_sends_it_behind_the_player_instead_of_ahead(bool looksBack)
    {
        using var run = new GameRun(director: true, autopilot: true);
        run.Scene.FindComponent<Autopilot>()!.LookAwayFromSpawns = looksBack;
        Vector3 before = run.PlayerObject.Transform.Position;
        run.StepSeconds(DirectorScript.SpawnInterval - 0.6f);
        Vector3 walked = run.PlayerObject.Transform.Position - before;
        var ahead = Vector3.Normalize(new Vector3(walked.X, 0, walked.Z));

        run.StepSeconds(0.7f);

        SceneObject enemy = run.Scene.FindAllWithTag(GameTags.Enemy).Concat(run.Scene.FindAllWithTag(GameTags.BatEnemy))
            .First(o => o.Name != "Boss");
        Vector3 to = enemy.Transform.Position - run.PlayerObject.Transform.Position;
        float along = Vector3.Dot(new Vector3(to.X, 0, to.Z), ahead);
        Assert.True(looksBack ? along < -1f : along > 1f, $"the enemy landed {along:0.0} m along the way ahead");
    }
}
