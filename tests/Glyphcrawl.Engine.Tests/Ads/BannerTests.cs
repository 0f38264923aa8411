/*
 * Follows a banner through loading, display and removal, by way of the network's banner area and
 * count. Each test makes its own host, requests a banner, and steps past the load delay before
 * judging the result. Removal is tried from both sides: by destroying the banner, and by loading
 * another scene.
 */
using Glyphcrawl.Engine.Ads;

namespace Glyphcrawl.Engine.Tests.Ads;

/// <summary>Banners: on screen at the top while loaded, until destroyed or their scene ends.</summary>
public sealed class BannerTests
{
    [Fact]
    public void A_banner_shows_at_the_top_once_loaded_and_goes_when_destroyed()
    {
        using var t = new AdTestHost();
        BannerView banner = t.Ads.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        t.Step();
        Assert.Null(t.Ads.TopBannerArea);

        banner.LoadAd(AdRequest.Empty);
        t.StepSeconds(AdTestHost.Delay + 0.05);
        var (at, size) = t.Ads.TopBannerArea ?? throw new Xunit.Sdk.XunitException("no banner displayed");
        Assert.Equal(0f, at.Y);
        // The area is in fractions of the screen, so a centred banner has its middle at 0.5. The
        // height expected below comes to 50 / 640, about 0.078.
        Assert.Equal(0.5f, at.X + size.X / 2, 3);
        // The standard size, in proportion to a 720-pixel-high screen.
        Assert.Equal(50 * 720 / 640f / 720f, size.Y, 3);
        Assert.Contains("Ad", t.Texts);
        // Unlike an ad that takes over the screen, a banner must leave the game running.
        Assert.False(t.Host.GameHeld);

        banner.Destroy();
        t.Step();
        Assert.Null(t.Ads.TopBannerArea);
        Assert.Empty(t.Texts);
        Assert.True(banner.IsDestroyed);
    }

    [Fact]
    public void A_banner_destroyed_while_loading_never_shows()
    {
        using var t = new AdTestHost();
        BannerView banner = t.Ads.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Empty);
        t.Step();
        // The banner goes while its request is still pending, so the wait that follows covers the
        // moment the ad would have arrived.
        banner.Destroy();
        t.StepSeconds(AdTestHost.Delay + 0.2);
        Assert.False(banner.IsDisplayed);
        Assert.Equal(0, t.Ads.BannersDisplayed);
        // A new request after destruction must not bring the banner back.
        banner.LoadAd(AdRequest.Empty);
        t.StepSeconds(AdTestHost.Delay + 0.2);
        Assert.Equal(0, t.Ads.BannersDisplayed);
    }

    [Fact]
    public void The_banners_of_an_ended_scene_go_with_it()
    {
        using var t = new AdTestHost();
        BannerView banner = t.Ads.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Empty);
        t.StepSeconds(AdTestHost.Delay + 0.05);
        Assert.Equal(1, t.Ads.BannersDisplayed);

        t.Test.Load(s => s.Create("Next"), "next", 97);
        t.Step();
        Assert.Equal(0, t.Ads.BannersDisplayed);
        Assert.True(banner.IsDestroyed);
    }
}
