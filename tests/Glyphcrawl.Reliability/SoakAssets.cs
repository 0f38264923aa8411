using System.Text.Json;
using System.Text.Json.Nodes;
using Glyphcrawl.Game.Content;

namespace Glyphcrawl.Reliability;

/// <summary>
/// The assets a soak run plays with: a copy of the game's own, whose level template is replaced by the
/// soak level (the keys and the exit a short walk from the start; see soak-level/README.md).
/// </summary>
public static class SoakAssets
{
    /// <summary>The soak level's files, beside the program.</summary>
    public static string SoakLevelFolder => Path.Combine(AppContext.BaseDirectory, "soak-level");

    /// <summary>Copies the game's assets into <paramref name="folder"/>/assets and changes its level template into the soak level; returns the copy's path.</summary>
    public static string Build(string folder)
    {
        string source = GameConfig.DefaultAssetsDirectory();
        string target = Path.Combine(folder, "assets");
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }
        Copy(source, target);
        string levels = Path.Combine(target, "levels");
        Copy(Path.Combine(SoakLevelFolder, "sections"), Path.Combine(levels, "sections"));
        // The game's template with the soak's members in place of its own: the palette and the dead ends stay the game's.
        JsonObject level = JsonNode.Parse(File.ReadAllText(Path.Combine(levels, "level.json")))!.AsObject();
        foreach ((string key, JsonNode? value) in JsonNode.Parse(File.ReadAllText(Path.Combine(SoakLevelFolder, "level.json")))!.AsObject())
        {
            level[key] = value?.DeepClone();
        }
        File.WriteAllText(Path.Combine(levels, "level.json"), level.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return target;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }
}
