using Glyphcrawl.Game.Ads;

namespace Glyphcrawl.Game.Player;

/// <summary>The advertising entry points and the two rewards.</summary>
public sealed partial class PlayerScript
{
    private AdsScript? Ads => ADS?.GetComponent<AdsScript>();

    public void ShowBannerPlayer() => Ads?.ShowBanner();

    /// <summary>Shows a loaded interstitial, then starts loading the next one.</summary>
    public void ShowInterstetialPlayer()
    {
        AdsScript? ads = Ads;
        if (ads == null)
        {
            return;
        }
        ads.ShowInterstetial();
        ads.LoadInterstetial();
    }

    public void ShowRewardPlayer() => Ads?.ShowRewardedInterstitialAd();

    /// <summary>The reward of 150 spendable points.</summary>
    public void AddRewardScores()
    {
        DrawScores();
        ScoresWin += 150;
        Settings.SetInt(SettingsKeys.Scores, ScoresWin);
        SetText(ScoresTable, Blank(ScoresWin));
    }

    /// <summary>Raised after a continue: the game stands still until it is resumed, so the screens say how.</summary>
    public event Action? Continued;

    /// <summary>The continue after death: the game screen again and 3 lives; the time scale stays as it is.</summary>
    public void Continue()
    {
        CONTROL?.SetActive(true);
        UI?.SetActive(true);
        MenuButton?.SetActive(true);
        BackgroundGO?.SetActive(true);
        BGGAMEOVER?.SetActive(false);
        Lives = 3;
        DrawLives();
        Continued?.Invoke();
    }

    /// <summary>A new run.</summary>
    public void RestartGame() => Scenes.LoadScene(1);
}
