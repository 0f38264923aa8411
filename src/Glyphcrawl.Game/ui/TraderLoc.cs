/*
 * Ties each English label of the shop list to its Russian counterpart and hands the pairs out as a
 * sequence. The fields hold the scene objects of both languages, and Pairs, an override of the
 * LanguageScreen member, joins them in tuples. Nothing in this class shows, hides or changes a
 * label.
 */
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>The labels of the trader's shop list, in English and Russian.</summary>
public sealed class TraderLoc : LanguageScreen
{
    /// <summary>
    /// A label may be null; it goes into its pair as it is, so a reader of Pairs has to expect null
    /// on either side.
    /// </summary>
    public SceneObject? Title;
    public SceneObject? Buy;
    public SceneObject? Balance;
    public SceneObject? Back;
    public SceneObject? APPLE_SESSION;
    public SceneObject? APPLE_INFO;
    public SceneObject? SPEED_SESSION;
    public SceneObject? SPEED_INFO;
    public SceneObject? GRAVITY_SESSION;
    public SceneObject? GRAVITY_INFO;
    public SceneObject? IMMORTAL_SESSION;
    public SceneObject? IMMORTAL_INFO;
    public SceneObject? CHEST_INFO;
    public SceneObject? CHEST_SESSION;
    public SceneObject? Apple_buy;
    public SceneObject? Speed_buy;
    public SceneObject? Gravity_buy;
    public SceneObject? Immortal_buy;
    public SceneObject? Chest_buy;
    public SceneObject? TitleRUS;
    public SceneObject? BuyRUS;
    public SceneObject? BalanceRUS;
    public SceneObject? BackRUS;
    public SceneObject? APPLE_SESSIONRUS;
    public SceneObject? APPLE_INFORUS;
    public SceneObject? SPEED_SESSIONRUS;
    public SceneObject? SPEED_INFORUS;
    public SceneObject? GRAVITY_SESSIONRUS;
    public SceneObject? GRAVITY_INFORUS;
    public SceneObject? IMMORTAL_SESSIONRUS;
    public SceneObject? IMMORTAL_INFORUS;
    public SceneObject? CHEST_INFORUS;
    public SceneObject? CHEST_SESSIONRUS;
    public SceneObject? Apple_buyRUS;
    public SceneObject? Speed_buyRUS;
    public SceneObject? Gravity_buyRUS;
    public SceneObject? Immortal_buyRUS;
    public SceneObject? Chest_buyRUS;

    /// <summary>
    /// Runs lazily: each field is read when the caller reaches its tuple, so a label assigned
    /// afterwards is seen only by the next enumeration. A new label needs its two fields and a
    /// tuple here, English first; a swapped pair would still compile, since both sides have the
    /// same type.
    /// </summary>
    protected override IEnumerable<(SceneObject? English, SceneObject? Russian)> Pairs()
    {
        yield return (Title, TitleRUS);
        yield return (Buy, BuyRUS);
        yield return (Balance, BalanceRUS);
        yield return (Back, BackRUS);
        yield return (APPLE_SESSION, APPLE_SESSIONRUS);
        yield return (APPLE_INFO, APPLE_INFORUS);
        yield return (SPEED_SESSION, SPEED_SESSIONRUS);
        yield return (SPEED_INFO, SPEED_INFORUS);
        yield return (GRAVITY_SESSION, GRAVITY_SESSIONRUS);
        yield return (GRAVITY_INFO, GRAVITY_INFORUS);
        yield return (IMMORTAL_SESSION, IMMORTAL_SESSIONRUS);
        yield return (IMMORTAL_INFO, IMMORTAL_INFORUS);
        yield return (CHEST_INFO, CHEST_INFORUS);
        yield return (CHEST_SESSION, CHEST_SESSIONRUS);
        yield return (Apple_buy, Apple_buyRUS);
        yield return (Speed_buy, Speed_buyRUS);
        yield return (Gravity_buy, Gravity_buyRUS);
        yield return (Immortal_buy, Immortal_buyRUS);
        yield return (Chest_buy, Chest_buyRUS);
    }
}
