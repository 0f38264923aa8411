using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Ads;

namespace Glyphcrawl.Game.Content;

/// <summary>The game's composition: its three scenes and what a headless run reports.</summary>
public static class GameSetup
{
    public const int MenuIndex = 0;
    public const int GameIndex = 1;
    public const int TutorialIndex = 2;

    public static readonly string[] SceneNames = { "menu", "game", "tutorial" };

    /// <summary>Registers the scenes with the host.</summary>
    public static void Configure(EngineHost host, GameConfig config)
    {
        host.Scenes.Register(new SceneDefinition(MenuIndex, "menu", scene => PlaceholderScenes.BuildMenu(scene)));
        host.Scenes.Register(new SceneDefinition(GameIndex, "game", scene => GameScene.Build(scene, config)));
        host.Scenes.Register(new SceneDefinition(TutorialIndex, "tutorial", scene => PlaceholderScenes.BuildRoom(scene, "Glyphcrawl: tutorial")));
        host.AddSummary(() => GameScene.Summary(host));
        // The gamepad's South button strikes and opens what lies under the crosshair.
        host.Input.PressPadButton = Engine.Input.PadButton.South;
        ConfigureAds(host, config);
    }

    /// <summary>The ad network serves the game's house ads by the settings file; no file, a broken one or --no-ads: ads off.</summary>
    private static void ConfigureAds(EngineHost host, GameConfig config)
    {
        if (config.NoAds)
        {
            host.Log.Info("Ads are off for this run (--no-ads)");
            config.AdUnits = AdSettings.Off;
        }
        else
        {
            config.AdUnits = AdSettings.Load(config.AssetsDirectory, host.Log);
        }
        host.Ads.Enabled = config.AdUnits.Usable;
        host.Ads.FillRate = config.AdUnits.FillRate;
        host.Ads.LoadDelay = config.AdUnits.LoadDelaySeconds;
        host.Ads.Inventory = HouseAds.For;
    }
}
