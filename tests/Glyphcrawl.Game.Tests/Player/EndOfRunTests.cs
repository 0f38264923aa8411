/*
 * Checks how a run is paused or ended, by death, a win, quitting or leaving for the menu, and what
 * each does to the stored score. The tests act through GameRun by touching objects, pressing
 * Escape or clicking a button, or call the player's methods directly, then compare the run's
 * Scores, the stored "Scores" and the state named by GameScene.RunState. A win or a goodbye adds
 * the run's score to the store; death and the menu leave it alone. The replay mode is static and
 * so shared between runs, and xUnit runs the classes of GameRun.Collection one after another.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Replay;
using ReplayGame = Glyphcrawl.Game.Replay.Game;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class EndOfRunTests
{
    private static void PressEscape(GameRun run)
    {
        run.Input.Held.KeysHeld.Add(Key.Escape);
        run.Step();
        run.Input.Held.KeysHeld.Remove(Key.Escape);
        // A frame with the key up lets the next call count as a new press.
        run.Step();
    }

    [Fact]
    public void A_pause_holds_every_timed_sequence()
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 1);
            s.SetInt("RUS", 0);
        });
        var p = run.Player;
        run.StepSeconds(2f);
        run.Touch("WeaponSword");
        p.Attack = 50;
        run.Touch("PotionBlue");
        // Read while the potion works, as the reference for the end of the test, where the speed
        // has dropped by exactly 1.
        float boosted = p.fpc!.RunSpeed;
        // The potion's panel replaced the opening panel; the exit without keys brings it back.
        Assert.False(p.GameStartInfo!.ActiveSelf);
        run.Touch("Exit");
        Assert.True(p.GameStartInfo!.ActiveSelf);
        run.BoxAtPlayer("Grunt", "Enemy");
        run.Step(2);
        Assert.True(p.Damage!.ActiveSelf);
        // The swing starts last, right before the pause, so that flash, swing, panel and potion
        // are all part way through when time stops.
        p.Use();

        PressEscape(run);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        Assert.True(run.Scene.Find("PausePanel")!.ActiveSelf);
        Assert.Equal("paused", GameScene.RunState(run.Host, p));
        // Longer than all the waits after the pause together (about 161 s), so a sequence that ran
        // on real time would be over by now.
        run.StepSeconds(200f);
        Assert.True(p.Damage.ActiveSelf);
        WeaponTests.AssertAngles(new Vector3(0, 90, 30), p.Sword!.Transform.LocalEulerAngles);
        Assert.True(p.GameStartInfo.ActiveSelf);
        Assert.Equal(boosted, p.fpc.RunSpeed, 3);

        PressEscape(run);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
        // The sequences now end in order of length: flash and swing within 0.15 s, the panel
        // within the next 10.5 s, the potion within 150 s more.
        run.StepSeconds(0.15f);
        Assert.False(p.Damage.ActiveSelf);
        WeaponTests.AssertAngles(new Vector3(0, 70, 0), p.Sword.Transform.LocalEulerAngles);
        Assert.True(p.GameStartInfo.ActiveSelf);
        run.StepSeconds(10.5f);
        Assert.False(p.GameStartInfo.ActiveSelf);
        Assert.Equal(boosted, p.fpc.RunSpeed, 3);
        run.StepSeconds(150f);
        Assert.Equal(boosted - 1f, p.fpc.RunSpeed, 3);
    }

    [Fact]
    public void Escape_on_the_game_over_screen_opens_no_pause_panel_whose_save_and_quit_would_bank_the_lost_run()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        var p = run.Player;
        p.Scores = 250;
        p.NoLives();
        run.Step();
        // Taken after the death and not assumed, so the check below says only that Escape leaves
        // it as it was.
        float timeScale = run.Host.Clock.TimeScale;

        PressEscape(run);

        Assert.False(run.Scene.Roots.First(r => r.Name == "PausePanel").ActiveSelf);
        Assert.Equal("gameover", GameScene.RunState(run.Host, p));
        Assert.Equal(timeScale, run.Host.Clock.TimeScale);
        Assert.Equal(1000, run.Host.Settings.GetInt("Scores"));
    }

    [Fact]
    public void Save_and_quit_from_the_pause_over_a_won_run_s_replay_banks_the_run_once()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        var p = run.Player;
        p.Scores = 250;
        run.Touch("KeyWhite");
        run.Touch("KeyBlue");
        run.Touch("KeyRed");
        run.Touch("Exit");
        run.Step(10);
        int banked = run.Host.Settings.GetInt("Scores");
        // The score was set before the keys were touched, so only a floor is checked here: 1000 +
        // 250. The exact figure is kept for the comparison after quitting.
        Assert.True(banked >= 1250);

        PressEscape(run);
        SceneObject pause = run.Scene.Roots.First(r => r.Name == "PausePanel");
        Assert.True(pause.ActiveSelf);
        Button quit = pause.FindChild("SaveQuit")!.GetComponent<Button>()!;
        // Button position and size are fractions of the screen, so the centre is scaled to pixels.
        // A button at 0.4 with size 0.2 has its centre at 0.5, which is pixel 400 on a screen 800
        // wide.
        run.Input.Held.PointerPosition = (quit.Position + quit.Size / 2f) * new Vector2(run.Host.ScreenWidth, run.Host.ScreenHeight);
        run.Step();
        // The press is set for the coming frame, after the pointer has had a frame over the
        // button.
        run.Input.At(run.Host.Clock.FrameCount, r => r.PointerHeld[0] = true);
        run.Step(3);

        Assert.True(run.Host.QuitRequested);
        // The win has already banked this run, so a second banking would push the store above the
        // figure noted before.
        Assert.Equal(banked, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(banked, p.ScoresWin);
    }

    [Fact]
    public void The_win_banks_the_run_score_and_starts_the_replay()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        var p = run.Player;
        run.Touch("WeaponMace");
        run.Touch("KeyWhite");
        run.Touch("KeyBlue");
        run.Touch("KeyRed");
        // Set after the pickups, so that nothing they might add can disturb the exact sums below.
        p.Scores = 250;
        int sounds = run.Played.Count;
        Assert.Equal(Game_Modes.RECORD, ReplayGame.Game_Mode);

        run.Touch("Exit");

        Assert.Equal(1250, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(1250, p.ScoresWin);
        Assert.True(p.BGWIN!.ActiveSelf);
        Assert.Equal(" 250", p.ScoresWinText!.Text);
        // The purse on the HUD shows the banked score at once.
        Assert.Equal(" 1250", p.ScoresTable!.Text);
        // Time runs on after a win, where a death stops it. The player is made immortal and the
        // director switched off meanwhile.
        Assert.Equal(1f, run.Host.Clock.TimeScale);
        Assert.True(p.immortal);
        Assert.False(p.Director!.ActiveSelf);
        Assert.False(p.MenuButton!.ActiveSelf);
        Assert.False(p.Joystick!.ActiveSelf);
        Assert.True(p.armed);
        Assert.Contains(run.PlayedSince(sounds), c => c.StartsWith("gameover-", StringComparison.Ordinal));
        Assert.Equal("won", GameScene.RunState(run.Host, p));
        // Either mode will do; what matters is that recording, checked before the exit, is over.
        Assert.True(ReplayGame.Game_Mode is Game_Modes.REPLAY or Game_Modes.PLAY, $"replay started, mode {ReplayGame.Game_Mode}");

        // The replay shows the mace as it was held; leaving it gives back the win's state, the mace put away.
        p.Record!.GetComponent<ReplayPlayer>()!.Exit();
        run.Step(2);
        Assert.False(p.Mace!.ActiveSelf);
    }

    [Fact]
    public void The_exit_without_all_keys_shows_the_opening_panel_again()
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 1);
            s.SetInt("RUS", 0);
            s.SetInt("Scores", 300);
        }, director: true);
        var p = run.Player;
        // The opening panel must have gone by itself first, or its return at the exit would prove
        // nothing.
        run.StepSeconds(10.5f);
        Assert.False(p.GameStartInfo!.ActiveSelf);
        run.Touch("KeyWhite");
        run.Touch("KeyRed");
        // Had the exit banked the run, the store would read 340 instead of 300.
        p.Scores = 40;

        run.Touch("Exit");

        Assert.True(p.GameStartInfo.ActiveSelf);
        Assert.False(p.BGWIN!.ActiveSelf);
        Assert.True(p.Director!.ActiveSelf);
        Assert.Equal(300, run.Host.Settings.GetInt("Scores"));
        Assert.Equal("playing", GameScene.RunState(run.Host, p));
        run.StepSeconds(10.1f);
        Assert.False(p.GameStartInfo.ActiveSelf);
    }

    /// <summary>
    /// Starting from 5, the run's score becomes 105 or 782, while the store and the purse label
    /// stay at 1000.
    /// </summary>
    [Theory]
    [InlineData("boss", 100)]
    [InlineData("777", 777)]
    public void Fixed_scores_rewrite_the_store_with_the_unchanged_balance(string which, int amount)
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        var p = run.Player;
        p.Scores = 5;
        if (which == "boss")
        {
            p.AddScoreBoss();
        }
        else
        {
            p.AddScore777();
        }
        Assert.Equal(5 + amount, p.Scores);
        Assert.Equal((5 + amount).ToString(), p.ScoresText!.Text);
        Assert.Equal(1000, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(" 1000", p.ScoresTable!.Text);
    }

    [Fact]
    public void Quitting_with_goodbye_banks_the_run_score_and_leaving_for_the_menu_does_not()
    {
        using (var run = new GameRun(s => s.SetInt("Scores", 1000)))
        {
            run.Player.Scores = 250;
            // Pausing first sets the time scale to zero, so the check for 1 below shows that it
            // was really restored.
            run.Player.PauseGame();
            run.Player.LoadMenu();
            run.Step();
            Assert.Equal("menu", run.Scene.Name);
            // LoadMenu leaves the time scale alone; the menu restores it, or its play button would never appear.
            Assert.Equal(1f, run.Host.Clock.TimeScale);
            Assert.Equal(1000, run.Host.Settings.GetInt("Scores"));
        }
        // A second run with its own seeded store, so the 1250 below is 1000 plus this run's 250
        // alone.
        using (var run = new GameRun(s => s.SetInt("Scores", 1000)))
        {
            run.Player.Scores = 250;
            run.Player.goodbye();
            Assert.True(run.Host.QuitRequested);
            Assert.Equal(1250, run.Host.Settings.GetInt("Scores"));
        }
    }
}
