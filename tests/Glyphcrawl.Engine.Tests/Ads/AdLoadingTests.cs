/*
 * Tests when an ad load completes, on which thread, with which result, and what a throwing
 * callback does to the others. Each test makes its own AdTestHost, asks for ads through its Ads
 * service and then steps frames, because results are delivered between frames and not inside the
 * call. The usual pattern is therefore to check that nothing has arrived, step past
 * AdTestHost.Delay, and check again.
 */
using Glyphcrawl.Engine.Ads;

namespace Glyphcrawl.Engine.Tests.Ads;

/// <summary>Loads: they complete later, on a worker, by the fill rate, and report on the main thread between frames.</summary>
public sealed class AdLoadingTests
{
    [Fact]
    public void A_load_completes_after_its_delay_and_not_inside_the_call_that_asked_for_it()
    {
        using var t = new AdTestHost();
        InterstitialAd ad = t.Ads.CreateInterstitial("unit-i");
        int loaded = 0;
        ad.Loaded += () => loaded++;

        ad.LoadAd(AdRequest.Empty);
        Assert.Equal(AdState.Loading, ad.State);
        // Stops 0.1 s short of the delay; the 0.15 s below then ends 0.05 s past it, so the load
        // is seen on both sides of its due time.
        t.StepSeconds(AdTestHost.Delay - 0.1);
        Assert.False(ad.IsLoaded());
        Assert.Equal(0, loaded);

        t.StepSeconds(0.15);
        Assert.True(ad.IsLoaded());
        Assert.Equal(1, loaded);
        Assert.NotNull(ad.Creative);
    }

    [Fact]
    public void The_network_works_on_a_worker_and_its_callback_runs_on_the_main_thread_between_frames()
    {
        using var t = new AdTestHost();
        int main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so that the NotEqual below fails if Inventory is not
        // called at all.
        int worker = main;
        t.Ads.Inventory = (_, _) =>
        {
            worker = Environment.CurrentManagedThreadId;
            return new AdCreative { Headline = "from the worker" };
        };
        // No thread has the id -1, so a callback that never runs fails the comparison with the
        // main thread.
        int callbackThread = -1;
        RewardedInterstitialAd? delivered = null;
        t.Ads.LoadDelay = 0;

        t.Ads.LoadRewardedInterstitial("unit-ri", AdRequest.WithKeyword("dungeon"), (ad, error) =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            delivered = ad;
            t.Journal.Add($"loaded@{t.Host.Clock.FrameCount}");
        });
        // Even with no delay, nothing comes back inside the call or before the next frame boundary.
        Thread.Sleep(50);
        Assert.Null(delivered);
        // The number is read before stepping and names the boundary where the callback is due. If
        // it is 3, the journal must hold `Probe:frame@2`, `loaded@3` and `Probe:frame@3` in a row.
        long frame = t.Host.Clock.FrameCount;
        t.Step(2);

        Assert.NotEqual(main, worker);
        Assert.Equal(main, callbackThread);
        Assert.Equal("from the worker", delivered!.Creative!.Headline);
        Assert.Equal("dungeon", delivered.LastRequest!.Keyword);
        // At the boundary: after the last frame's behaviours and before the next frame's.
        List<string> journal = t.Journal.Where(e => !e.StartsWith("Probe:", StringComparison.Ordinal) || e.StartsWith("Probe:frame", StringComparison.Ordinal)).ToList();
        int at = journal.IndexOf($"loaded@{frame}");
        // IndexOf gives -1 when the entry is missing, and at 0 there would be no entry before it
        // to compare. The message prints the journal so that a wrong order can be read from the
        // failure.
        Assert.True(at > 0, string.Join(", ", journal));
        Assert.Equal($"Probe:frame@{frame - 1}", journal[at - 1]);
        Assert.Equal($"Probe:frame@{frame}", journal[at + 1]);
    }

    /// <summary>
    /// The columns are the fill rate, the switch, the unit and the expected code, where null stands
    /// for a filled load. Each failing row differs from the first in one value, so that value alone
    /// accounts for its code.
    /// </summary>
    public static TheoryData<double, bool, string, AdErrorCode?> Outcomes => new()
    {
        { 1.0, true, "unit", null },
        { 0.0, true, "unit", AdErrorCode.NoFill },
        { 1.0, false, "unit", AdErrorCode.AdsOff },
        { 1.0, true, " ", AdErrorCode.InvalidUnit },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_fill_rate_the_switch_and_the_unit_decide_every_load(double fillRate, bool enabled, string unit, AdErrorCode? expected)
    {
        using var t = new AdTestHost();
        t.Ads.FillRate = fillRate;
        t.Ads.Enabled = enabled;
        var errors = new List<AdErrorCode?>();
        InterstitialAd i = t.Ads.CreateInterstitial(unit);
        RewardedAd r = t.Ads.CreateRewarded(unit);
        BannerView b = t.Ads.CreateBanner(unit, AdSize.Banner, AdPosition.Top);
        i.LoadFailed += e => errors.Add(e.Code);
        r.LoadFailed += e => errors.Add(e.Code);
        b.LoadFailed += e => errors.Add(e.Code);
        RewardedInterstitialAd? ri = null;
        i.LoadAd(AdRequest.Empty);
        r.LoadAd(AdRequest.Empty);
        b.LoadAd(AdRequest.Empty);
        t.Ads.LoadRewardedInterstitial(unit, AdRequest.WithKeyword("k"), (ad, e) =>
        {
            ri = ad;
            errors.Add(e?.Code);
        });
        t.StepSeconds(AdTestHost.Delay + 0.1);

        bool filled = expected == null;
        Assert.Equal(filled, i.IsLoaded());
        Assert.Equal(filled, r.IsLoaded());
        Assert.Equal(filled, b.IsDisplayed);
        Assert.Equal(filled, ri != null);
        // On a fill the three LoadFailed events stay silent and only the rewarded interstitial's
        // callback adds an entry, a null. On a failure all four add the same code, so the list has
        // four entries.
        Assert.Equal(filled ? new AdErrorCode?[] { null } : new[] { expected, expected, expected, expected }, errors);
        // A failed load must leave the count just as a filled one does.
        Assert.Equal(0, t.Ads.LoadsInFlight);
    }

    /// <summary>
    /// Each call of Outcomes uses a fresh host and writes one character per ad in the order of
    /// creation, so equal strings mean that each of the 24 ads had the same result, not just the
    /// same total. The last two checks rule out strings that agree only because all or none were
    /// filled.
    /// </summary>
    [Fact]
    public void A_half_fill_rate_gives_the_same_outcomes_for_the_same_seed()
    {
        static string Outcomes(int seed)
        {
            using var t = new AdTestHost(seed);
            t.Ads.FillRate = 0.5;
            var ads = Enumerable.Range(0, 24).Select(_ => t.Ads.CreateInterstitial("unit")).ToList();
            ads.ForEach(a => a.LoadAd(AdRequest.Empty));
            t.StepSeconds(AdTestHost.Delay + 0.1);
            return new string(ads.Select(a => a.IsLoaded() ? 'x' : '.').ToArray());
        }

        string first = Outcomes(5);
        Assert.Equal(first, Outcomes(5));
        Assert.Contains('x', first);
        Assert.Contains('.', first);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_ones_still_arrive()
    {
        using var t = new AdTestHost();
        int second = 0;
        // The throwing callback is requested first, so that its exception comes before the
        // delivery that must survive it.
        t.Ads.LoadRewardedInterstitial("a", AdRequest.Empty, (_, _) => throw new InvalidOperationException("broken reward"));
        t.Ads.LoadRewardedInterstitial("b", AdRequest.Empty, (ad, _) => second += ad != null ? 1 : 0);
        t.StepSeconds(AdTestHost.Delay + 0.1);

        Assert.Equal(1, second);
        Assert.Contains(t.Test.LogLines, l => l.Contains("broken reward", StringComparison.Ordinal));
        // Three more steps must give exactly three game frames, which shows that the exception did
        // not stop the game's loop.
        int frames = t.GameFrames;
        t.Step(3);
        Assert.Equal(frames + 3, t.GameFrames);
    }

    [Fact]
    public void Initialise_reports_between_frames()
    {
        using var t = new AdTestHost();
        bool done = false;
        t.Ads.Initialize(() => done = true);
        Assert.False(done);
        t.Step();
        Assert.True(done);
        Assert.Equal(1, t.Ads.Initializations);
    }
}
