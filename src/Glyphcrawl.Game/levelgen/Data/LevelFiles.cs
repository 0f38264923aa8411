using System.Text.Json;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>
/// Which files level data may name, and how they are read. A piece is named by a path below the level
/// data folder ("sections/corridor.json"); a name that leads anywhere else (an absolute path, "..", a
/// symbolic link out of the folder) is refused, and only regular files of at most
/// <see cref="LevelLimits.MaxFileBytes"/> are read.
/// </summary>
internal static class LevelFiles
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Checks a piece name given at <paramref name="entry"/>; returns it unchanged when it is allowed.</summary>
    public static string CheckName(JsonNodeReader entry)
    {
        string name = entry.AsString();
        string? problem = NameProblem(name);
        if (problem != null)
        {
            throw entry.Error($"{SafeJson.Quote(name)} {problem} (a piece is named by a path below levels/, such as \"sections/corridor.json\")");
        }
        return name;
    }

    /// <summary>Longest piece name (a real one is some twenty characters).</summary>
    public const int MaxNameLength = 255;

    private static string? NameProblem(string name)
    {
        if (name.Length > MaxNameLength)
        {
            return $"is longer than {MaxNameLength} characters";
        }
        if (name.Any(c => char.IsControl(c)))
        {
            return "holds a control character";
        }
        if (name.Contains('\\'))
        {
            return "uses '\\' (folders are separated by '/')";
        }
        if (Path.IsPathRooted(name) || name.StartsWith('/') || (name.Length > 1 && name[1] == ':'))
        {
            return "is an absolute path, outside the level data folder";
        }
        foreach (string part in name.Split('/'))
        {
            if (part.Length == 0)
            {
                return "has an empty folder name ('//' or a '/' at an end)";
            }
            if (part is "." or "..")
            {
                return $"holds \"{part}\", which could lead outside the level data folder";
            }
        }
        return null;
    }

    /// <summary>Reads and parses <paramref name="file"/> below <paramref name="root"/> (the level data folder).</summary>
    /// <exception cref="LevelDataException">the file is outside the folder, missing, not a regular file, too large or broken.</exception>
    public static JsonNodeReader Read(string root, string file)
    {
        string shown = "levels/" + JsonNodeReader.Short(file.Replace('\\', '/'));
        if (NameProblem(file) is { } problem)
        {
            throw new LevelDataException(shown, "$", $"the name {problem}");
        }
        string full = Path.GetFullPath(Path.Combine(root, file));
        string? realRoot = SafeFile.RealPath(root);
        string? real = SafeFile.RealPath(full);
        if (real == null || realRoot == null)
        {
            throw new LevelDataException(shown, "$", $"file not found ({full})");
        }
        if (!SafeFile.IsInside(realRoot, real))
        {
            throw new LevelDataException(shown, "$", $"leads outside the level data folder (to {real}); a piece must be a file below {realRoot}");
        }
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(real, LevelLimits.MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            string why = e.Refusal switch
            {
                FileRefusal.NotFound => $"file not found ({full})",
                FileRefusal.NotRegular => "is not a regular file: " + e.Message,
                FileRefusal.TooLarge => "is too large: " + e.Message,
                _ => "cannot be read: " + e.Message,
            };
            throw new LevelDataException(shown, "$", why, e);
        }
        try
        {
            using JsonDocument doc = SafeJson.Parse(bytes, Options);
            return new JsonNodeReader(shown, "$", doc.RootElement.Clone());
        }
        catch (JsonTextException e)
        {
            throw new LevelDataException(shown, e.Place, e.Problem, e);
        }
    }
}
