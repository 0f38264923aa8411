using System.Collections;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The main menu's start-up (the advertising banner, the play button's appearance, the menu camera's
/// character pass) and its direct scene loads.
/// </summary>
public sealed class MenuScript : Behaviour
{
    public SceneObject? play;
    public SceneObject? tutorial;
    public SceneObject? Camera;
    public SceneObject? ADS;

    /// <summary>Seconds of game time before the play button appears.</summary>
    public const float PlayDelay = 1.7f;

    protected override void OnStart()
    {
        ADS?.GetComponent<AdsScript>()?.ShowBanner();
        StartSequence(ButtonSequence());
        if (Camera != null)
        {
            CharacterPassChoice.ApplyStored(Camera, Settings);
        }
    }

    /// <summary>Hides both entries, then shows only the play button after the wait (the tutorial entry stays hidden).</summary>
    private IEnumerator ButtonSequence()
    {
        play?.SetActive(false);
        tutorial?.SetActive(false);
        yield return Wait.Seconds(PlayDelay);
        play?.SetActive(true);
    }

    public void LoadGame() => Scenes.LoadScene(GameSetup.GameIndex);

    public void LoadTutorial() => Scenes.LoadScene(GameSetup.TutorialIndex);

    /// <summary>
    /// The interstitial entry point: show the loaded interstitial, then ask for the next one. Only between
    /// runs: once a run has ended with no full-screen ad since (<see cref="AdPacing"/>); before the first
    /// descent of a session it does nothing, so Play goes straight to the loading screen.
    /// </summary>
    public void StartButtonAD()
    {
        AdPacing pacing = AdPacing.For(Host!);
        if (!pacing.InterstitialDue(Host!.Ads.Shown.Count))
        {
            return;
        }
        if (ADS?.GetComponent<AdsScript>() is AdsScript ads)
        {
            pacing.Shown();
            ads.ShowInterstetial();
            ads.LoadInterstetial();
        }
    }

    /// <summary>Quits the application (the menu's quit button).</summary>
    public void Quit() => Host?.Quit();
}
