using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Reliability;

/// <summary>A full-screen ad, dealt with as a player does: watched to the end for its reward, or closed as soon as the ad allows.</summary>
public sealed partial class SoakDriver
{
    /// <summary>Share of rewarded ads watched to the end (the rest are skipped once the ad allows).</summary>
    public double WatchShare { get; set; } = 0.8;

    /// <summary>What the driver was doing when an ad came up: the kill runs journal it.</summary>
    public string Doing { get; internal set; } = "play";

    private IEnumerable DealWithAd()
    {
        LetGoOfEverything();
        yield return Until(() => Host!.Ads.ShowingAd != null, 10);
        FullScreenAd? ad = Host!.Ads.ShowingAd;
        if (ad == null)
        {
            yield break;
        }
        bool rewarded = ad.Format != AdFormat.Interstitial;
        PlayerScript? player = Player;
        bool overWin = player?.BGWIN is { ActiveSelf: true };
        bool overDeath = player?.BGGAMEOVER is { ActiveSelf: true };
        bool watch = rewarded && Rng.NextDouble() < WatchShare;
        AdNetwork ads = Host.Ads;
        double until = watch ? ads.RewardAfter : rewarded ? ads.RewardedSkipAfter : ads.InterstitialCloseAfter;
        until += Rng.Next(0, 40) / 60.0;
        string was = Doing;
        if (watch && overWin)
        {
            Doing = "ad reward";
        }
        yield return Until(() => ads.ShowingAd != ad || ads.ShowingFor >= until, (int)(until * 60) + 120);
        if (ads.ShowingAd != ad)
        {
            Tally.Fail(Frame, $"the {ad.Format} ad went away by itself");
            Doing = was;
            yield break;
        }
        for (int attempt = 0; attempt < 3 && ads.ShowingAd == ad; attempt++)
        {
            switch (Rng.Next(3))
            {
                case 0:
                    yield return Tap(Key.Escape);
                    break;
                case 1 when watch || !rewarded:
                    yield return Tap(Key.Enter);
                    break;
                default:
                    // The close control at the top right (the skip control is wider).
                    yield return ClickAt(watch || !rewarded ? new Vector2(0.91f, 0.045f) : new Vector2(0.86f, 0.045f));
                    break;
            }
        }
        if (ads.ShowingAd == ad)
        {
            Tally.Fail(Frame, $"the {ad.Format} ad does not close");
            Doing = was;
            yield break;
        }
        Tally.Event(rewarded ? (watch ? "rewarded ad watched" : "rewarded ad skipped") : "interstitial");
        // The reward is paid between frames after the close.
        yield return Frames(3);
        Doing = was;
        if (!watch)
        {
            yield break;
        }
        if (overWin && player != null)
        {
            ExpectedScores += 150;
            // The run the ad was watched in (a new run started meanwhile has not read the bank yet).
            if (!ReferenceEquals(Player, player) || player.ScoresWin == ExpectedScores)
            {
                Tally.Event("ad reward");
            }
            else
            {
                Tally.Fail(Frame, $"after the rewarded ad the spendable score is {player.ScoresWin}, not {ExpectedScores}");
                ExpectedScores = player.ScoresWin;
            }
        }
        else if (overDeath && ReferenceEquals(Player, player) && player is PlayerScript dead)
        {
            if (dead.BGGAMEOVER is { ActiveSelf: false } && dead.Lives == 3)
            {
                Tally.Event("continue");
            }
            else
            {
                Tally.Fail(Frame, $"the rewarded ad on the game-over screen did not continue the run (lives {dead.Lives})");
            }
        }
    }
}
