using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// Holds the network's ad objects of the scene and offers the request and show operations; rewards are
/// paid to the player's behaviour.
/// </summary>
public sealed class AdsScript : Behaviour
{
    public IBannerAd? bannerView;
    public IFullScreenAd? interstitial;
    public IFullScreenAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;
    public Transform? Player;

    /// <summary>The advertising network (scene value).</summary>
    public IAdNetwork Network = new SimulatedAdNetwork();

    /// <summary>Ad unit identifiers and keyword (scene value, from the advertising settings).</summary>
    public AdSettings Units = new();

    protected override void OnStart()
    {
        Network.Initialize(static () => { });
        RequestBanner();
        RequestInterstitial();
        RequestReward();
        RequestAndLoadRewardedInterstitialAd();
        Player = Scene.FindWithTag(GameTags.Player)?.Transform;
    }

    public void RequestBanner() => bannerView = Network.CreateBanner(Units.Banner);

    public void ShowBanner()
    {
        RequestBanner();
        bannerView?.Load(new AdRequest());
    }

    public void DestroyBanner() => bannerView?.Destroy();

    public void RequestInterstitial()
    {
        interstitial = Network.CreateInterstitial(Units.Interstitial);
        interstitial.Load(new AdRequest());
    }

    public void LoadInterstetial() => RequestInterstitial();

    public void ShowInterstetial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
        else
        {
            RequestInterstitial();
        }
    }

    public void RequestReward()
    {
        rewardedAd = Network.CreateRewarded(Units.Rewarded);
        rewardedAd.Load(new AdRequest());
    }

    public void RequestAndLoadRewardedAd() => RequestReward();

    public void ShowReward()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
        }
        else
        {
            RequestReward();
        }
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd == null)
        {
            return;
        }
        rewardedAd.Show();
        PlayerScript?.AddRewardScores();
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        var request = new AdRequest { Keyword = Units.Keyword };
        Network.LoadRewardedInterstitial(Units.RewardedInterstitial, request, (ad, error) =>
        {
            if (error == null && ad != null)
            {
                rewardedInterstitialAd = ad;
            }
        });
    }

    public void ShowRewardedInterstitialAd() =>
        rewardedInterstitialAd?.Show(() => PlayerScript?.AddRewardScores());

    public void DEADShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd != null)
        {
            rewardedInterstitialAd.Show(() => PlayerScript?.Continue());
        }
        else
        {
            Scenes.LoadScene(1);
        }
    }

    private PlayerScript? PlayerScript => Player?.SceneObject.GetComponent<PlayerScript>();
}
