using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Ads;

/// <summary>Where an ad object stands. A full-screen ad goes Idle → Loading → Loaded → Showing → Used.</summary>
public enum AdState
{
    Idle,
    Loading,
    Loaded,
    Failed,
    Showing,
    Used,
    Destroyed,
}

/// <summary>
/// Something the network serves. Its events are raised on the game's main thread, between frames,
/// never from inside the call that caused them and never on the network's worker.
/// </summary>
public abstract class AdObject
{
    private protected AdObject(AdNetwork network, AdFormat format, string unitId, Scene? owner)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        OwnerScene = owner;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public AdState State { get; internal set; }

    /// <summary>What the ad shows once loaded; null before.</summary>
    public AdCreative? Creative { get; internal set; }

    /// <summary>The request of the last load.</summary>
    public AdRequest? LastRequest { get; internal set; }

    public event Action? Loaded;

    public event Action<AdError>? LoadFailed;

    internal AdNetwork Network { get; }

    /// <summary>The scene that was running when the object was made.</summary>
    internal Scene? OwnerScene { get; }

    /// <summary>Counts loads, so a completion that arrives after a newer load or a destroy is dropped.</summary>
    internal int LoadGeneration { get; set; }

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseLoadFailed(AdError error) => LoadFailed?.Invoke(error);
}

/// <summary>A banner: displayed at its position once loaded, until destroyed.</summary>
public sealed class BannerView : AdObject
{
    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position, Scene? owner)
        : base(network, AdFormat.Banner, unitId, owner)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded => State == AdState.Loaded;

    public bool IsDestroyed => State == AdState.Destroyed;

    /// <summary>On screen now: loaded and not destroyed.</summary>
    public bool IsDisplayed => State == AdState.Loaded;

    /// <summary>Loads the banner; it is displayed when the load completes. Nothing happens once destroyed.</summary>
    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    /// <summary>Takes the banner off the screen for good and drops a load still on its way.</summary>
    public void Destroy() => Network.DestroyBanner(this);
}

/// <summary>A full-screen ad: loaded once, shown once, then used up.</summary>
public abstract class FullScreenAd : AdObject
{
    private protected FullScreenAd(AdNetwork network, AdFormat format, string unitId, Scene? owner)
        : base(network, format, unitId, owner)
    {
    }

    /// <summary>True while loaded and not yet shown.</summary>
    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>The ad covered the window.</summary>
    public event Action? Opened;

    /// <summary>The viewer closed the ad; the game has its window back.</summary>
    public event Action? Closed;

    /// <summary>Show was asked and the ad could not be shown (not loaded, used up, another ad up).</summary>
    public event Action<AdError>? ShowFailed;

    internal void RaiseOpened() => Opened?.Invoke();

    internal void RaiseClosed() => Closed?.Invoke();

    internal void RaiseShowFailed(AdError error) => ShowFailed?.Invoke(error);
}

/// <summary>A full-screen ad without a reward.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId, Scene? owner)
        : base(network, AdFormat.Interstitial, unitId, owner)
    {
    }

    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    public void Show() => Network.Show(this, null);
}

/// <summary>A full-screen ad that pays a reward when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId, Scene? owner)
        : base(network, AdFormat.Rewarded, unitId, owner)
    {
    }

    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    /// <summary>Shows the ad without asking to hear of the reward.</summary>
    public void Show() => Network.Show(this, null);

    /// <summary>Shows the ad; <paramref name="earned"/> runs if the viewer watches it to the end.</summary>
    public void Show(Action<AdReward>? earned) => Network.Show(this, earned);
}

/// <summary>A rewarded interstitial, handed over by a successful load.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(AdNetwork network, string unitId, Scene? owner)
        : base(network, AdFormat.RewardedInterstitial, unitId, owner)
    {
    }

    /// <summary>Shows the ad; <paramref name="earned"/> runs if the viewer watches it to the end.</summary>
    public void Show(Action<AdReward>? earned) => Network.Show(this, earned);
}
