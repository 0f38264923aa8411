/*
 * Checks the banner's life in the game scene and the settings that decide whether ads run at all.
 * The banner tests show and destroy it through the ad script, the player or the end screen's
 * button, then step frames so that loading and layout catch up before they look. The settings
 * tests run GameSetup.Configure on a host with a captured log, or parse bytes directly, and
 * compare the outcome with the network's state. A settings file that cannot be used must leave the
 * game running with ads off and one log line saying why.
 */
using System.Text;
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Content;
using Glyphcrawl.Game.Tests.Player;

namespace Glyphcrawl.Game.Tests.Ads;

/// <summary>The banner in the game scene, and the settings that switch the ads on or off.</summary>
[Collection(GameRun.Collection)]
public sealed class BannerAndSettingsTests
{
    [Fact]
    public void Two_ShowBanner_calls_make_two_banners_and_DestroyBanner_takes_down_only_the_second()
    {
        using var run = new GameRun();
        AdsScript ads = run.Ads();
        ads.ShowBanner();
        BannerView first = ads.bannerView!;
        ads.ShowBanner();
        BannerView second = ads.bannerView!;
        // Each call puts a new view in the field and leaves the earlier one up, so DestroyBanner,
        // which works through the field, reaches just the latest.
        Assert.NotSame(first, second);
        run.StepSeconds(AdPlay.LoadTime);
        Assert.Equal(2, run.Network().BannersDisplayed);

        ads.DestroyBanner();
        run.Step();

        Assert.True(second.IsDestroyed);
        Assert.True(first.IsDisplayed);
        Assert.Equal(1, run.Network().BannersDisplayed);
    }

    [Fact]
    public void The_hud_moves_clear_of_the_banner_while_it_is_up()
    {
        using var run = new GameRun();
        Widget keyIcon = run.Player.KeyWhite!.GetComponent<ImageWidget>()!;
        Widget lives = run.Player.LivesText!;
        // The resting heights are taken before any banner exists, as the reference for both the
        // move and the return.
        float keyHome = keyIcon.Position.Y;
        float livesHome = lives.Position.Y;

        run.Player.ShowBannerPlayer();
        run.StepSeconds(AdPlay.LoadTime);
        var (at, size) = run.Network().TopBannerArea!.Value;
        // Y grows downwards here, so the banner's lower edge is its top plus its height, and the
        // icon has to start at or below that.
        Assert.True(keyIcon.Position.Y >= at.Y + size.Y, $"key icon at {keyIcon.Position.Y}, banner down to {at.Y + size.Y}");
        // The lives label is expected to keep its exact place, so the layout moves what the banner
        // would cover and not the whole display.
        Assert.Equal(livesHome, lives.Position.Y);
        Assert.False(run.Host.GameHeld);

        run.Ads().DestroyBanner();
        run.Step(2);
        Assert.Equal(keyHome, keyIcon.Position.Y);
    }

    [Fact]
    public void The_end_of_run_screens_banner_button_shows_and_hides_the_banner()
    {
        using var run = new GameRun();
        // Dying before anything has loaded keeps an interstitial from covering the end screen, so
        // the button can be tested by itself.
        run.DieToAnEnemy();
        run.Step();
        Button button = run.ScreenButton(run.Player.BGGAMEOVER, "Banner");
        Assert.Equal(BannerToggle.ShowText, button.Label);

        button.Click();
        run.StepSeconds(AdPlay.LoadTime);
        Assert.Equal(1, run.Network().BannersDisplayed);
        Assert.Equal(BannerToggle.HideText, button.Label);

        button.Click();
        run.Step();
        Assert.Equal(0, run.Network().BannersDisplayed);
        Assert.Equal(BannerToggle.ShowText, button.Label);
    }

    [Fact]
    public void With_ads_off_the_screens_offer_no_ad_and_death_shows_none()
    {
        using var run = new GameRun(noAds: true);
        Assert.False(run.Network().Enabled);
        Assert.Null(run.Player.BGGAMEOVER!.FindChild("Continue"));
        Assert.Null(run.Player.BGGAMEOVER.FindChild("Banner"));
        Assert.Null(run.Player.BGWIN!.FindChild("Reward"));
        // Restart must still be there; otherwise the missing ad buttons could simply mean that the
        // screen was never filled.
        Assert.NotNull(run.Player.BGGAMEOVER.FindChild("Restart"));
        // Waiting out the load delay rules out the other reason for a death without an ad, namely
        // that none had loaded yet.
        run.StepSeconds(AdPlay.LoadTime);

        run.DieToAnEnemy();
        run.Step(3);
        Assert.Empty(run.Network().Shown);
        Assert.False(run.Host.GameHeld);
        Assert.Null(run.Ads().rewardedInterstitialAd);
    }

    /// <summary>
    /// Each row pairs a file's content, null for no file, with a text the log line must hold. Where
    /// a single member is wrong, that text is its quoted name: a fillRate of 2 has to be reported
    /// as "fillRate", and a file without a keyword as "keyword".
    /// </summary>
    public static TheoryData<string?, string> BrokenFiles => new()
    {
        { null, "the file is missing" },
        { "{ \"banner\": ", "" },
        { "[1, 2]", "one JSON object" },
        { "{ \"banner\": \"b\", \"interstitial\": \"i\", \"rewarded\": \"r\", \"rewardedInterstitial\": \"ri\" }", "\"keyword\"" },
        { "{ \"banner\": \"\", \"interstitial\": \"i\", \"rewarded\": \"r\", \"rewardedInterstitial\": \"ri\", \"keyword\": \"k\" }", "\"banner\"" },
        { "{ \"banner\": 5, \"interstitial\": \"i\", \"rewarded\": \"r\", \"rewardedInterstitial\": \"ri\", \"keyword\": \"k\" }", "\"banner\"" },
        { "{ \"banner\": \"b\", \"interstitial\": \"i\", \"rewarded\": \"r\", \"rewardedInterstitial\": \"ri\", \"keyword\": \"k\", \"fillRate\": 2 }", "\"fillRate\"" },
        { "{ \"banner\": \"b\", \"interstitial\": \"i\", \"rewarded\": \"r\", \"rewardedInterstitial\": \"ri\", \"keyword\": \"k\", \"loadDelaySeconds\": \"soon\" }", "\"loadDelaySeconds\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_or_broken_settings_file_is_logged_and_turns_the_ads_off(string? content, string reason)
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("glyphcrawl-ads");
        try
        {
            if (content != null)
            {
                File.WriteAllText(Path.Combine(dir.FullName, AdSettings.FileName), content, Encoding.UTF8);
            }
            var lines = new List<string>();
            // The host is disposed at the end of the try block, before the finally deletes the
            // folder.
            using var host = new EngineHost(new HostOptions { LogToStandardError = false, LogListener = (_, l) => lines.Add(l) });
            var config = new GameConfig { AssetsDirectory = dir.FullName };

            GameSetup.Configure(host, config);

            Assert.False(host.Ads.Enabled);
            Assert.False(config.AdUnits.Usable);
            // Assert.Single fails on none and on several, so the problem must be reported exactly
            // once, with the full path and the reason in the same line.
            string line = Assert.Single(lines, l => l.Contains("Ads are off", StringComparison.Ordinal));
            Assert.Contains(Path.Combine(dir.FullName, AdSettings.FileName), line, StringComparison.Ordinal);
            Assert.Contains(reason, line, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_settings_file_saved_with_a_byte_order_mark_is_read()
    {
        // GetBytes does not write a byte order mark, so the preamble is put in front by hand, and
        // Parse gets the bytes as they would lie on disk.
        byte[] json = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(
            "{ \"banner\": \"b\", \"interstitial\": \"i\", \"rewarded\": \"r\", \"rewardedInterstitial\": \"ri\", \"keyword\": \"k\", \"fillRate\": 0.25, \"loadDelaySeconds\": 3 }")).ToArray();
        AdSettings s = AdSettings.Parse(json);
        Assert.True(s.Usable);
        Assert.Equal(("b", "i", "r", "ri", "k", 0.25, 3.0), (s.Banner, s.Interstitial, s.Rewarded, s.RewardedInterstitial, s.Keyword, s.FillRate, s.LoadDelaySeconds));
    }

    [Fact]
    public void The_shipped_settings_name_four_units_and_a_keyword_and_set_the_network()
    {
        var lines = new List<string>();
        using var host = new EngineHost(new HostOptions { LogToStandardError = false, LogListener = (_, l) => lines.Add(l) });
        // An unchanged configuration points at the shipped assets, so this test fails if the real
        // settings file is broken.
        var config = new GameConfig();
        GameSetup.Configure(host, config);

        AdSettings s = config.AdUnits;
        Assert.True(s.Usable);
        // Four distinct values mean that no two ad formats share a unit.
        Assert.Equal(4, new[] { s.Banner, s.Interstitial, s.Rewarded, s.RewardedInterstitial }.Distinct().Count());
        Assert.False(string.IsNullOrWhiteSpace(s.Keyword));
        Assert.True(host.Ads.Enabled);
        Assert.Equal(s.FillRate, host.Ads.FillRate);
        Assert.Equal(s.LoadDelaySeconds, host.Ads.LoadDelay);
        Assert.DoesNotContain(lines, l => l.Contains("Ads are off", StringComparison.Ordinal));
    }
}
