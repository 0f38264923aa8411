using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The options as the menu offers them: the same choices, stored under the same keys with the same values
/// as the game's handlers, so that the next game scene starts with them. In the menu only what the menu
/// shows is applied at once: the quality level, the menu camera's character pass and the sound.
/// </summary>
public sealed class MenuOptions : Behaviour, IOptionHandlers
{
    /// <summary>The menu camera's object with the four character passes.</summary>
    public SceneObject? Camera;

    public void qHigh() => SetQuality(3);

    public void qMiddle() => SetQuality(2);

    public void qLow() => SetQuality(0);

    private void SetQuality(int level)
    {
        Host!.SetQualityLevel(level, applyExpensiveChanges: true);
        StoredOptions.Quality(Settings, level);
    }

    public void SensivityHIGH() => StoredOptions.Sensitivity(Settings, 9);

    public void SensivityNORMAL() => StoredOptions.Sensitivity(Settings, 7);

    public void SensivityLOW() => StoredOptions.Sensitivity(Settings, 5);

    public void NEWshaderEnable() => SelectPass(ascii: false, rendering: true, movie: false, artFx: false);

    public void OldShaderEnable() => SelectPass(ascii: true, rendering: false, movie: false, artFx: false);

    public void dravmokShaderEnable() => SelectPass(ascii: false, rendering: false, movie: true, artFx: false);

    public void brondavellShaderEnable() => SelectPass(ascii: false, rendering: false, movie: false, artFx: true);

    private void SelectPass(bool ascii, bool rendering, bool movie, bool artFx)
    {
        if (Camera != null)
        {
            CharacterPassChoice.Select(Camera, ascii, rendering, movie, artFx);
        }
        StoredOptions.CharacterPass(Settings, ascii, rendering, movie, artFx);
    }

    public void ControlJoystick() => StoredOptions.Controls(Settings, true, false, false);

    public void ControlTouch() => StoredOptions.Controls(Settings, false, true, false);

    public void ControlMixed() => StoredOptions.Controls(Settings, false, false, true);

    public void ControlEffectsON() => StoredOptions.Effects(Settings, true);

    public void ControlEffectsOFF() => StoredOptions.Effects(Settings, false);

    public void PostProcessON() => StoredOptions.PostProcess(Settings, true);

    public void PostProcessOFF() => StoredOptions.PostProcess(Settings, false);

    public void SoundON()
    {
        StoredOptions.Sound(Settings, true);
        Host!.Audio.MasterVolume = StoredOptions.MasterVolume(Settings);
    }

    public void SoundOFF()
    {
        StoredOptions.Sound(Settings, false);
        Host!.Audio.MasterVolume = StoredOptions.MasterVolume(Settings);
    }

    public void SoundVolume(float percent)
    {
        StoredOptions.Volume(Settings, (int)MathF.Round(percent));
        Host!.Audio.MasterVolume = StoredOptions.MasterVolume(Settings);
    }
}
