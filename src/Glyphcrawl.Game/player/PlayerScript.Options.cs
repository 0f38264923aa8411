using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Game.Player;

/// <summary>The in-game options: each applies its choice at once and stores it.</summary>
public sealed partial class PlayerScript
{
    public void qHigh() => SetQuality(3);

    public void qMiddle() => SetQuality(2);

    public void qLow() => SetQuality(0);

    private void SetQuality(int level)
    {
        Host!.SetQualityLevel(level, applyExpensiveChanges: true);
        Settings.SetInt(SettingsKeys.Quality, level);
    }

    public void SensivityHIGH() => SetSensitivity(9);

    public void SensivityNORMAL() => SetSensitivity(7);

    public void SensivityLOW() => SetSensitivity(5);

    private void SetSensitivity(int value)
    {
        if (fpc != null)
        {
            fpc.LookSensitivityX = value;
            fpc.LookSensitivityY = value;
        }
        Settings.SetInt(SettingsKeys.Sensivity, value);
    }

    /// <summary>Selects the cell renderer (stored under "OLDshaderPref"; the name runs crosswise to its key).</summary>
    public void NEWshaderEnable() => SelectPass(ascii: false, rendering: true, movie: false, artFx: false);

    /// <summary>Selects the console overlay (stored under "NEWshaderPref").</summary>
    public void OldShaderEnable() => SelectPass(ascii: true, rendering: false, movie: false, artFx: false);

    public void dravmokShaderEnable() => SelectPass(ascii: false, rendering: false, movie: true, artFx: false);

    public void brondavellShaderEnable() => SelectPass(ascii: false, rendering: false, movie: false, artFx: true);

    private void SelectPass(bool ascii, bool rendering, bool movie, bool artFx)
    {
        if (Camera?.SceneObject is SceneObject cam)
        {
            SetPass<ASCIIRendering>(cam, rendering);
            SetPass<ASCII>(cam, ascii);
            SetPass<ASCIIShaderMovie>(cam, movie);
            SetPass<AsciiArtFx>(cam, artFx);
        }
        Settings.SetInt(SettingsKeys.NEWshaderPref, ascii ? 1 : 0);
        Settings.SetInt(SettingsKeys.OLDshaderPref, rendering ? 1 : 0);
        Settings.SetInt(SettingsKeys.dravmokshaderPref, movie ? 1 : 0);
        Settings.SetInt(SettingsKeys.brondavellshaderPref, artFx ? 1 : 0);
    }

    public void ControlJoystick() => SelectControls(joystick: true, touch: false, mixed: false);

    public void ControlTouch() => SelectControls(joystick: false, touch: true, mixed: false);

    public void ControlMixed() => SelectControls(joystick: false, touch: false, mixed: true);

    private void SelectControls(bool joystick, bool touch, bool mixed)
    {
        Joystick?.SetActive(joystick);
        Touch?.SetActive(touch);
        Mixed?.SetActive(mixed);
        Settings.SetInt(SettingsKeys.Joystick, joystick ? 1 : 0);
        Settings.SetInt(SettingsKeys.Touch, touch ? 1 : 0);
        Settings.SetInt(SettingsKeys.Mixed, mixed ? 1 : 0);
    }

    public void ControlEffectsON()
    {
        Effects?.SetActive(true);
        Settings.SetInt(SettingsKeys.Effects, 1);
    }

    public void ControlEffectsOFF()
    {
        Effects?.SetActive(false);
        Settings.SetInt(SettingsKeys.Effects, 0);
    }

    public void PostProcessON()
    {
        PostProcess?.SetActive(true);
        Settings.SetInt(SettingsKeys.PostProcess, 1);
    }

    /// <summary>Switches post-processing off by deleting its key (no 0 is stored).</summary>
    public void PostProcessOFF()
    {
        PostProcess?.SetActive(false);
        Settings.DeleteKey(SettingsKeys.PostProcess);
    }
}
