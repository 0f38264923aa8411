/*
 * Checks that a window run with fixed steps and a headless run agree. The same input script is
 * played headless and then in a window that records its input; the recording is replayed headless,
 * and the two headless summaries are compared. Seeds are equal throughout, and each run has its
 * own settings file so that no saved value carries over.
 */
using System.Text.Json;

namespace Glyphcrawl.Window.Tests;

/// <summary>--fixed-step: a window run steps the game by the headless frame time, so that an input file plays the same run there.</summary>
public sealed class FixedStepTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-fixed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Summary(string input, string settings)
    {
        (int code, string stdout, string stderr) = ProcessRunner.Run(TimeSpan.FromSeconds(120), "--headless", "--input", input, "--seed", "5", "--rng-seed", "5", "--settings", settings);
        Assert.True(code == 0, stderr);
        // The summary is the last line printed. Trimming first removes the final newline, which
        // would otherwise make the last element empty.
        return stdout.Trim().Split('\n')[^1];
    }

    [WindowFact]
    public void A_window_run_with_fixed_steps_records_no_frame_times_and_replays_headless_to_the_same_run()
    {
        // From the menu into a run, a click to look, a turn and a walk.
        string input = Path.Combine(_dir, "walk.txt");
        // W is held from 220 to 300 and the script ends at 330. The empty last element gives the
        // file a closing newline.
        File.WriteAllText(input, string.Join('\n',
            "110 key press Enter",
            "200 mouse at 640 360",
            "200 mouse press Left",
            "210 mouse move 257 0",
            "220 key down W",
            "300 key up W",
            "330 end",
            string.Empty));
        string headless = Summary(input, Path.Combine(_dir, "h.json"));

        string recorded = Path.Combine(_dir, "window.txt");
        (int code, _, string err) = ProcessRunner.Run(TimeSpan.FromSeconds(300), "--fixed-step", "--input", input, "--record-input", recorded,
            "--seed", "5", "--rng-seed", "5", "--settings", Path.Combine(_dir, "w.json"));
        Assert.True(code == 0, err);
        string[] lines = File.ReadAllLines(recorded);
        // A recorded frame time would show as a "dt" entry; without any, the replay steps by its
        // own frame time.
        Assert.DoesNotContain(lines, l => l.Contains(" dt ", StringComparison.Ordinal));
        string replayed = Summary(recorded, Path.Combine(_dir, "r.json"));

        using JsonDocument a = JsonDocument.Parse(headless);
        using JsonDocument b = JsonDocument.Parse(replayed);
        // Shows that the script got out of the menu; two runs idling there could agree without
        // proving anything.
        Assert.Equal("game", a.RootElement.GetProperty("scene").GetString());
        // Positions are compared as JSON text, so there is no tolerance: every printed digit must
        // match.
        Assert.Equal(a.RootElement.GetProperty("position").ToString(), b.RootElement.GetProperty("position").ToString());
        Assert.Equal(a.RootElement.GetProperty("lives").GetInt32(), b.RootElement.GetProperty("lives").GetInt32());
    }
}
