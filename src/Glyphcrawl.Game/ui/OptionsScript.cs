/*
 * Supplies LanguageScreen with the label objects of these screens, matched up by language. The
 * fields hold the scene objects, and Pairs hands them to the base class as (English, Russian)
 * tuples. Nothing here reads the language setting or shows or hides a label; this class only
 * states which object is the translation of which.
 */
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>The labels of the options, game-over and win screens and the shop buttons, in English and Russian.</summary>
public sealed class OptionsScript : LanguageScreen
{
    /// <summary>
    /// The English labels. Each has a twin below with the same name plus RUS, so GRAPHICS goes with
    /// GRAPHICSRUS. A field may stay null, and Pairs then passes the null on.
    /// </summary>
    public SceneObject? GRAPHICS;
    public SceneObject? SOUND;
    public SceneObject? GAME;
    public SceneObject? RESTART;
    public SceneObject? BACK;
    public SceneObject? TITLE;
    public SceneObject? LANGUAGE;
    public SceneObject? QUALITY;
    public SceneObject? CONTROL;
    /// <summary>
    /// Not the same label as SOUNDoptionsON further down: each has its own Russian twin. All these
    /// fields share one type, so a mixed-up pair would still compile.
    /// </summary>
    public SceneObject? SOUNDON;
    public SceneObject? SENS;
    public SceneObject? SENSlow;
    public SceneObject? SENSmiddle;
    public SceneObject? SENShigh;
    public SceneObject? GOtitle;
    public SceneObject? GOrestart;
    public SceneObject? GOexit;
    public SceneObject? WINtitle;
    public SceneObject? WINrestart;
    public SceneObject? QUALITYlow;
    public SceneObject? QUALITYmiddle;
    public SceneObject? QUALITYhigh;
    public SceneObject? SOUNDoptionsON;
    public SceneObject? SOUNDoptionsOFF;
    public SceneObject? CONTROLoptionsON;
    public SceneObject? CONTROLoptionsOFF;
    public SceneObject? CONTROLoptionsMIX;
    public SceneObject? SHOPbutton;
    public SceneObject? SHOPclosebutton;
    public SceneObject? PostProcessTitle;
    public SceneObject? PostProcessTitleON;
    public SceneObject? PostProcessTitleOFF;
    /// <summary>
    /// The Russian twins, in the same order as the English labels above, which makes a missing one
    /// easy to spot.
    /// </summary>
    public SceneObject? GRAPHICSRUS;
    public SceneObject? SOUNDRUS;
    public SceneObject? GAMERUS;
    public SceneObject? RESTARTRUS;
    public SceneObject? BACKRUS;
    public SceneObject? TITLERUS;
    public SceneObject? LANGUAGERUS;
    public SceneObject? QUALITYRUS;
    public SceneObject? CONTROLRUS;
    public SceneObject? SOUNDONRUS;
    public SceneObject? SENSRUS;
    public SceneObject? SENSlowRUS;
    public SceneObject? SENSmiddleRUS;
    public SceneObject? SENShighRUS;
    public SceneObject? GOtitleRUS;
    public SceneObject? GOrestartRUS;
    public SceneObject? GOexitRUS;
    public SceneObject? WINtitleRUS;
    public SceneObject? WINrestartRUS;
    public SceneObject? QUALITYlowRUS;
    public SceneObject? QUALITYmiddleRUS;
    public SceneObject? QUALITYhighRUS;
    public SceneObject? SOUNDoptionsONRUS;
    public SceneObject? SOUNDoptionsOFFRUS;
    public SceneObject? CONTROLoptionsONRUS;
    public SceneObject? CONTROLoptionsOFFRUS;
    public SceneObject? CONTROLoptionsMIXRUS;
    public SceneObject? SHOPbuttonRUS;
    public SceneObject? SHOPclosebuttonRUS;
    public SceneObject? PostProcessTitleRUS;
    public SceneObject? PostProcessTitleONRUS;
    public SceneObject? PostProcessTitleOFFRUS;

    /// <summary>
    /// Runs lazily, as an iterator: each field is read when the caller reaches its pair, so an
    /// object assigned before that point is still picked up. Pairs are not filtered, so either half
    /// can be null.
    /// </summary>
    protected override IEnumerable<(SceneObject? English, SceneObject? Russian)> Pairs()
    {
        // English comes first in each tuple; swapping the halves would compile but exchange the
        // languages for that label. A new label needs both fields and a line here, since a field
        // without a pair never reaches the base class.
        yield return (GRAPHICS, GRAPHICSRUS);
        yield return (SOUND, SOUNDRUS);
        yield return (GAME, GAMERUS);
        yield return (RESTART, RESTARTRUS);
        yield return (BACK, BACKRUS);
        yield return (TITLE, TITLERUS);
        yield return (LANGUAGE, LANGUAGERUS);
        yield return (QUALITY, QUALITYRUS);
        yield return (CONTROL, CONTROLRUS);
        yield return (SOUNDON, SOUNDONRUS);
        yield return (SENS, SENSRUS);
        yield return (SENSlow, SENSlowRUS);
        yield return (SENSmiddle, SENSmiddleRUS);
        yield return (SENShigh, SENShighRUS);
        yield return (GOtitle, GOtitleRUS);
        yield return (GOrestart, GOrestartRUS);
        yield return (GOexit, GOexitRUS);
        yield return (WINtitle, WINtitleRUS);
        yield return (WINrestart, WINrestartRUS);
        yield return (QUALITYlow, QUALITYlowRUS);
        yield return (QUALITYmiddle, QUALITYmiddleRUS);
        yield return (QUALITYhigh, QUALITYhighRUS);
        // The choices are paired one by one, apart from their row's heading, which has its own
        // pair above.
        yield return (SOUNDoptionsON, SOUNDoptionsONRUS);
        yield return (SOUNDoptionsOFF, SOUNDoptionsOFFRUS);
        yield return (CONTROLoptionsON, CONTROLoptionsONRUS);
        yield return (CONTROLoptionsOFF, CONTROLoptionsOFFRUS);
        yield return (CONTROLoptionsMIX, CONTROLoptionsMIXRUS);
        yield return (SHOPbutton, SHOPbuttonRUS);
        yield return (SHOPclosebutton, SHOPclosebuttonRUS);
        yield return (PostProcessTitle, PostProcessTitleRUS);
        yield return (PostProcessTitleON, PostProcessTitleONRUS);
        yield return (PostProcessTitleOFF, PostProcessTitleOFFRUS);
    }
}
