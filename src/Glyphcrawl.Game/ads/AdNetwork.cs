namespace Glyphcrawl.Game.Ads;

/// <summary>An ad request: empty, or with one targeting keyword.</summary>
public sealed class AdRequest
{
    public string? Keyword { get; init; }
}

/// <summary>A banner ad object.</summary>
public interface IBannerAd
{
    string UnitId { get; }

    bool IsLoaded { get; }

    bool IsDestroyed { get; }

    void Load(AdRequest request);

    void Destroy();
}

/// <summary>A full-screen ad object (interstitial or rewarded).</summary>
public interface IFullScreenAd
{
    string UnitId { get; }

    void Load(AdRequest request);

    bool IsLoaded();

    void Show();
}

/// <summary>A loaded rewarded interstitial.</summary>
public interface IRewardedInterstitialAd
{
    string UnitId { get; }

    /// <summary>Shows the ad; <paramref name="earned"/> runs when the viewer has earned the reward.</summary>
    void Show(Action earned);
}

/// <summary>
/// What the game needs of an advertising network. Callbacks are delivered on the game's main thread,
/// between frames.
/// </summary>
public interface IAdNetwork
{
    void Initialize(Action completed);

    IBannerAd CreateBanner(string unitId);

    IFullScreenAd CreateInterstitial(string unitId);

    IFullScreenAd CreateRewarded(string unitId);

    void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> loaded);
}

/// <summary>
/// A stand-in network for the desktop and for tests: ads load at once when their unit identifier is
/// set, showing one is recorded, and a rewarded interstitial reports its reward as earned.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly List<string> _shown = new();

    public int Initializations { get; private set; }

    public int BannersCreated { get; private set; }

    /// <summary>Every ad shown, as "format:unit".</summary>
    public IReadOnlyList<string> Shown => _shown;

    public void Initialize(Action completed)
    {
        Initializations++;
        completed();
    }

    public IBannerAd CreateBanner(string unitId)
    {
        BannersCreated++;
        return new Banner(unitId);
    }

    public IFullScreenAd CreateInterstitial(string unitId) => new FullScreen(this, "interstitial", unitId);

    public IFullScreenAd CreateRewarded(string unitId) => new FullScreen(this, "rewarded", unitId);

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> loaded)
    {
        if (string.IsNullOrEmpty(unitId))
        {
            loaded(null, "no ad unit identifier");
            return;
        }
        loaded(new RewardedInterstitial(this, unitId), null);
    }

    private sealed class Banner : IBannerAd
    {
        public Banner(string unitId) => UnitId = unitId;

        public string UnitId { get; }

        public bool IsLoaded { get; private set; }

        public bool IsDestroyed { get; private set; }

        public void Load(AdRequest request) => IsLoaded = !IsDestroyed && !string.IsNullOrEmpty(UnitId);

        public void Destroy()
        {
            IsDestroyed = true;
            IsLoaded = false;
        }
    }

    private sealed class FullScreen : IFullScreenAd
    {
        private readonly SimulatedAdNetwork _network;
        private readonly string _format;
        private bool _loaded;

        public FullScreen(SimulatedAdNetwork network, string format, string unitId)
        {
            _network = network;
            _format = format;
            UnitId = unitId;
        }

        public string UnitId { get; }

        public void Load(AdRequest request) => _loaded = !string.IsNullOrEmpty(UnitId);

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded)
            {
                return;
            }
            _loaded = false;
            _network._shown.Add($"{_format}:{UnitId}");
        }
    }

    private sealed class RewardedInterstitial : IRewardedInterstitialAd
    {
        private readonly SimulatedAdNetwork _network;

        public RewardedInterstitial(SimulatedAdNetwork network, string unitId)
        {
            _network = network;
            UnitId = unitId;
        }

        public string UnitId { get; }

        public void Show(Action earned)
        {
            _network._shown.Add($"rewardedInterstitial:{UnitId}");
            earned();
        }
    }
}
