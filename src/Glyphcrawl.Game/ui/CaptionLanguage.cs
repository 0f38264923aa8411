using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Which caption of a language pair shows, by the rule of the HUD's captions: with "RUS" stored, the
/// English one when "ENG" is 1 and the Russian one when "RUS" is 1; with no "RUS" stored, English.
/// </summary>
public static class CaptionLanguage
{
    public static bool English(SettingsStore settings) => !settings.HasKey(SettingsKeys.RUS) || settings.GetInt(SettingsKeys.ENG, 0) == 1;

    public static bool Russian(SettingsStore settings) => settings.HasKey(SettingsKeys.RUS) && settings.GetInt(SettingsKeys.RUS) == 1;

    /// <summary>For a single text that has no twin: Russian only when the Russian caption shows and the English one does not.</summary>
    public static bool RussianOnly(SettingsStore settings) => Russian(settings) && !English(settings);
}
