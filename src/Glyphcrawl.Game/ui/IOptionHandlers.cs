namespace Glyphcrawl.Game.UI;

/// <summary>The handlers an options screen binds its controls to: the game's (on the player) or the menu's.</summary>
public interface IOptionHandlers
{
    void qHigh();

    void qMiddle();

    void qLow();

    void SensivityHIGH();

    void SensivityNORMAL();

    void SensivityLOW();

    void NEWshaderEnable();

    void OldShaderEnable();

    void dravmokShaderEnable();

    void brondavellShaderEnable();

    void ControlJoystick();

    void ControlTouch();

    void ControlMixed();

    void ControlEffectsON();

    void ControlEffectsOFF();

    void PostProcessON();

    void PostProcessOFF();

    void SoundON();

    void SoundOFF();

    void SoundVolume(float percent);
}
