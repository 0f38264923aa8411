using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game;
using Glyphcrawl.Game.Player;
using Glyphcrawl.Game.Replay;

namespace Glyphcrawl.Reliability;

/// <summary>Which screen a player sees in a frame, by what is shown.</summary>
public static class SoakScreens
{
    /// <summary>
    /// One name per frame: "ad" while a full-screen ad covers the window; in the menu "loading", "keys"
    /// (the key table), "help", "options" or "menu"; in the tutorial "tutorial"; in the game "replay" (a
    /// won run's replay playing), "win", "death" (the game-over screen), "keys", "help", "options", "pause", "trader" (the shop), "map"
    /// (the automap over play) or "game".
    /// </summary>
    public static string Classify(EngineHost host)
    {
        Scene? scene = host.Scene;
        if (scene == null)
        {
            return "none";
        }
        if (host.Ads.ShowingAd != null)
        {
            return "ad";
        }
        switch (scene.Name)
        {
            case "menu":
                return Shown(scene, "Loading/LoadingBG") ? "loading"
                    : Shown(scene, "KeyBindings") ? "keys"
                    : Shown(scene, "Help") ? "help"
                    : Shown(scene, "Options") ? "options"
                    : "menu";
            case "tutorial":
                return "tutorial";
            case "game":
                PlayerScript? player = scene.Find(ObjectNames.Player)?.GetComponent<PlayerScript>();
                if (player?.BGWIN is { ActiveSelf: true })
                {
                    return Game.Replay.Game.Game_Mode is Game_Modes.RECORD or Game_Modes.Exit ? "win" : "replay";
                }
                return player?.BGGAMEOVER is { ActiveSelf: true } ? "death"
                    : Shown(scene, "KeyBindings") ? "keys"
                    : Shown(scene, "Help") ? "help"
                    : Shown(scene, "Options") ? "options"
                    : Shown(scene, "PausePanel") ? "pause"
                    : Shown(scene, "Shop") ? "trader"
                    : scene.FindComponent<Game.UI.Automap>() is { Shown: true } ? "map"
                    : "game";
            default:
                return scene.Name;
        }
    }

    private static bool Shown(Scene scene, string path)
    {
        string[] parts = path.Split('/', 2);
        foreach (SceneObject r in scene.Roots)
        {
            if (r.Name == parts[0] && !r.IsDestroyed)
            {
                SceneObject? o = parts.Length == 1 ? r : r.FindChild(parts[1]);
                if (o is { ActiveInHierarchy: true })
                {
                    return true;
                }
            }
        }
        return false;
    }
}
