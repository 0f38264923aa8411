using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Engine.Tests.Settings;

/// <summary>What the store tells a journal of its changes: each change before it is written, and whether it reached the operating system.</summary>
public sealed class SettingsJournalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-settings-journal").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static List<string> Journal(SettingsStore store, string? file)
    {
        var lines = new List<string>();
        store.Changing += (key, value) => lines.Add($"changing {key}={value?.ToString() ?? "deleted"} on disk: {OnDisk(file, key)}");
        store.Changed += (key, saved) => lines.Add($"changed {key} saved: {saved} on disk: {OnDisk(file, key)}");
        return lines;
    }

    /// <summary>Whether the newest state that a next start would read (a temporary file or the settings file) names the key.</summary>
    private static bool OnDisk(string? file, string key)
    {
        if (file == null)
        {
            return false;
        }
        string? dir = Path.GetDirectoryName(file);
        for (int attempt = 0; ; attempt++)
        {
            string? newest = Directory.EnumerateFiles(dir!, Path.GetFileName(file) + "*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            try
            {
                return newest != null && File.ReadAllText(newest).Contains($"\"{key}\"", StringComparison.Ordinal);
            }
            catch (FileNotFoundException) when (attempt < 20)
            {
                // The store's writer moved the temporary file over the settings file meanwhile: look again.
            }
        }
    }

    [Fact]
    public void A_write_is_announced_before_the_file_holds_it_and_reported_once_it_does()
    {
        string file = Path.Combine(_dir, "settings.json");
        using var log = new EngineLog(null) { ToStandardError = false };
        using var store = new SettingsStore(file, log);
        List<string> lines = Journal(store, file);

        store.SetInt("Scores", 40);
        store.SetInt("Scores", 40);
        store.DeleteKey("Scores");
        store.DeleteKey("Scores");

        Assert.Equal(
            new[]
            {
                "changing Scores=40 on disk: False", "changed Scores saved: True on disk: True",
                "changing Scores=deleted on disk: True", "changed Scores saved: True on disk: False",
            },
            lines);
    }

    [Fact]
    public void A_store_that_saves_nothing_reports_its_changes_as_not_saved()
    {
        using var log = new EngineLog(null) { ToStandardError = false };
        using var memory = new SettingsStore(null, log);
        List<string> lines = Journal(memory, null);

        memory.SetInt("Quality", 2);

        Assert.Equal(new[] { "changing Quality=2 on disk: False", "changed Quality saved: False on disk: False" }, lines);
    }
}
