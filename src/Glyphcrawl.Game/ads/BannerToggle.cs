using Glyphcrawl.Engine.Ads;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// One button for the banner: shows it through the player's banner entry point, or takes it down
/// again; its caption says which it will do, in the player's language.
/// </summary>
public sealed class BannerToggle : Behaviour
{
    public const string ShowText = "Show an ad banner";
    public const string HideText = "Hide the ad banner";
    public const string ShowTextRUS = "Показать рекламный баннер";
    public const string HideTextRUS = "Скрыть рекламный баннер";

    public PlayerScript? Player;

    private Button? _button;

    protected override void OnStart()
    {
        _button = GetComponent<Button>();
        if (_button != null)
        {
            _button.OnClick = Toggle;
        }
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    public void Toggle()
    {
        if (BannerUp)
        {
            Ads?.DestroyBanner();
        }
        else
        {
            Player?.ShowBannerPlayer();
        }
        Refresh();
    }

    private AdsScript? Ads => Player?.ADS?.GetComponent<AdsScript>();

    /// <summary>The held banner is on screen or on its way.</summary>
    private bool BannerUp => Ads?.bannerView is { State: AdState.Loading or AdState.Loaded };

    private void Refresh()
    {
        if (_button != null)
        {
            bool russian = Settings.GetInt(SettingsKeys.RUS, 0) == 1;
            _button.Label = BannerUp ? (russian ? HideTextRUS : HideText) : (russian ? ShowTextRUS : ShowText);
        }
    }
}
