using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// What each option writes to the settings store, shared by the game's handlers and the menu's: the keys
/// and values that the next game scene and the menu read back.
/// </summary>
public static class StoredOptions
{
    /// <summary>Sound on (1) or off (0); absent counts as on.</summary>
    public const string SoundKey = "Sound";

    /// <summary>Sound volume in percent, 0 to 100; absent counts as 100.</summary>
    public const string VolumeKey = "SoundVolume";

    public const int FullVolume = 100;

    public static void Quality(SettingsStore s, int level) => s.SetInt(SettingsKeys.Quality, level);

    public static void Sensitivity(SettingsStore s, int value) => s.SetInt(SettingsKeys.Sensivity, value);

    /// <summary>The four shader keys, always together, in the order the options write them.</summary>
    public static void CharacterPass(SettingsStore s, bool ascii, bool rendering, bool movie, bool artFx)
    {
        s.SetInt(SettingsKeys.NEWshaderPref, ascii ? 1 : 0);
        s.SetInt(SettingsKeys.OLDshaderPref, rendering ? 1 : 0);
        s.SetInt(SettingsKeys.dravmokshaderPref, movie ? 1 : 0);
        s.SetInt(SettingsKeys.brondavellshaderPref, artFx ? 1 : 0);
    }

    public static void Controls(SettingsStore s, bool joystick, bool touch, bool mixed)
    {
        s.SetInt(SettingsKeys.Joystick, joystick ? 1 : 0);
        s.SetInt(SettingsKeys.Touch, touch ? 1 : 0);
        s.SetInt(SettingsKeys.Mixed, mixed ? 1 : 0);
    }

    public static void Effects(SettingsStore s, bool on) => s.SetInt(SettingsKeys.Effects, on ? 1 : 0);

    /// <summary>Post-processing on stores 1; off deletes the key (no 0 is stored).</summary>
    public static void PostProcess(SettingsStore s, bool on)
    {
        if (on)
        {
            s.SetInt(SettingsKeys.PostProcess, 1);
        }
        else
        {
            s.DeleteKey(SettingsKeys.PostProcess);
        }
    }

    public static void Sound(SettingsStore s, bool on) => s.SetInt(SoundKey, on ? 1 : 0);

    public static void Volume(SettingsStore s, int percent) => s.SetInt(VolumeKey, Math.Clamp(percent, 0, FullVolume));

    public static int StoredVolume(SettingsStore s) => Math.Clamp(s.GetInt(VolumeKey, FullVolume), 0, FullVolume);

    public static bool SoundOn(SettingsStore s) => s.GetInt(SoundKey, 1) == 1;

    /// <summary>The loudness the stored sound options ask for, from 0 to 1.</summary>
    public static float MasterVolume(SettingsStore s) => SoundOn(s) ? StoredVolume(s) / (float)FullVolume : 0f;
}
