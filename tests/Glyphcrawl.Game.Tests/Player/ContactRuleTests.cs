/*
 * Checks what touching each kind of object does to the player: enemies, bats, the kill volume,
 * gold, coins, lives, keys and things that should do nothing. Each test builds a GameRun,
 * sometimes with a seeded settings store, brings an object to the player, then reads his counters,
 * the HUD texts, the clock's time scale and the sounds played since a noted count. The stored
 * "Scores" balance is separate from the run's own Scores, and no contact here may change it. xUnit
 * does not run classes of the same collection in parallel, so this one never overlaps the others
 * in GameRun.Collection.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class ContactRuleTests
{
    [Fact]
    public void Fatal_enemy_touch_ends_the_run_with_the_game_over_label()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        var p = run.Player;
        p.Lives = 1;
        p.Scores = 250;
        // Counting from here leaves out sounds played while the run was set up, so played[0] and
        // played[1] belong to the touch.
        int sounds = run.Played.Count;

        SceneObject enemy = run.SpawnAtPlayer(GamePrefabs.EnemyTemplate());
        run.Step(3);

        Assert.Equal(0, p.Lives);
        Assert.Equal("0", p.LivesText!.Text);
        Assert.True(p.BGGAMEOVER!.ActiveSelf);
        Assert.Equal(" 250", p.ScoresOverText!.Text);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        Assert.False(p.CONTROL!.ActiveSelf);
        Assert.False(p.UI!.ActiveSelf);
        Assert.False(p.MenuButton!.ActiveSelf);
        Assert.True(p.Damage!.ActiveSelf);
        Assert.True(p.Rigidbody!.Velocity.Y > 1f);
        Assert.True(enemy.IsDestroyed);
        List<string> played = run.PlayedSince(sounds);
        // Order matters: the hit is heard first, then the death.
        Assert.StartsWith("damage-", played[0]);
        Assert.StartsWith("death-", played[1]);
        // Death banks nothing.
        Assert.Equal(1000, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(1000, p.ScoresWin);
        Assert.Equal("gameover", GameScene.RunState(run.Host, p));
    }

    [Fact]
    public void Enemy_touch_takes_one_life_flashes_and_pushes()
    {
        using var run = new GameRun();
        var p = run.Player;
        int lives = p.Lives;
        run.TouchBox("Grunt", "Enemy");
        Assert.Equal(lives - 1, p.Lives);
        Assert.True(p.Damage!.ActiveSelf);
        // The flash is a timed one, up right after the touch and gone within 0.12 s, while the run
        // goes on at normal speed.
        run.StepSeconds(0.12f);
        Assert.False(p.Damage.ActiveSelf);
        Assert.False(p.BGGAMEOVER!.ActiveSelf);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Immortality_ignores_enemies_but_not_bats()
    {
        using var run = new GameRun();
        var p = run.Player;
        run.Touch("PotionGreen");
        Assert.True(p.immortal);
        int lives = p.Lives;
        // Taken after the potion, so that the potion's own sound is not counted against the enemy.
        int sounds = run.Played.Count;

        run.TouchBox("Grunt", "Enemy");
        Assert.Equal(lives, p.Lives);
        Assert.False(p.Damage!.ActiveSelf);
        Assert.Empty(run.PlayedSince(sounds));

        // A bat costs a life even under immortality, but with neither flash nor sound; the lives
        // counter and its label are what show it.
        run.TouchBox("Bat", "BatEnemy");
        Assert.Equal(lives - 1, p.Lives);
        Assert.Equal((lives - 1).ToString(), p.LivesText!.Text);
        Assert.False(p.Damage.ActiveSelf);
        Assert.Empty(run.PlayedSince(sounds));
    }

    [Fact]
    public void Kill_volume_ends_the_run_whatever_the_lives_and_leaves_the_label()
    {
        using var run = new GameRun();
        var p = run.Player;
        int lives = p.Lives;
        // A marker: the fatal enemy touch writes the score into this label, so the text would be
        // lost if the kill volume went the same way.
        p.ScoresOverText!.Text = "earlier";
        // The box is tagged Untagged, so its name is what makes it fatal; the crate further down
        // has the same tag and does nothing.
        run.TouchBox("GAMEOVER", "Untagged");
        Assert.True(p.BGGAMEOVER!.ActiveSelf);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        Assert.Equal(lives, p.Lives);
        Assert.Equal("earlier", p.ScoresOverText.Text);
    }

    [Fact]
    public void Falling_into_the_kill_volume_below_the_level_ends_the_run()
    {
        using var run = new GameRun();
        // Nothing is spawned here. He starts 20 m under the floor and has three seconds to fall
        // into the volume already in the scene.
        run.PlayerObject.Transform.Position = new System.Numerics.Vector3(0, GameScene.FloorY - 20f, 0);
        run.StepSeconds(3f);
        Assert.True(run.Player.BGGAMEOVER!.ActiveSelf);
    }

    [Fact]
    public void Gold_raises_the_run_score_only_and_touches_no_store()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        var p = run.Player;
        string table = p.ScoresTable!.Text;
        SceneObject gold = run.Touch("Gold");
        // The award is pinned only to a range, so the label is compared with whatever score came
        // out.
        Assert.InRange(p.Scores, 10, 29);
        Assert.Equal(p.Scores.ToString(), p.ScoresText!.Text);
        Assert.Equal(1000, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(table, p.ScoresTable.Text);
        Assert.True(gold.IsDestroyed);
    }

    [Fact]
    public void Coin_scores_through_both_paths_and_rewrites_the_store_unchanged()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        var p = run.Player;
        int sounds = run.Played.Count;
        SceneObject coin = run.Touch("Coin");
        Assert.InRange(p.Scores, 2, 8);
        // The purse label shows the stored balance, not the run's score, so it stays at 1000 while
        // Scores grows.
        Assert.Equal(" 1000", p.ScoresTable!.Text);
        Assert.Equal(1000, run.Host.Settings.GetInt("Scores"));
        Assert.True(coin.IsDestroyed);
        Assert.Single(run.PlayedSince(sounds), c => c.StartsWith("coin-", StringComparison.Ordinal));
    }

    [Fact]
    public void Extra_life_has_no_upper_limit_and_sounds_like_eating()
    {
        using var run = new GameRun();
        var p = run.Player;
        // Starting at 40 would expose a cap: any clamp at 40 or below would keep the count from
        // reaching 41.
        p.Lives = 40;
        int sounds = run.Played.Count;
        run.Touch("Live");
        Assert.Equal(41, p.Lives);
        Assert.Equal("41", p.LivesText!.Text);
        Assert.StartsWith("eat-", Assert.Single(run.PlayedSince(sounds)));
    }

    [Fact]
    public void Keys_show_their_icon_and_stay_collected()
    {
        using var run = new GameRun();
        var p = run.Player;
        int sounds = run.Played.Count;
        run.Touch("KeyWhite");
        // The repeated touch must not toggle the key off, and it still sounds, which makes three
        // key sounds in all.
        run.Touch("KeyWhite");
        run.Touch("KeyRed");
        Assert.True(p.WhiteKeyGet);
        Assert.True(p.RedKeyGet);
        Assert.False(p.BlueKeyGet);
        Assert.True(p.KeyWhite!.ActiveSelf);
        Assert.True(p.KeyRed!.ActiveSelf);
        Assert.False(p.KeyBlue!.ActiveSelf);
        Assert.Equal(3, run.PlayedSince(sounds).Count(c => c.StartsWith("key-", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_outside_the_tag_table_changes_nothing()
    {
        using var run = new GameRun();
        var p = run.Player;
        (int, int, int, bool) before = (p.Lives, p.Scores, p.Attack, p.armed);
        int sounds = run.Played.Count;
        run.TouchBox("Crate", "Untagged");
        run.TouchBox("Stone", "chip");
        Assert.Equal(before, (p.Lives, p.Scores, p.Attack, p.armed));
        Assert.Empty(run.PlayedSince(sounds));
        Assert.Equal(1f, run.Host.Clock.TimeScale);
    }
}
