/*
 * Plays through the game's full-screen ads and checks what each one pays, shows or leaves alone. A
 * test builds its own GameRun, lets the simulated network load for AdPlay.LoadTime or deliberately
 * does not, triggers an ad by dying, clicking Continue or calling the ad script, and then steps
 * frames until the ad can be closed. Rewards are read from the player's lives, the score total and
 * the stored settings. Timing carries much of the meaning: the same click gives a reward, a new
 * run or a notice depending on what has loaded by then.
 */
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Ads;

/// <summary>The game's ads as a player meets them: the interstitial at death, the rewarded continue, the 150 points.</summary>
[Collection(GameRun.Collection)]
public sealed class AdRewardTests
{
    [Fact]
    public void The_last_life_lost_shows_the_loaded_interstitial_and_asks_for_the_next_at_once()
    {
        using var run = new GameRun();
        run.StepSeconds(AdPlay.LoadTime);
        InterstitialAd loaded = run.Ads().interstitial!;
        Assert.True(loaded.IsLoaded());

        run.DieToAnEnemy();

        // The ad on screen must be the very object that was loaded beforehand, while the script's
        // field already holds its successor, still loading.
        Assert.Same(loaded, run.Network().ShowingAd);
        Assert.True(run.Host.GameHeld);
        Assert.Contains("Advertisement", run.Host.Overlay.VisibleTexts());
        InterstitialAd next = run.Ads().interstitial!;
        Assert.NotSame(loaded, next);
        Assert.Equal(AdState.Loading, next.State);

        run.CloseAdWhenAllowed();
        // No extra load time is stepped here: the next ad finished loading while the first was on
        // screen, so loading must go on even though the game is held.
        Assert.True(next.IsLoaded());
        Assert.Equal("gameover", GameScene.RunState(run.Host, run.Player));
        // Closing the ad does not restart the clock, because the game-over screen keeps time
        // stopped on its own.
        Assert.Equal(0f, run.Host.Clock.TimeScale);
    }

    [Fact]
    public void Dying_before_an_interstitial_has_loaded_shows_nothing_and_asks_for_one()
    {
        using var run = new GameRun();
        run.DieToAnEnemy();
        Assert.False(run.Network().IsShowingFullScreenAd);
        Assert.Empty(run.Network().Shown);
        run.StepSeconds(AdPlay.LoadTime);
        Assert.True(run.Ads().interstitial!.IsLoaded());
    }

    [Fact]
    public void The_score_reward_adds_one_hundred_and_fifty_to_the_store_and_its_label()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        run.Player.Scores = 40;
        // The reward goes to the stored total, 1000 + 150 = 1150, and the current run's 40 points
        // stay as they were.
        run.Player.AddRewardScores();
        Assert.Equal(1150, run.Player.ScoresWin);
        Assert.Equal(1150, run.Host.Settings.GetInt("Scores"));
        Assert.Equal(" 1150", run.Player.ScoresTable!.Text);
        Assert.Equal("40", run.Player.ScoresText!.Text);
    }

    public static TheoryData<string> NothingLoaded => new() { "still loading", "no fill" };

    [Theory]
    [MemberData(nameof(NothingLoaded))]
    public void Continue_with_no_rewarded_ad_loaded_starts_a_new_run(string why)
    {
        using var run = new GameRun(host: h => h.Ads.FillRate = why == "no fill" ? 0 : 1);
        // With a fill rate of 0 the request is given time to come back empty; in the other case
        // the player dies at once, while the request is still pending. Both leave the rewarded
        // field null, which is what Continue looks at.
        if (why == "no fill")
        {
            run.StepSeconds(AdPlay.LoadTime);
        }
        // The new run brings a new player object, so the old one is kept both to reach its
        // game-over screen and to prove that it was replaced.
        var first = run.Player;
        run.DieToAnEnemy();
        Assert.Null(run.Ads().rewardedInterstitialAd);
        int loads = run.Host.Scenes.LoadCount;

        run.ScreenButton(first.BGGAMEOVER, "Continue").Click();
        run.Step(2);

        Assert.Equal(loads + 1, run.Host.Scenes.LoadCount);
        Assert.NotSame(first, run.Player);
        Assert.Equal("playing", GameScene.RunState(run.Host, run.Player));
        Assert.Empty(run.Network().Shown);
    }

    /// <summary>
    /// Different starting counts separate setting from adding: adding three would give 3, 1 and 8,
    /// while the test expects 3 each time.
    /// </summary>
    public static TheoryData<int> LivesBefore => new() { 0, -2, 5 };

    [Theory]
    [MemberData(nameof(LivesBefore))]
    public void The_continue_ad_gives_exactly_three_lives_and_the_run_goes_on_from_resume(int livesBefore)
    {
        using var run = new GameRun();
        var p = run.Player;
        run.StepSeconds(AdPlay.LoadTime);
        run.DieToAnEnemy();
        run.CloseAdWhenAllowed();
        p.Lives = livesBefore;

        run.ScreenButton(p.BGGAMEOVER, "Continue").Click();
        // After 9.1 s the countdown still reads one second and the lives are untouched; one more
        // second takes the ad past its reward point.
        run.StepSeconds(9.1f);
        Assert.Equal(livesBefore, p.Lives);
        Assert.Contains("Reward in 1 s", run.Host.Overlay.VisibleTexts());
        run.StepSeconds(1f);
        Assert.Contains("Reward earned", run.Host.Overlay.VisibleTexts());
        run.CloseAdWhenAllowed();

        Assert.Equal(3, p.Lives);
        Assert.Equal("3", p.LivesText!.Text);
        Assert.False(p.BGGAMEOVER!.ActiveSelf);
        Assert.True(p.CONTROL!.ActiveSelf && p.UI!.ActiveSelf && p.MenuButton!.ActiveSelf && p.BackgroundGO!.ActiveSelf);
        // The game stands still until the player resumes, and the pause panel says how.
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        Assert.NotNull(run.Scene.Find("PausePanel/Hint"));
        float time = run.Host.Clock.Time;
        run.Step(30);
        Assert.Equal(time, run.Host.Clock.Time);

        run.Press(Key.Escape);
        Assert.Null(run.Scene.Find("PausePanel"));
        Assert.Equal(1f, run.Host.Clock.TimeScale);
        run.Step(30);
        // Thirty steps at sixty a second are about 0.5 s of game time, so 0.4 leaves room for
        // rounding.
        Assert.True(run.Host.Clock.Time > time + 0.4f);
        Assert.Equal("playing", GameScene.RunState(run.Host, p));
    }

    [Fact]
    public void A_second_continue_with_the_ad_used_up_pays_nothing_and_tells_the_player()
    {
        using var run = new GameRun();
        var p = run.Player;
        run.StepSeconds(AdPlay.LoadTime);
        run.DieToAnEnemy();
        run.CloseAdWhenAllowed();
        run.ScreenButton(p.BGGAMEOVER, "Continue").Click();
        run.WatchAndClose(10.5f);
        run.Press(Key.Escape);
        Assert.Equal(3, p.Lives);

        // This second death shows an interstitial again, since a replacement was requested at the
        // first; it has to be closed before the Continue button can be tried.
        run.DieToAnEnemy();
        run.CloseAdWhenAllowed();
        run.ScreenButton(p.BGGAMEOVER, "Continue").Click();
        run.Step(2);

        Assert.False(run.Network().IsShowingFullScreenAd);
        Assert.Equal(0, p.Lives);
        Assert.True(p.BGGAMEOVER!.ActiveSelf);
        Assert.Equal(AdsScript.NoAdText, run.Scene.Find("NoAdNotice/Text")?.GetComponent<Glyphcrawl.Engine.UI.TextLabel>()?.Text);
        foreach (string control in new[] { "Continue", "Restart", "Menu", "Quit" })
        {
            Assert.True(run.ScreenButton(p.BGGAMEOVER, control).Visible, control);
        }
        // Eleven seconds is longer than a rewarded ad needs to pay out, so a reward arriving late
        // would show up in the lives.
        run.StepSeconds(11f);
        Assert.Equal(0, p.Lives);
        // The notice goes after a few seconds, though the game's time stands still.
        Assert.Null(run.Scene.Find("NoAdNotice"));
    }

    /// <summary>
    /// Closing from 4 s on, before the reward point, leaves 1000; staying for 10.5 s gives 1000 +
    /// 150. The short case relies on the skip control appearing before the reward is earned.
    /// </summary>
    public static TheoryData<float, int> RewardWatched => new() { { 4f, 1000 }, { 10.5f, 1150 } };

    [Theory]
    [MemberData(nameof(RewardWatched))]
    public void The_score_ad_pays_only_when_watched_to_the_end(float watched, int scoresWin)
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        run.StepSeconds(AdPlay.LoadTime);
        run.Player.ShowRewardPlayer();
        run.Step();
        Assert.True(run.Host.GameHeld);

        run.WatchAndClose(watched);

        Assert.Equal(scoresWin, run.Player.ScoresWin);
        Assert.Equal(scoresWin, run.Host.Settings.GetInt("Scores"));
    }

    [Fact]
    public void The_rewarded_ad_of_its_own_operation_pays_at_once_and_the_other_shows_without_paying()
    {
        using var run = new GameRun(s => s.SetInt("Scores", 1000));
        run.StepSeconds(AdPlay.LoadTime);
        AdsScript ads = run.Ads();
        ads.ShowReward();
        run.WatchAndClose(11f);
        // Watched for 11 s, well past the reward point, this ad still leaves the total at 1000.
        Assert.Equal(1000, run.Player.ScoresWin);

        ads.RequestAndLoadRewardedAd();
        run.StepSeconds(AdPlay.LoadTime);
        ads.ShowRewardedAd();
        // Checked before any frame is stepped, so the payment happens inside the call and does not
        // wait for the ad to be watched.
        Assert.Equal(1150, run.Player.ScoresWin);
        run.Step();
        Assert.True(run.Host.GameHeld);
    }

    [Fact]
    public void Start_up_initialises_the_network_and_asks_for_every_format_with_the_settings_units()
    {
        using var run = new GameRun();
        AdsScript ads = run.Ads();
        AdSettings units = run.Config.AdUnits;
        Assert.Equal(1, run.Network().Initializations);
        Assert.Equal(units.Banner, ads.bannerView!.UnitId);
        Assert.False(ads.bannerView.IsDisplayed);
        Assert.Equal(units.Interstitial, ads.interstitial!.UnitId);
        Assert.Equal(units.Rewarded, ads.rewardedAd!.UnitId);
        Assert.Same(run.PlayerObject.Transform, ads.Player);
        // The rewarded interstitial is read after the load delay because its field stays null
        // until the ad has arrived, whereas the other three can be inspected straight away.
        run.StepSeconds(AdPlay.LoadTime);
        Assert.Equal(units.RewardedInterstitial, ads.rewardedInterstitialAd!.UnitId);
        Assert.Equal(units.Keyword, ads.rewardedInterstitialAd.LastRequest!.Keyword);
        Assert.Null(ads.interstitial.LastRequest!.Keyword);
    }
}
