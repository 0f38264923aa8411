/*
 * Runs the settings store on a small scratch file system that is made read-only or filled up, and
 * checks the file, the values in memory and the log. A store keeps taking changes while saving
 * fails, and closing it makes a last attempt, so the tests look at the log and reopen the file
 * after the inner using blocks end. A run of failures may give one log line only; a save that
 * works in between lets the next failure be reported.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Engine.Tests.Settings;

/// <summary>A settings folder that cannot be written and a disk that fills up: said once, the game goes on, nothing already saved is lost.</summary>
public sealed class SettingsDiskFaultTests
{
    /// <summary>
    /// Gives a log together with the list its lines land in, each with its level in front, so that
    /// tests can tell a warning from an error. The lock keeps additions apart if lines arrive from
    /// several threads.
    /// </summary>
    private static (EngineLog Log, List<string> Lines) Log()
    {
        var lines = new List<string>();
        var log = new EngineLog(null) { ToStandardError = false };
        log.Listen((level, line) =>
        {
            lock (lines)
            {
                lines.Add($"{level}: {line}");
            }
        });
        return (log, lines);
    }

    [MountFact]
    public void A_read_only_settings_folder_is_said_once_the_settings_are_read_and_the_file_stays_as_it_was()
    {
        using ScratchMount disk = ScratchMount.Make(256);
        string file = Path.Combine(disk.Path, "settings.json");
        File.WriteAllText(file, "{ \"Scores\": 500 }");
        // The file has to be written before this, as nothing can be created afterwards.
        disk.MakeReadOnly();
        (EngineLog log, List<string> lines) = Log();
        using (log)
        using (var store = new SettingsStore(file, log))
        {
            Assert.Equal(500, store.GetInt("Scores"));
            Assert.True(store.IsReadOnly);
            for (int i = 0; i < 5; i++)
            {
                store.SetInt("Scores", 600 + i);
            }
            // The last change, 600 + 4, is held in memory although no change can be saved.
            Assert.Equal(604, store.GetInt("Scores"));
        }
        // Read after the store is closed, so this covers the closing save as well as the five
        // changes.
        Assert.Equal("{ \"Scores\": 500 }", File.ReadAllText(file));
        string line = Assert.Single(lines);
        Assert.StartsWith("Warning: Settings file", line);
        Assert.Contains("cannot be saved: its folder cannot be written", line);
    }

    [MountFact]
    public void On_a_full_disk_a_failed_save_is_said_once_the_old_file_stays_whole_and_the_save_is_made_once_space_returns()
    {
        using ScratchMount disk = ScratchMount.Make(256);
        string file = Path.Combine(disk.Path, "settings.json");
        (EngineLog log, List<string> lines) = Log();
        using (log)
        {
            // This store is closed before the disk fills, so 500 is safely in the file as the
            // state a failed save must not harm.
            using (var store = new SettingsStore(file, log))
            {
                store.SetInt("Scores", 500);
            }
            using (var store = new SettingsStore(file, log))
            {
                disk.Fill();
                for (int i = 1; i <= 5; i++)
                {
                    store.SetInt("Scores", 500 + i);
                }
                // Read while the disk is still full: the failed saves of 501 to 505 have not cut
                // or emptied the old file.
                Assert.Contains("\"Scores\": 500", File.ReadAllText(file));
                disk.Free();
                // No further change: the save that failed is made as the game ends.
            }
            // Five failed changes, one line. It is checked after closing, so the late save must
            // have added no complaint.
            string line = Assert.Single(lines);
            Assert.StartsWith("Error: Cannot write the settings file", line);
            Assert.Contains("saves again when it can", line);
            using var next = new SettingsStore(file, log);
            Assert.Equal(505, next.GetInt("Scores"));
        }
    }

    [MountFact]
    public void After_a_save_on_a_full_disk_failed_the_next_change_with_space_saves_everything_and_a_new_failure_is_said_again()
    {
        using ScratchMount disk = ScratchMount.Make(256);
        string file = Path.Combine(disk.Path, "settings.json");
        (EngineLog log, List<string> lines) = Log();
        using (log)
        {
            using (var store = new SettingsStore(file, log))
            {
                disk.Fill();
                // Two failures in a row belong to the same trouble and give one line between them.
                store.SetInt("Scores", 1);
                store.SetInt("Quality", 3);
                disk.Free();
                // This save works, so it must carry the two values that failed before it, and it
                // ends the first run of failures.
                store.SetInt("Sensivity", 7);
                disk.Fill();
                // Fails after a good save, so it is reported anew: the second of the two lines
                // counted below.
                store.SetInt("Scores", 2);
                disk.Free();
                store.SetInt("Scores", 3);
            }
            Assert.Equal(2, lines.Count(l => l.StartsWith("Error: Cannot write the settings file", StringComparison.Ordinal)));
            using var next = new SettingsStore(file, log);
            // Quality was set only while the disk was full, so finding 3 here shows that a later
            // save writes all values, not just the changed one.
            Assert.Equal((3, 3, 7), (next.GetInt("Scores"), next.GetInt("Quality"), next.GetInt("Sensivity")));
        }
    }
}
