using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Game.Player;

/// <summary>The in-game options: each applies its choice at once and stores it.</summary>
public sealed partial class PlayerScript : IOptionHandlers
{
    public void qHigh() => SetQuality(3);

    public void qMiddle() => SetQuality(2);

    public void qLow() => SetQuality(0);

    private void SetQuality(int level)
    {
        Host!.SetQualityLevel(level, applyExpensiveChanges: true);
        StoredOptions.Quality(Settings, level);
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
        StoredOptions.Sensitivity(Settings, value);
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
            CharacterPassChoice.Select(cam, ascii, rendering, movie, artFx);
        }
        StoredOptions.CharacterPass(Settings, ascii, rendering, movie, artFx);
    }

    public void ControlJoystick() => SelectControls(joystick: true, touch: false, mixed: false);

    public void ControlTouch() => SelectControls(joystick: false, touch: true, mixed: false);

    public void ControlMixed() => SelectControls(joystick: false, touch: false, mixed: true);

    private void SelectControls(bool joystick, bool touch, bool mixed)
    {
        Joystick?.SetActive(joystick);
        Touch?.SetActive(touch);
        Mixed?.SetActive(mixed);
        StoredOptions.Controls(Settings, joystick, touch, mixed);
    }

    public void ControlEffectsON()
    {
        Effects?.SetActive(true);
        StoredOptions.Effects(Settings, true);
    }

    public void ControlEffectsOFF()
    {
        Effects?.SetActive(false);
        StoredOptions.Effects(Settings, false);
    }

    public void PostProcessON()
    {
        PostProcess?.SetActive(true);
        StoredOptions.PostProcess(Settings, true);
    }

    /// <summary>Switches post-processing off by deleting its key (no 0 is stored).</summary>
    public void PostProcessOFF()
    {
        PostProcess?.SetActive(false);
        StoredOptions.PostProcess(Settings, false);
    }

    /// <summary>Sound on: the stored volume is heard again at once.</summary>
    public void SoundON() => SetSound(true);

    /// <summary>Sound off: everything falls silent at once; the volume is kept for when it comes back on.</summary>
    public void SoundOFF() => SetSound(false);

    private void SetSound(bool on)
    {
        StoredOptions.Sound(Settings, on);
        Host!.Audio.MasterVolume = StoredOptions.MasterVolume(Settings);
    }

    /// <summary>The sound volume slider, in percent.</summary>
    public void SoundVolume(float percent)
    {
        StoredOptions.Volume(Settings, (int)MathF.Round(percent));
        Host!.Audio.MasterVolume = StoredOptions.MasterVolume(Settings);
    }
}
