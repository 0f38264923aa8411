namespace Glyphcrawl.Game.Levelgen;

/// <summary>
/// Malformed level data. The message names the file, the place in it (a JSON path, or a line and
/// column for broken syntax) and what is wrong.
/// </summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, string place, string problem, Exception? inner = null)
        : base($"{file}: {place}: {problem}", inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    /// <summary>The file, relative to the assets folder.</summary>
    public string File { get; }

    public string Place { get; }

    public string Problem { get; }
}
