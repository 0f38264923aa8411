/*
 * Runs the ad network headlessly under fixed timings, so that ad tests can count frames and read
 * the overlay. The constructor builds the host, sets the network's timings, loads a scene with a
 * probe and steps once, so a test begins with the scene already running. Tests then move time with
 * the step methods, feed input through the held state, and look at overlay texts or the journal
 * for the outcome. Disposing it disposes the inner host.
 */
using System.Numerics;
using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Tests.Core;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Ads;

/// <summary>A headless host with one scene whose probe notes every frame, and the ad network set to known timings.</summary>
internal sealed class AdTestHost : IDisposable
{
    public const double Delay = 0.5;

    public AdTestHost(int seed = 1)
    {
        Test = new TestHost(new HostOptions { RngSeed = seed });
        Ads.LoadDelay = Delay;
        Ads.FillRate = 1;
        Ads.InterstitialCloseAfter = 5;
        Ads.RewardAfter = 10;
        Ads.RewardedSkipAfter = 3;
        Test.Load(s => s.Create("Probe").AddComponent(new Probe { Journal = Journal }));
        Test.Step();
    }

    public TestHost Test { get; }

    public EngineHost Host => Test.Host;

    public AdNetwork Ads => Host.Ads;

    /// <summary>
    /// The initializer runs before the constructor body, so the probe made there already has this
    /// journal to write to.
    /// </summary>
    public Journal Journal { get; } = new();

    public int GameFrames => Journal.Count(e => e.StartsWith("Probe:frame", StringComparison.Ordinal));

    public void Step(int frames = 1) => Test.Step(frames);

    public void StepSeconds(double seconds) => Test.StepSeconds((float)seconds);

    /// <summary>Holds a key for one frame.</summary>
    public void Press(Key key)
    {
        Test.Input.Held.KeysHeld.Add(key);
        Step();
        // The second frame shows the key up, so a later press of the same key starts from a
        // released state.
        Test.Input.Held.KeysHeld.Remove(key);
        Step();
    }

    /// <summary>Clicks at a point of the screen given in fractions.</summary>
    public void Click(Vector2 at)
    {
        // Fractions become pixels here: (0.5, 0.5) on a 1280 by 720 screen is (640, 360).
        Test.Input.Held.PointerPosition = at * new Vector2(Host.ScreenWidth, Host.ScreenHeight);
        Test.Input.Held.PointerHeld[0] = true;
        Step();
        Test.Input.Held.PointerHeld[0] = false;
        Step();
    }

    /// <summary>Where the close (or skip) control of the ad on screen is, if it is drawn.</summary>
    public Vector2? CloseControl()
    {
        foreach (Glyphcrawl.Engine.UI.OverlayLayer layer in Host.Overlay.Layers)
        {
            foreach (Glyphcrawl.Engine.UI.OverlayItem item in layer.Items)
            {
                if (item.Shape == Glyphcrawl.Engine.UI.OverlayShape.Text && item.Text.EndsWith('×'))
                {
                    // The centre of the first match in layer order is returned; null means no text
                    // ends in the sign.
                    return item.Position + item.Size / 2;
                }
            }
        }
        return null;
    }

    public IReadOnlyList<string> Texts => Host.Overlay.VisibleTexts().ToList();

    public InterstitialAd LoadedInterstitial()
    {
        InterstitialAd ad = Ads.CreateInterstitial("unit-i");
        ad.LoadAd(AdRequest.Empty);
        // The wait is 0.5 + 0.05 = 0.55 seconds, which carries the clock past the load delay
        // instead of just onto it.
        StepSeconds(Delay + 0.05);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    public RewardedAd LoadedRewarded()
    {
        RewardedAd ad = Ads.CreateRewarded("unit-r");
        ad.LoadAd(AdRequest.Empty);
        StepSeconds(Delay + 0.05);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    public void Dispose() => Test.Dispose();
}
