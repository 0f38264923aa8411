using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Ads;

/// <summary>
/// The advertising network of a host: a local stand-in that behaves as a real one. Loads complete
/// later, on a worker thread, after <see cref="LoadDelay"/> seconds and with the chance
/// <see cref="FillRate"/> of being filled; a full-screen ad is shown once and then used up; a shown ad
/// covers the window with a house advertisement until the viewer closes it, and meanwhile holds the
/// game's time and input (as a phone's platform stops an app behind an ad). Every callback and
/// event reaches the game on the main thread, between frames.
/// </summary>
public sealed partial class AdNetwork
{
    private readonly EngineHost _host;
    private readonly Random _fill;
    private readonly List<PendingLoad> _pending = new();
    private readonly List<Action> _deliveries = new();
    private readonly List<Action> _delivering = new();
    private readonly List<BannerView> _banners = new();
    private double _now;
    private long _loads;

    internal AdNetwork(EngineHost host, int? seed)
    {
        _host = host;
        // A stream of its own: whether ads fill must not move the game's random numbers.
        _fill = seed is int s ? new Random(unchecked(s * 31 + 0x5AD)) : new Random();
        _bannerLayer = host.Overlay.AddLayer("ad banners");
        _fullScreenLayer = host.Overlay.AddLayer("full-screen ad");
    }

    /// <summary>False: every load fails (ads are off for this run) and nothing is shown.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The chance, from 0 to 1, that a load is filled.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Seconds of real time between asking for an ad and its load completing.</summary>
    public double LoadDelay { get; set; } = 1.0;

    /// <summary>Seconds an interstitial stays up before it can be closed.</summary>
    public double InterstitialCloseAfter { get; set; } = 5.0;

    /// <summary>Seconds a rewarded ad must be watched to earn its reward.</summary>
    public double RewardAfter { get; set; } = 10.0;

    /// <summary>Seconds after which a rewarded ad can be skipped (closing it then pays nothing).</summary>
    public double RewardedSkipAfter { get; set; } = 3.0;

    /// <summary>
    /// The house advertisements: given the format and the load's number, what it shows. Called on the
    /// network's worker thread, never on the main thread.
    /// </summary>
    public Func<AdFormat, long, AdCreative>? Inventory { get; set; }

    /// <summary>Times the network was initialised.</summary>
    public int Initializations { get; private set; }

    /// <summary>Ad objects made so far, banners included.</summary>
    public int Created { get; private set; }

    /// <summary>Full-screen ads that have covered the window, in order ("format:unit").</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>Loads started and not yet completed.</summary>
    public int LoadsInFlight => _pending.Count;

    private readonly List<string> _shown = new();

    /// <summary>Initialises the network; <paramref name="completed"/> runs between frames.</summary>
    public void Initialize(Action? completed)
    {
        Initializations++;
        if (completed != null)
        {
            Deliver(completed);
        }
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        Created++;
        var banner = new BannerView(this, unitId, size, position, _host.Scene);
        _banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        Created++;
        return new InterstitialAd(this, unitId, _host.Scene);
    }

    public RewardedAd CreateRewarded(string unitId)
    {
        Created++;
        return new RewardedAd(this, unitId, _host.Scene);
    }

    /// <summary>
    /// Loads a rewarded interstitial; <paramref name="loaded"/> runs between frames with the ad and no
    /// error, or with no ad and the error.
    /// </summary>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> loaded)
    {
        Created++;
        var ad = new RewardedInterstitialAd(this, unitId, _host.Scene);
        StartLoad(ad, request, loaded);
    }

    internal void BeginLoad(AdObject ad, AdRequest request)
    {
        if (ad.State is AdState.Destroyed or AdState.Showing or AdState.Loading or AdState.Loaded)
        {
            return;
        }
        StartLoad(ad, request, null);
    }

    private void StartLoad(AdObject ad, AdRequest request, Action<RewardedInterstitialAd?, AdError?>? handOver)
    {
        ad.State = AdState.Loading;
        ad.LastRequest = request;
        ad.Creative = null;
        int generation = ++ad.LoadGeneration;
        long number = ++_loads;
        // Drawn here, on the main thread, in the order loads are asked for: runs repeat with their seeds.
        bool filled = _fill.NextDouble() < FillRate;
        AdError? refused = !Enabled ? new AdError(AdErrorCode.AdsOff, "advertising is off for this run")
            : string.IsNullOrWhiteSpace(ad.UnitId) ? new AdError(AdErrorCode.InvalidUnit, "the ad unit identifier is empty")
            : null;
        AdFormat format = ad.Format;
        Func<AdFormat, long, AdCreative>? inventory = Inventory;
        Task<LoadOutcome> work = Task.Run(() => Fetch(format, number, filled, refused, inventory));
        _pending.Add(new PendingLoad(ad, generation, _now + Math.Max(0, LoadDelay), work, handOver));
    }

    /// <summary>The network's side of a load, on a worker thread.</summary>
    private static LoadOutcome Fetch(AdFormat format, long number, bool filled, AdError? refused, Func<AdFormat, long, AdCreative>? inventory)
    {
        if (refused != null)
        {
            return new LoadOutcome(null, refused);
        }
        if (!filled)
        {
            return new LoadOutcome(null, new AdError(AdErrorCode.NoFill, "no ad to show for this request"));
        }
        try
        {
            return new LoadOutcome(inventory?.Invoke(format, number) ?? new AdCreative(), null);
        }
        catch (Exception e)
        {
            return new LoadOutcome(null, new AdError(AdErrorCode.Internal, e.Message));
        }
    }

    internal void DestroyBanner(BannerView banner)
    {
        if (banner.State == AdState.Destroyed)
        {
            return;
        }
        banner.State = AdState.Destroyed;
        banner.LoadGeneration++;
        _banners.Remove(banner);
        _bannerLayoutDirty = true;
    }

    /// <summary>
    /// The frame boundary, before the frame's first engine moment: completes due loads, runs the ad on
    /// screen, delivers callbacks. Returns true when the game must be held this frame.
    /// </summary>
    internal bool Update(float realDelta)
    {
        _now += realDelta;
        DropBannersOfEndedScenes();
        CompleteDueLoads();
        bool held = UpdatePresentation(realDelta);
        DeliverQueued();
        RefreshBannerLayer();
        return held;
    }

    /// <summary>
    /// A banner belongs to the screen that asked for it: when that scene ends, its banners go too,
    /// instead of hanging over the next scene where nothing can take them down.
    /// </summary>
    private void DropBannersOfEndedScenes()
    {
        Scene? current = _host.Scene;
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            BannerView b = _banners[i];
            if (b.OwnerScene != null && b.OwnerScene != current)
            {
                DestroyBanner(b);
            }
        }
    }

    private void CompleteDueLoads()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingLoad p = _pending[i];
            // The worker's part is tiny; waiting a moment for one that is due keeps runs repeatable.
            if (p.DueAt > _now + 1e-9 || !p.Work.Wait(TimeSpan.FromSeconds(2)))
            {
                continue;
            }
            _pending.RemoveAt(i);
            i--;
            Complete(p, p.Work.Result);
        }
    }

    private void Complete(PendingLoad p, LoadOutcome outcome)
    {
        AdObject ad = p.Ad;
        if (p.Generation != ad.LoadGeneration || ad.State != AdState.Loading)
        {
            // A newer load, or a destroy, overtook this one.
            return;
        }
        if (outcome.Error is AdError error)
        {
            ad.State = AdState.Failed;
            if (error.Code != AdErrorCode.AdsOff)
            {
                _host.Log.Info($"Ad load failed ({ad.Format}, unit \"{ad.UnitId}\"): {error.Message}");
            }
            Run(() => ad.RaiseLoadFailed(error));
            if (p.HandOver != null)
            {
                Run(() => p.HandOver(null, error));
            }
            return;
        }
        ad.State = AdState.Loaded;
        ad.Creative = outcome.Creative;
        if (ad is BannerView)
        {
            _bannerLayoutDirty = true;
        }
        Run(ad.RaiseLoaded);
        if (p.HandOver != null)
        {
            Run(() => p.HandOver((RewardedInterstitialAd)ad, null));
        }
    }

    /// <summary>Queues a callback for the next frame boundary (raised from game code inside a frame).</summary>
    private void Deliver(Action callback) => _deliveries.Add(callback);

    private void DeliverQueued()
    {
        // Callbacks may queue more (a show asked from a reward): those wait for the next boundary.
        _delivering.AddRange(_deliveries);
        _deliveries.Clear();
        foreach (Action a in _delivering)
        {
            Run(a);
        }
        _delivering.Clear();
    }

    /// <summary>Runs game code at the boundary, guarded like every engine callback.</summary>
    private void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _host.Log.Error($"An advertising callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private readonly record struct LoadOutcome(AdCreative? Creative, AdError? Error);

    private sealed record PendingLoad(AdObject Ad, int Generation, double DueAt, Task<LoadOutcome> Work, Action<RewardedInterstitialAd?, AdError?>? HandOver);
}
