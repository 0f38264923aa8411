/*
 * Hands the trader's labels to the base screen as English and Russian pairs, and the base switches
 * them when the screen starts and whenever ENGtext or RUStext runs. No state or language logic
 * lives here.
 */
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>The labels of the trader's screen about his wares, in English and Russian.</summary>
public sealed class LocalizationTrader : LanguageScreen
{
    /// <summary>
    /// Either half of a pair may stay null: the base skips it and still switches the other half.
    /// </summary>
    public SceneObject? Back;
    public SceneObject? Buy;
    public SceneObject? Backb;
    public SceneObject? AppleInfo;
    public SceneObject? AppleInfoSession;
    public SceneObject? SpeedInfo;
    public SceneObject? SpeedInfoSession;
    public SceneObject? GravityInfo;
    public SceneObject? GravityInfoSession;
    public SceneObject? ImmortalInfo;
    public SceneObject? ImmortalInfoSession;
    public SceneObject? ChestInfo;
    public SceneObject? BackRUS;
    public SceneObject? BuyRUS;
    public SceneObject? BackbRUS;
    public SceneObject? AppleInfoRUS;
    public SceneObject? AppleInfoSessionRUS;
    public SceneObject? SpeedInfoRUS;
    public SceneObject? SpeedInfoSessionRUS;
    public SceneObject? GravityInfoRUS;
    public SceneObject? GravityInfoSessionRUS;
    public SceneObject? ImmortalInfoRUS;
    public SceneObject? ImmortalInfoSessionRUS;
    public SceneObject? ChestInfoRUS;

    /// <summary>
    /// Runs afresh on every enumeration, so a field assigned later counts from the next switch on.
    /// </summary>
    protected override IEnumerable<(SceneObject? English, SceneObject? Russian)> Pairs()
    {
        // Position decides the language: after RUStext, Back is hidden and BackRUS shown, so
        // swapped halves would show the wrong text.
        yield return (Back, BackRUS);
        yield return (Buy, BuyRUS);
        yield return (Backb, BackbRUS);
        yield return (AppleInfo, AppleInfoRUS);
        yield return (AppleInfoSession, AppleInfoSessionRUS);
        yield return (SpeedInfo, SpeedInfoRUS);
        yield return (SpeedInfoSession, SpeedInfoSessionRUS);
        yield return (GravityInfo, GravityInfoRUS);
        yield return (GravityInfoSession, GravityInfoSessionRUS);
        yield return (ImmortalInfo, ImmortalInfoRUS);
        yield return (ImmortalInfoSession, ImmortalInfoSessionRUS);
        // A new label field needs its own pair here or in MorePairs, or switching leaves it
        // untouched.
        yield return (ChestInfo, ChestInfoRUS);
    }
}
