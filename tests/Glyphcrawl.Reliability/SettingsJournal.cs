using System.Globalization;
using System.Text.Json;
using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Reliability;

/// <summary>One change of the settings store as a run journals it: begun (the file not written yet), and whether it was done.</summary>
public sealed record JournalEntry(int Number, string Doing, string Key, int? Value)
{
    /// <summary>The change had reached the operating system when the journal last heard of it.</summary>
    public bool Done { get; set; }
}

/// <summary>
/// The journal a killed run leaves on its standard output, and the check of the settings file against
/// it. Lines: "start {json}" (the store as the run found it), "begin N DOING KEY VALUE|-" before a change
/// is written, "done N" once the write reached the operating system. A kill can cut the journal
/// anywhere; whatever was printed before it is read back whole.
/// </summary>
public static class SettingsJournal
{
    /// <summary>Writes the journal of <paramref name="store"/> to <paramref name="output"/>, each line flushed at once.</summary>
    public static void Attach(SettingsStore store, TextWriter output, Func<string> doing)
    {
        int number = 0;
        output.WriteLine("start " + JsonSerializer.Serialize(store.Values));
        output.Flush();
        store.Changing += (key, value) =>
        {
            number++;
            output.WriteLine($"begin {number} {doing().Replace(' ', '-')} {key} {value?.ToString(CultureInfo.InvariantCulture) ?? "-"}");
            output.Flush();
        };
        store.Changed += (_, saved) =>
        {
            if (saved)
            {
                output.WriteLine($"done {number}");
                output.Flush();
            }
        };
    }

    /// <summary>Reads a journal: the store as the run found it, and its changes in order. Null when the run died before its first line.</summary>
    public static (Dictionary<string, int> Start, List<JournalEntry> Entries)? Read(IEnumerable<string> lines)
    {
        Dictionary<string, int>? start = null;
        var entries = new List<JournalEntry>();
        foreach (string line in lines)
        {
            string[] p = line.Split(' ');
            if (p[0] == "start" && p.Length >= 2)
            {
                start = JsonSerializer.Deserialize<Dictionary<string, int>>(line["start ".Length..]) ?? new();
            }
            else if (p[0] == "begin" && p.Length == 5 && int.TryParse(p[1], out int n))
            {
                entries.Add(new JournalEntry(n, p[2].Replace('-', ' '), p[3], p[4] == "-" ? null : int.Parse(p[4], CultureInfo.InvariantCulture)));
            }
            else if (p[0] == "done" && p.Length == 2 && int.TryParse(p[1], out int d) && entries.Count > 0 && entries[^1].Number == d)
            {
                entries[^1].Done = true;
            }
        }
        return start == null ? null : (start, entries);
    }

    /// <summary>
    /// Null when <paramref name="file"/> (what the settings file holds after the kill and the next start)
    /// is the store after some change from the last done one on: every done change is kept. Otherwise
    /// what is wrong. Only the keys the run knew or changed are compared (a next start may add defaults).
    /// </summary>
    public static string? Check(IReadOnlyDictionary<string, int> start, IReadOnlyList<JournalEntry> entries, IReadOnlyDictionary<string, int> file)
    {
        var keys = new HashSet<string>(start.Keys, StringComparer.Ordinal);
        keys.UnionWith(entries.Select(e => e.Key));
        int lastDone = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Done)
            {
                lastDone = i;
            }
        }
        var state = new Dictionary<string, int>(start, StringComparer.Ordinal);
        // States after 0 .. N changes; the file may hold any from the one after the last done change on.
        var candidates = new List<(int After, Dictionary<string, int> State)>();
        if (lastDone < 0)
        {
            candidates.Add((0, new Dictionary<string, int>(state)));
        }
        for (int i = 0; i < entries.Count; i++)
        {
            Apply(state, entries[i]);
            if (i >= lastDone)
            {
                candidates.Add((i + 1, new Dictionary<string, int>(state)));
            }
        }
        foreach ((_, Dictionary<string, int> s) in candidates)
        {
            if (keys.All(k => s.TryGetValue(k, out int v) ? file.TryGetValue(k, out int f) && f == v : !file.ContainsKey(k)))
            {
                return null;
            }
        }
        IReadOnlyDictionary<string, int> first = candidates[0].State;
        string differences = string.Join(", ", keys.Where(k => Shown(first, k) != Shown(file, k))
            .Select(k => $"{k}: file {Shown(file, k)}, expected {Shown(first, k)}"));
        return $"the settings file lost a change that was done before the kill (change {lastDone + 1} of {entries.Count}: {differences})";
    }

    private static void Apply(Dictionary<string, int> state, JournalEntry e)
    {
        if (e.Value is int v)
        {
            state[e.Key] = v;
        }
        else
        {
            state.Remove(e.Key);
        }
    }

    private static string Shown(IReadOnlyDictionary<string, int> d, string key) =>
        d.TryGetValue(key, out int v) ? v.ToString(CultureInfo.InvariantCulture) : "none";
}
