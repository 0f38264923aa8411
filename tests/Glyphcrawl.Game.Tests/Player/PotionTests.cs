/*
 * Checks how long potion effects last, how two of the same kind combine, and what they do to
 * panels, tints and the end of a run. The tests build a GameRun, let the player touch a potion
 * through physics, then step the clock past chosen moments and read the PlayerScript. The waits
 * place an effect's end between 159 and 161 seconds after the touch, so a changed duration means
 * new waits here. The few frames that a touch itself runs add only hundredths of a second.
 */
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.Tests.Player;

[Collection(GameRun.Collection)]
public sealed class PotionTests
{
    [Fact]
    public void Blue_potions_stack_by_count_each_taking_its_own_speed_back()
    {
        using var run = new GameRun();
        var p = run.Player;
        float start = p.fpc!.RunSpeed;
        run.Touch("PotionBlue");
        Assert.Equal(start + 1f, p.fpc.RunSpeed, 3);
        Assert.True(p.BGblue!.ActiveSelf);
        run.StepSeconds(50f);
        run.Touch("PotionBlue");
        Assert.Equal(start + 2f, p.fpc.RunSpeed, 3);

        // The first potion is now about 161 seconds old and has taken its 1 back, while the
        // second, drunk 50 seconds later, is at about 111 and still counts.
        run.StepSeconds(111f);
        Assert.Equal(start + 1f, p.fpc.RunSpeed, 3);
        // The first one to end hides the tint even though the second still runs.
        Assert.False(p.BGblue.ActiveSelf);
        // Now the second is at about 161 seconds too, so the speed is back where it began, with
        // nothing left over.
        run.StepSeconds(50f);
        Assert.Equal(start, p.fpc.RunSpeed, 3);
    }

    [Fact]
    public void Green_potions_do_not_stack_the_first_to_end_clears_immortality()
    {
        using var run = new GameRun();
        var p = run.Player;
        run.Touch("PotionGreen");
        run.StepSeconds(100f);
        run.Touch("PotionGreen");
        Assert.True(p.immortal);
        // The first potion is at about 159 seconds here and at 161 after the next wait. The second
        // is then only 61 seconds old, yet immortality and tint are gone.
        run.StepSeconds(59f);
        Assert.True(p.immortal);
        Assert.True(p.BGgreen!.ActiveSelf);
        run.StepSeconds(2f);
        Assert.False(p.immortal);
        Assert.False(p.BGgreen.ActiveSelf);
        // This runs past the second potion's own end, at about 161 seconds of its age, to show
        // that it changes nothing by then.
        run.StepSeconds(100f);
        Assert.False(p.immortal);
    }

    [Fact]
    public void Orange_potion_hides_the_player_and_the_opening_panel_at_once()
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 1);
            s.SetInt("RUS", 0);
        });
        var p = run.Player;
        Assert.True(p.GameStartInfo!.ActiveSelf);
        // The touch runs just three frames, far less than the opening panel's own ten seconds, so
        // it is the potion that closes the panel.
        run.Touch("PotionOrange");
        Assert.False(p.GameStartInfo.ActiveSelf);
        Assert.True(p.OrangePotionInfo!.ActiveSelf);
        Assert.False(p.OrangePotionInfoRUS!.ActiveSelf);
        Assert.True(p.invisible);
        Assert.False(p.SpritePlayer!.ActiveSelf);
        Assert.True(p.BGorange!.ActiveSelf);
        run.StepSeconds(161f);
        Assert.False(p.invisible);
        Assert.True(p.SpritePlayer.ActiveSelf);
        Assert.False(p.BGorange.ActiveSelf);
        Assert.False(p.OrangePotionInfo.ActiveSelf);
    }

    [Theory]
    [InlineData("won")]
    [InlineData("gameover")]
    public void A_potion_s_panel_does_not_show_through_the_end_of_run_screen(string end)
    {
        using var run = new GameRun(s =>
        {
            s.SetInt("ENG", 1);
            s.SetInt("RUS", 0);
        });
        var p = run.Player;
        run.Touch("PotionOrange");
        Assert.True(p.OrangePotionInfo!.ActiveSelf);

        if (end == "won")
        {
            // The three key flags are set by hand, so that the run can be won without walking the
            // level for the keys.
            p.WhiteKeyGet = p.BlueKeyGet = p.RedKeyGet = true;
            p.GameEnd();
        }
        else
        {
            p.NoLives();
        }
        run.Step();

        Assert.Equal(end, GameScene.RunState(run.Host, p));
        Assert.False(p.OrangePotionInfo.ActiveSelf);
        Assert.False(p.GameStartInfo!.ActiveSelf);
        // The potion itself runs on: the player stays unseen.
        Assert.True(p.invisible);
    }

    [Fact]
    public void Red_potion_with_one_life_ends_the_run()
    {
        using var run = new GameRun();
        var p = run.Player;
        // The starting lives vary with the engine seed, so the count is set to 1 to make this one
        // loss the last.
        p.Lives = 1;
        p.Scores = 77;
        run.Touch("PotionRed");
        Assert.Equal(0, p.Lives);
        Assert.Equal("0", p.LivesText!.Text);
        Assert.True(p.BGGAMEOVER!.ActiveSelf);
        // The score on the end screen is written with a space in front, unlike the plain lives
        // text.
        Assert.Equal(" 77", p.ScoresOverText!.Text);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Without_language_keys_no_panel_shows_but_the_effect_and_tint_work()
    {
        using var run = new GameRun();
        // The scene's language screens store English when they start; the panels' rule is about a store without either key.
        run.Host.Settings.DeleteKey("ENG");
        run.Host.Settings.DeleteKey("RUS");
        var p = run.Player;
        int sounds = run.Played.Count;
        run.Touch("PotionGreen");
        Assert.False(p.GreenPotionInfo!.ActiveSelf);
        Assert.False(p.GreenPotionInfoRUS!.ActiveSelf);
        Assert.True(p.immortal);
        Assert.True(p.BGgreen!.ActiveSelf);
        // Single also proves that the touch played no second sound. The clip's number is left
        // open, because only the cue matters here.
        Assert.StartsWith("potion-", Assert.Single(run.PlayedSince(sounds)));
    }
}
