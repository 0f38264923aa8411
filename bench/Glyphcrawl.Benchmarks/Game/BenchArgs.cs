/*
 * Looks options up by name in the raw argument array, where the first match counts, and turns
 * timings into medians and culture-independent text.
 */
using System.Globalization;

namespace Glyphcrawl.Benchmarks.Game;

/// <summary>"--name value" options of the whole-game benchmarks.</summary>
internal sealed class BenchArgs
{
    private readonly string[] _args;

    public BenchArgs(string[] args)
    {
        _args = args;
    }

    public int Int(string name, int fallback)
    {
        int i = Array.IndexOf(_args, name);
        // A name in last place or a value that isn't an integer gives the fallback: "--frames 6x"
        // acts as if it were absent.
        return i >= 0 && i + 1 < _args.Length && int.TryParse(_args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    public string? Text(string name)
    {
        int i = Array.IndexOf(_args, name);
        return i >= 0 && i + 1 < _args.Length ? _args[i + 1] : null;
    }

    public bool Flag(string name) => Array.IndexOf(_args, name) >= 0;
}

/// <summary>Median and spread of a list of timings.</summary>
internal static class Stats
{
    /// <summary>
    /// Sorts a copy, so the caller's order stays. An even count averages the middle two: 4, 1, 3, 2
    /// gives 2.5.
    /// </summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static string Ms(double seconds) => (seconds * 1000).ToString("0.000", CultureInfo.InvariantCulture);

    public static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);
}
