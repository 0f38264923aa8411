/*
 * Starts a separate probe program that writes settings, kills it with SIGKILL and reopens its file
 * in this process. The probe reports on standard output, and the tests read those lines to know
 * what has been written before they kill it. Reopening must show the acknowledged value and log
 * nothing. One test kills after the probe says it is done, the other while it is still writing.
 */
using System.Diagnostics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Engine.Tests.Settings;

/// <summary>Writes in a real child process, killed with SIGKILL (kill -9) right after a write.</summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-kill").FullName;

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string ProbeDll => Path.Combine(AppContext.BaseDirectory, "Glyphcrawl.SettingsProbe.dll");

    /// <summary>
    /// Standard output carries the probe's progress, and standard error is kept for the message
    /// when it ends early. The number is written in the invariant culture so that the probe gets
    /// plain digits on any machine.
    /// </summary>
    private static Process StartProbe(string file, string key, int count)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProbeDll);
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(key);
        psi.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(psi)!;
    }

    private static void KillNine(Process p)
    {
        using Process kill = Process.Start("kill", new[] { "-9", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
        Assert.True(p.WaitForExit(10_000), "the probe did not die");
        // A process ended by a signal reports 128 plus the signal number: 128 + 9 = 137. Any other
        // code would mean the probe ended by itself and the test had proved nothing.
        Assert.Equal(137, p.ExitCode);
    }

    /// <summary>
    /// Waits up to 60 seconds, so a silent probe fails the test instead of hanging it. A null line
    /// means the output has closed, and the probe's error text is then put in the exception.
    /// </summary>
    private static string ReadLineOrFail(Process p)
    {
        Task<string?> read = p.StandardOutput.ReadLineAsync();
        Assert.True(read.Wait(TimeSpan.FromSeconds(60)), "the probe said nothing");
        return read.Result ?? throw new InvalidOperationException("the probe ended early: " + p.StandardError.ReadToEnd());
    }

    /// <summary>
    /// Collects what the log says while the file is opened, so that a test can demand a clean
    /// reading without complaints.
    /// </summary>
    private SettingsStore Reopen(List<string> lines)
    {
        var log = new EngineLog(null) { ToStandardError = false };
        log.Listen((_, l) => lines.Add(l));
        return new SettingsStore(FilePath, log);
    }

    [Fact]
    public void A_write_survives_the_process_being_killed_right_after_it()
    {
        using Process p = StartProbe(FilePath, "Scores", 25);
        string line;
        do
        {
            // Progress lines before the last one are passed over.
            line = ReadLineOrFail(p);
        }
        while (line != "done");
        KillNine(p);

        var lines = new List<string>();
        using SettingsStore s = Reopen(lines);
        Assert.Empty(lines);
        Assert.Equal(25, s.GetInt("Scores"));
    }

    [Fact]
    public void A_kill_in_the_middle_of_writing_never_leaves_a_half_written_file()
    {
        using Process p = StartProbe(FilePath, "FullScore", 0);
        int acknowledged = 0;
        while (acknowledged < 300)
        {
            string line = ReadLineOrFail(p);
            // Cuts off the word in front, so "wrote 300" gives 300 and ends the loop.
            acknowledged = int.Parse(line["wrote ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        // The probe is still writing as fast as it can when it dies.
        KillNine(p);

        var lines = new List<string>();
        using SettingsStore s = Reopen(lines);
        Assert.Empty(lines);
        // Null means the store did not have to set a damaged file aside.
        Assert.Null(s.KeptAsidePath);
        // The probe may have written further between the last line read here and its death, so the
        // stored value can be higher than the acknowledged one but must not be lower.
        Assert.True(s.GetInt("FullScore") >= acknowledged, $"stored {s.GetInt("FullScore")}, but {acknowledged} was acknowledged");
    }
}
