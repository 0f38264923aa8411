using System.Collections;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Player;

/// <summary>Potions: each shows its panel, applies its effect, waits on game time and undoes the effect.</summary>
public sealed partial class PlayerScript
{
    private const float PotionSeconds = 160f;

    /// <summary>Poison: one life at once; the panel goes after 5 s.</summary>
    public IEnumerator RedPotionCoroutine()
    {
        ShowPotionPanel(RedPotionInfo, RedPotionInfoRUS);
        Lives -= 1;
        LifeTaken(null, GameTags.PotionRed);
        if (Lives <= 0)
        {
            NoLives();
            SetText(ScoresOverText, Blank(Scores));
        }
        DrawLives();
        yield return Wait.Seconds(5f);
        RedPotionInfo?.SetActive(false);
        RedPotionInfoRUS?.SetActive(false);
    }

    /// <summary>Speed: +1 running speed for 160 s; several add up, each takes its own back.</summary>
    public IEnumerator BluePotionCoroutine()
    {
        ShowPotionPanel(BluePotionInfo, BluePotionInfoRUS);
        if (fpc != null)
        {
            fpc.RunSpeed += 1.0f;
        }
        BGblue?.SetActive(true);
        yield return Wait.Seconds(PotionSeconds);
        if (fpc != null)
        {
            fpc.RunSpeed -= 1.0f;
        }
        BGblue?.SetActive(false);
        BluePotionInfo?.SetActive(false);
        BluePotionInfoRUS?.SetActive(false);
    }

    /// <summary>Immortality for 160 s; the first one to end clears it, whatever else still runs.</summary>
    public IEnumerator GreenPotionCoroutine()
    {
        ShowPotionPanel(GreenPotionInfo, GreenPotionInfoRUS);
        immortal = true;
        BGgreen?.SetActive(true);
        yield return Wait.Seconds(PotionSeconds);
        GreenPotionInfo?.SetActive(false);
        GreenPotionInfoRUS?.SetActive(false);
        immortal = false;
        BGgreen?.SetActive(false);
    }

    /// <summary>Invisibility for 160 s; the first one to end clears it, whatever else still runs.</summary>
    public IEnumerator PotionCoroutine()
    {
        ShowPotionPanel(OrangePotionInfo, OrangePotionInfoRUS);
        invisible = true;
        SpritePlayer?.SetActive(false);
        BGorange?.SetActive(true);
        yield return Wait.Seconds(PotionSeconds);
        OrangePotionInfo?.SetActive(false);
        OrangePotionInfoRUS?.SetActive(false);
        invisible = false;
        SpritePlayer?.SetActive(true);
        BGorange?.SetActive(false);
    }

    /// <summary>Shows this potion's panel by the language keys and hides the four other panel pairs.</summary>
    private void ShowPotionPanel(SceneObject? english, SceneObject? russian)
    {
        ShowInfoPanel(english, russian);
        foreach ((SceneObject? en, SceneObject? ru) in InfoPanels())
        {
            if (en != english)
            {
                en?.SetActive(false);
                ru?.SetActive(false);
            }
        }
    }

    /// <summary>Hides every info panel: the end-of-run screens stand alone (a potion's panel would show through).</summary>
    private void HideInfoPanels()
    {
        foreach ((SceneObject? en, SceneObject? ru) in InfoPanels())
        {
            en?.SetActive(false);
            ru?.SetActive(false);
        }
    }

    private IEnumerable<(SceneObject? English, SceneObject? Russian)> InfoPanels()
    {
        yield return (GameStartInfo, GameStartInfoRUS);
        yield return (RedPotionInfo, RedPotionInfoRUS);
        yield return (BluePotionInfo, BluePotionInfoRUS);
        yield return (GreenPotionInfo, GreenPotionInfoRUS);
        yield return (OrangePotionInfo, OrangePotionInfoRUS);
    }
}
