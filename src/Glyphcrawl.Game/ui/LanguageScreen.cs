using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// A screen whose labels exist twice, English and Russian: the language keys "ENG" and "RUS" choose which
/// of each pair is shown. The screen sets its pairs from the keys when it starts (storing English when a
/// key is missing) and when one of its switches runs; it does not follow a switch made on another screen
/// until then.
/// </summary>
public abstract class LanguageScreen : Behaviour
{
    /// <summary>Pairs beyond the screen's own fields (further labels of the same screens).</summary>
    public List<(SceneObject? English, SceneObject? Russian)> MorePairs = new();

    /// <summary>The screen's pairs, English object first.</summary>
    protected abstract IEnumerable<(SceneObject? English, SceneObject? Russian)> Pairs();

    private IEnumerable<(SceneObject? English, SceneObject? Russian)> AllPairs() => Pairs().Concat(MorePairs);

    protected override void OnStart()
    {
        if (Settings.HasKey(SettingsKeys.ENG))
        {
            bool english = Settings.GetInt(SettingsKeys.ENG) == 1;
            foreach ((SceneObject? e, _) in AllPairs())
            {
                e?.SetActive(english);
            }
        }
        else
        {
            ENGtext();
        }
        if (!Settings.HasKey(SettingsKeys.RUS))
        {
            ENGtext();
            return;
        }
        bool russian = Settings.GetInt(SettingsKeys.RUS) == 1;
        foreach ((_, SceneObject? r) in AllPairs())
        {
            r?.SetActive(russian);
        }
    }

    public void ENGtext() => Show(english: true);

    public void RUStext() => Show(english: false);

    private void Show(bool english)
    {
        foreach ((SceneObject? e, SceneObject? r) in AllPairs())
        {
            e?.SetActive(english);
            r?.SetActive(!english);
        }
        Settings.SetInt(SettingsKeys.ENG, english ? 1 : 0);
        Settings.SetInt(SettingsKeys.RUS, english ? 0 : 1);
    }
}
