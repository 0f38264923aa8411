using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// Holds the scene's ad objects and offers the request and show operations; rewards are paid to the
/// player's behaviour. Every request replaces the held object of its format; the rewarded
/// interstitial is loaded once, at start-up, and kept after it has been shown.
/// </summary>
public sealed class AdsScript : Behaviour
{
    public const string NoAdText = "No ad is available right now.";
    public const string NoAdTextRUS = "Сейчас нет доступной рекламы.";

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public RewardedInterstitialAd? rewardedInterstitialAd;
    public Transform? Player;

    /// <summary>Ad unit identifiers and keyword (scene value, from the advertising settings).</summary>
    public AdSettings Units = AdSettings.Off;

    /// <summary>Where the player is told that an ad could not be shown (scene value; optional).</summary>
    public AdNotice? NoAdNotice;

    private AdNetwork Network => (Host ?? throw new InvalidOperationException("AdsScript is not in a running scene")).Ads;

    protected override void OnStart()
    {
        Network.Initialize(static () => { });
        RequestBanner();
        RequestInterstitial();
        RequestReward();
        RequestAndLoadRewardedInterstitialAd();
        Player = Scene.FindWithTag(GameTags.Player)?.Transform;
    }

    /// <summary>A new banner object, not loaded, so not displayed; the previous one is left as it is.</summary>
    public void RequestBanner() => bannerView = Network.CreateBanner(Units.Banner, AdSize.Banner, AdPosition.Top);

    public void ShowBanner()
    {
        RequestBanner();
        bannerView!.LoadAd(AdRequest.Empty);
    }

    public void DestroyBanner() => bannerView?.Destroy();

    public void RequestInterstitial()
    {
        interstitial = Network.CreateInterstitial(Units.Interstitial);
        interstitial.LoadAd(AdRequest.Empty);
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
        rewardedAd.LoadAd(AdRequest.Empty);
    }

    public void RequestAndLoadRewardedAd() => RequestReward();

    /// <summary>Shows a loaded rewarded ad; no reward is paid for it.</summary>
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

    /// <summary>Shows the held rewarded ad and pays the 150 points at once, without waiting for the ad.</summary>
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
        Network.LoadRewardedInterstitial(Units.RewardedInterstitial, AdRequest.WithKeyword(Units.Keyword), (ad, error) =>
        {
            if (error == null && ad != null)
            {
                rewardedInterstitialAd = ad;
                ad.ShowFailed += _ => NoAdNotice?.Show(NoAdText, NoAdTextRUS);
            }
        });
    }

    /// <summary>The rewarded interstitial for 150 points, paid when it has been watched to the end.</summary>
    public void ShowRewardedInterstitialAd() =>
        rewardedInterstitialAd?.Show(_ => PlayerScript?.AddRewardScores());

    /// <summary>The continue after death, paid when the ad has been watched to the end; a new run when no ad was loaded.</summary>
    public void DEADShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd != null)
        {
            rewardedInterstitialAd.Show(_ => PlayerScript?.Continue());
        }
        else
        {
            Scenes.LoadScene(1);
        }
    }

    private PlayerScript? PlayerScript => Player?.SceneObject.GetComponent<PlayerScript>();
}
