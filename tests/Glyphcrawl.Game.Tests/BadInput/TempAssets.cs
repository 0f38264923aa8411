using System.Text.Json.Nodes;
using Glyphcrawl.Game.Tests.LevelGen;

namespace Glyphcrawl.Game.Tests.BadInput;

/// <summary>A throw-away copy of the game's level data and ad configuration, to break on purpose.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Directory.CreateTempSubdirectory("glyphcrawl-assets").FullName;
        string source = AssetsPath.Directory;
        foreach (string file in Directory.GetFiles(Path.Combine(source, "levels"), "*.json", SearchOption.AllDirectories).Append(Path.Combine(source, "ads.json")))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The game scene also needs the shaders and fonts; they are only read, so they are linked.
        foreach (string dir in new[] { "shaders", "fonts" })
        {
            Directory.CreateSymbolicLink(Path.Combine(Root, dir), Path.Combine(source, dir));
        }
    }

    public string Root { get; }

    public string Levels => Path.Combine(Root, "levels");

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text);

    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(PathOf(relative), bytes);

    public string Read(string relative) => File.ReadAllText(PathOf(relative));

    /// <summary>Edits a JSON file as a tree.</summary>
    public void Edit(string relative, Action<JsonObject> edit)
    {
        JsonObject doc = JsonNode.Parse(Read(relative))!.AsObject();
        edit(doc);
        Write(relative, doc.ToJsonString());
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
