using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// When the menu's play button may show an interstitial: only once a run has ended (a game over or a win)
/// and no full-screen ad has covered the window since. The very first descent, and a descent after a game
/// over whose own interstitial was just shown, go straight to the loading screen.
/// </summary>
public sealed class AdPacing
{
    private int _shownAtRunEnd = -1;

    public static AdPacing For(EngineHost host) => host.Services.Get<AdPacing>();

    /// <summary>Notes that a run has just ended, with the full-screen ads shown so far.</summary>
    public void RunEnded(int adsShown) => _shownAtRunEnd = adsShown;

    /// <summary>A run has ended and no full-screen ad has been shown since.</summary>
    public bool InterstitialDue(int adsShown) => _shownAtRunEnd >= 0 && adsShown <= _shownAtRunEnd;

    /// <summary>The interstitial has been asked for: none again until the next run ends.</summary>
    public void Shown() => _shownAtRunEnd = -1;
}
