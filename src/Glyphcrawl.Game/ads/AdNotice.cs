using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.Ads;

/// <summary>
/// A short message to the player about an ad (none available): shown for a few seconds of real time,
/// so it also goes away on a screen where the game's time stands still.
/// </summary>
public sealed class AdNotice : Behaviour
{
    public TextLabel? Label;

    public float Seconds = 4f;

    private float _left;

    public void Show(string text) => Show(text, text);

    /// <summary>Shows the text in the player's language (by the "RUS" key, as the screens are switched).</summary>
    public void Show(string english, string russian)
    {
        string text = Settings.GetInt(SettingsKeys.RUS, 0) == 1 ? russian : english;
        if (Label != null)
        {
            Label.Text = text;
        }
        _left = Seconds;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0)
        {
            SceneObject.SetActive(false);
        }
    }
}
