/*
 * Resolves the assets folder once, through the game's own default lookup.
 */
namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>The repository's assets folder.</summary>
internal static class AssetsPath
{
    public static string Directory { get; } = Glyphcrawl.Game.Content.GameConfig.DefaultAssetsDirectory();
}
