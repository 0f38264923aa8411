/*
 * Tests full-screen ads from Show to closing: the countdown, the close control, the reward, the
 * hold on the game and the reasons why Show fails. A test takes an ad from AdTestHost, shows it
 * and steps a frame so that it opens, then reads the drawn texts and acts as the player through
 * Click and Press. Results are checked on the ad, on the Ads service and on the host's clock and
 * input. The stepped seconds add up against the ad's countdown, so a changed step also moves the
 * checks after it.
 */
using System.Numerics;
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;

namespace Glyphcrawl.Engine.Tests.Ads;

/// <summary>Full-screen ads: on the window until closed, shown once, paying only when watched to the end, holding the game meanwhile.</summary>
public sealed class AdShowingTests
{
    [Fact]
    public void An_interstitial_counts_down_and_only_then_offers_its_close_control()
    {
        using var t = new AdTestHost();
        InterstitialAd ad = t.LoadedInterstitial();
        int opened = 0, closed = 0;
        ad.Opened += () => opened++;
        ad.Closed += () => closed++;

        ad.Show();
        Assert.False(ad.IsLoaded());
        t.Step();
        Assert.Equal(1, opened);
        Assert.Contains("Close in 5", t.Texts);
        Assert.Contains("Advertisement", t.Texts);
        Assert.Null(t.CloseControl());

        // After 4.2 s of the 5 s countdown about 0.8 s is left, which the text rounds up to 1. The
        // later 0.8 s completes the 5 s, and the frame stepped after Show comes on top.
        t.StepSeconds(4.2);
        Assert.Contains("Close in 1", t.Texts);
        // Neither a click where the control will be nor Escape closes it early.
        t.Click(new Vector2(0.91f, 0.045f));
        t.Press(Key.Escape);
        Assert.Same(ad, t.Ads.ShowingAd);

        t.StepSeconds(0.8);
        Vector2 close = t.CloseControl() ?? throw new Xunit.Sdk.XunitException("no close control after the countdown: " + string.Join(" | ", t.Texts));
        t.Click(close);
        Assert.Null(t.Ads.ShowingAd);
        Assert.Equal(1, closed);
        Assert.Empty(t.Texts);
        Assert.Equal(AdState.Used, ad.State);
        Assert.Equal(new[] { "Interstitial:unit-i" }, t.Ads.Shown);
    }

    [Fact]
    public void While_an_ad_covers_the_window_the_game_is_held_and_gets_its_time_and_input_back_as_they_were()
    {
        using var t = new AdTestHost();
        InterstitialAd ad = t.LoadedInterstitial();
        // A scale other than 1 and a captured pointer, so that a hold which put back plain
        // defaults instead of the earlier state would fail.
        t.Host.Clock.TimeScale = 0.5f;
        t.Host.Input.PointerCaptured = true;
        float time = t.Host.Clock.Time;
        int frames = t.GameFrames;

        ad.Show();
        t.Step();
        Assert.False(t.Host.Input.PointerCaptured);
        t.Test.Input.Held.KeysHeld.Add(Key.W);
        t.StepSeconds(2);
        // Compared without a tolerance: the clock must not move at all while the ad is up.
        Assert.Equal(time, t.Host.Clock.Time);
        Assert.Equal(frames, t.GameFrames);
        // The scale still reads 0.5 during the ad, so the hold must work without setting it to 0.
        Assert.Equal(0.5f, t.Host.Clock.TimeScale);

        // With the 2 s above this makes 5.1 s, past the 5 s countdown, so Escape now closes the
        // ad.
        t.StepSeconds(3.1);
        t.Press(Key.Escape);
        Assert.Null(t.Ads.ShowingAd);
        Assert.True(t.Host.Input.PointerCaptured);
        Assert.Equal(0.5f, t.Host.Clock.TimeScale);
        // The frame of the closing key is still the ad's; the next one is the game's.
        Assert.Equal(frames + 1, t.GameFrames);
        // One game frame at half speed: with a FrameTime of 0.02 the clock gains 0.01. Four
        // decimals leave room for float rounding.
        Assert.Equal(time + t.Test.FrameTime * 0.5f, t.Host.Clock.Time, 4);
        t.Step(6);
        Assert.Equal(frames + 7, t.GameFrames);
    }

    /// <summary>
    /// Seconds watched before closing, and the rewards due. The ad runs for 10 s, so 9.5 falls just
    /// short and 10.2 just past the end, while 14 checks that staying longer does not pay twice.
    /// The smallest value is 3.5 because the test needs a close control to click.
    /// </summary>
    public static TheoryData<double, int> Watched => new()
    {
        { 3.5, 0 },
        { 9.5, 0 },
        { 10.2, 1 },
        { 14, 1 },
    };

    [Theory]
    [MemberData(nameof(Watched))]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(double closeAfter, int rewards)
    {
        using var t = new AdTestHost();
        RewardedAd ad = t.LoadedRewarded();
        int paid = 0;
        ad.Show(_ => paid++);
        t.Step();
        Assert.Contains("Reward in 10 s", t.Texts);
        t.StepSeconds(closeAfter);
        t.Click(t.CloseControl()!.Value);

        Assert.Null(t.Ads.ShowingAd);
        Assert.Equal(rewards, paid);
        // More frames after closing, to catch a reward that comes late or a second time.
        t.Step(5);
        Assert.Equal(rewards, paid);
    }

    [Fact]
    public void A_rewarded_ad_cannot_be_skipped_in_its_first_seconds()
    {
        using var t = new AdTestHost();
        RewardedAd ad = t.LoadedRewarded();
        ad.Show(_ => { });
        t.StepSeconds(2.5);
        Assert.Null(t.CloseControl());
        t.Press(Key.Escape);
        Assert.Same(ad, t.Ads.ShowingAd);
        // Together with the 2.5 s above this passes 3 s, by which time the skip control must be
        // there; at 2.5 s it must not be.
        t.StepSeconds(0.6);
        Assert.Contains("Skip (no reward) ×", t.Texts);
    }

    [Fact]
    public void A_shown_ad_is_used_up_and_showing_it_again_fails_without_a_reward()
    {
        using var t = new AdTestHost();
        RewardedAd ad = t.LoadedRewarded();
        var failures = new List<AdErrorCode>();
        ad.ShowFailed += e => failures.Add(e.Code);
        int paid = 0;
        ad.Show(_ => paid++);
        t.StepSeconds(10.5);
        t.Press(Key.Escape);
        Assert.Equal(1, paid);

        ad.Show(_ => paid++);
        // The failure is not raised inside Show but by the next step, so the list must still be
        // empty here.
        Assert.Empty(failures);
        t.Step();
        Assert.Equal(new[] { AdErrorCode.AlreadyUsed }, failures);
        Assert.Null(t.Ads.ShowingAd);
        // Longer than the whole 10 s countdown, so a second showing that had started after all
        // would have paid by now.
        t.StepSeconds(11);
        Assert.Equal(1, paid);
        Assert.Single(t.Ads.Shown);
    }

    [Fact]
    public void Showing_before_the_load_has_completed_fails_and_shows_nothing()
    {
        using var t = new AdTestHost();
        InterstitialAd ad = t.Ads.CreateInterstitial("unit-i");
        AdError? failure = null;
        ad.ShowFailed += e => failure = e;
        // No frame is stepped between the load and Show, so the load cannot have completed yet.
        ad.LoadAd(AdRequest.Empty);
        ad.Show();
        t.Step();
        Assert.Equal(AdErrorCode.NotReady, failure?.Code);
        Assert.False(t.Ads.IsShowingFullScreenAd);
        // A refused Show must not leave the game on hold, as there would be no ad to close.
        Assert.False(t.Host.GameHeld);
    }

    [Fact]
    public void An_ad_on_screen_stays_whatever_the_game_does_with_its_reference_or_its_scene()
    {
        using var t = new AdTestHost();
        // The test keeps no reference to the ad, so after the collection and the scene change only
        // the engine's side can be keeping it alive and on screen.
        t.LoadedInterstitial().Show();
        t.Step();
        GC.Collect();
        t.Test.Load(s => s.Create("Other"), "other", 98);
        t.Step(30);
        Assert.NotNull(t.Ads.ShowingAd);
        Assert.True(t.Host.GameHeld);
        Assert.Contains("Advertisement", t.Texts);
    }

    [Fact]
    public void One_ad_at_a_time()
    {
        using var t = new AdTestHost();
        InterstitialAd first = t.LoadedInterstitial();
        InterstitialAd second = t.LoadedInterstitial();
        AdErrorCode? failure = null;
        second.ShowFailed += e => failure = e.Code;
        // Both calls come before any step, so the second must be refused although the first ad has
        // not had a frame yet.
        first.Show();
        second.Show();
        t.Step();
        Assert.Same(first, t.Ads.ShowingAd);
        Assert.Equal(AdErrorCode.AnotherAdShowing, failure);
        // A refused ad stays loaded, unlike a shown one, which is used up.
        Assert.True(second.IsLoaded());
    }
}
