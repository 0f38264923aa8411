using Glyphcrawl.Engine.Core;
using Glyphcrawl.Game.Render;

namespace Glyphcrawl.Game.Content;

/// <summary>
/// The work the game scene's assets take, in steps that a background load runs one a frame behind the
/// loading bar: the synthesised sounds, the character passes' fonts and glyph strips, and the shaders.
/// Each step fills a cache that the scene's builder then finds ready.
/// </summary>
public static class ScenePreload
{
    public static IReadOnlyList<Action> Game(EngineHost host, GameConfig config) => new Action[]
    {
        () => _ = GameSounds.All,
        () => RenderAssets.Load(host, config.AssetsDirectory),
        () =>
        {
            foreach ((string name, _, _) in GameShaders.Entries)
            {
                host.Graphics.FindShader(name);
            }
        },
    };
}
