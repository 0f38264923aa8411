using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Ads;
using Glyphcrawl.Game.UI;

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
        host.Scenes.Register(new SceneDefinition(MenuIndex, "menu", scene => BuildOrExplain(scene, () => MenuScene.Build(scene, config))));
        host.Scenes.Register(new SceneDefinition(GameIndex, "game", scene => BuildOrExplain(scene, () => GameScene.Build(scene, config))) { Preload = ScenePreload.Game(host, config) });
        host.Scenes.Register(new SceneDefinition(TutorialIndex, "tutorial", scene => BuildOrExplain(scene, () => TutorialScene.Build(scene, config))));
        host.AddSummary(() => GameScene.Summary(host));
        if (host.Audio is not Engine.Audio.RecordingAudioOutput)
        {
            // Sounds are made when first played; where they really play, have them made meanwhile on workers.
            GameSounds.PrepareInBackground();
        }
        host.Scenes.LoadRequested += _ => UI.LoadingNotice.Show(host.Scene);
        // The gamepad's South button strikes and opens what lies under the crosshair.
        host.Input.PressPadButton = Engine.Input.PadButton.South;
        ControlBindings.For(host).Load(host);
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

    /// <summary>
    /// Runs a scene builder; when it fails, what it built is taken away and the player sees why instead
    /// of an empty dark screen (and a headless run can tell that the scene did not start).
    /// </summary>
    internal static void BuildOrExplain(Scene scene, Action build)
    {
        var before = new HashSet<SceneObject>(scene.Roots, ReferenceEqualityComparer.Instance);
        try
        {
            build();
        }
        catch (Exception e)
        {
            scene.Host.Log.Error($"Scene {scene.BuildIndex} \"{scene.Name}\" failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            scene.Host.Scenes.ReportBuildError($"{e.GetType().Name}: {e.Message}");
            foreach (SceneObject o in scene.Roots.ToList())
            {
                if (!before.Contains(o))
                {
                    o.Destroy();
                }
            }
            LevelErrorScreen.Build(scene, e.Message, "The game could not start");
        }
    }
}
