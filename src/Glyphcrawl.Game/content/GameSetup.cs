using Glyphcrawl.Engine.Core;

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
        host.Scenes.Register(new SceneDefinition(MenuIndex, "menu", scene => MenuScene.Build(scene, config)));
        host.Scenes.Register(new SceneDefinition(GameIndex, "game", scene => GameScene.Build(scene, config)) { Preload = ScenePreload.Game(host, config) });
        host.Scenes.Register(new SceneDefinition(TutorialIndex, "tutorial", scene => TutorialScene.Build(scene, config)));
        host.AddSummary(() => GameScene.Summary(host));
    }
}
