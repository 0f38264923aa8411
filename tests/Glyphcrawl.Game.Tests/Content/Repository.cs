namespace Glyphcrawl.Game.Tests.Content;

/// <summary>The checkout the tests run from, and its C# sources.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>Every C# file below <paramref name="folder"/>, build output left out, with its path relative to the root.</summary>
    public static IEnumerable<(string Relative, string Text)> Sources(string folder)
    {
        foreach (string path in Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(Root, path).Replace('\\', '/');
            if (!relative.Contains("/obj/") && !relative.Contains("/bin/"))
            {
                yield return (relative, File.ReadAllText(path));
            }
        }
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Glyphcrawl.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
