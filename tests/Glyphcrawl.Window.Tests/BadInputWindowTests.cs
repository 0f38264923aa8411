/*
 * Runs the built game as a separate process and checks what a user would find afterwards:
 * screenshot files, log lines, terminal output and exit code. Start launches it with redirected
 * streams, WaitFor polls for signs of progress, and ReadShared looks into the log while the game
 * still has it open. The tests follow the game through its files, so they wait for a log line or
 * file before they act.
 */
using System.Diagnostics;

namespace Glyphcrawl.Window.Tests;

/// <summary>Tests that press keys on the display run alone, so that their keys reach their own window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeyboardCollection
{
    public const string Name = "keys on the display";
}

/// <summary>The window game driven as a person would: quick key taps, screenshots, a machine without sound.</summary>
[Collection(KeyboardCollection.Name)]
public sealed class BadInputWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own folder, and with it its
    /// own settings and log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-window-bad").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Arguments go in one by one, so paths with spaces need no quoting. The caller owns the
    /// returned process and must dispose it.
    /// </summary>
    private Process Start(string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        psi.ArgumentList.Add(ProcessRunner.GameDll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        return Process.Start(psi)!;
    }

    /// <summary>
    /// The condition is tried before the clock is checked, so one that already holds returns at
    /// once. Otherwise it is polled every 50 ms and the test fails after 60 seconds.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for " + what);
            Thread.Sleep(50);
        }
    }

    private static string ReadShared(string path)
    {
        // The sharing flags let the file be opened while the game is still writing to it; a plain
        // read could be refused.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }

    [WindowFact]
    public void Seven_quick_f12_taps_between_frames_save_seven_pictures_and_only_the_games()
    {
        string shots = Directory.CreateDirectory(Path.Combine(_dir, "shots")).FullName;
        string settings = Path.Combine(_dir, "s.json");
        string log = Path.Combine(_dir, "glyphcrawl.log");
        using Process game = Start(shots, "--scene", "game", "--settings", settings);
        // Reading starts at once so that a full pipe cannot block the game. The result is complete
        // only after the process has ended.
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        try
        {
            // The existence check must come first, since opening a missing file throws.
            WaitFor(() => File.Exists(log) && ReadShared(log).Contains("Scene 1 \"game\" loaded", StringComparison.Ordinal), "the game scene");
            Thread.Sleep(2000);
            using (var keys = new XKeys())
            {
                keys.PointAt(1000, 600);
                for (int i = 0; i < 7; i++)
                {
                    keys.Tap(XKeys.F12);
                    Thread.Sleep(200);
                }
            }
            // An early exit also ends the wait, so a crash shows up in the picture count instead
            // of as a timeout.
            WaitFor(() => Directory.GetFiles(shots, "glyphcrawl-*.png").Length >= 7 || game.HasExited, "seven screenshots");
            // Leaves time for the last file to be finished and for an unwanted eighth to appear.
            Thread.Sleep(500);
        }
        finally
        {
            // This run has no frame limit, so it has to be killed even when a wait fails. Waiting
            // for the exit lets the error stream end and the folder be deleted.
            game.Kill();
            game.WaitForExit();
        }

        // No name filter is used: any other file the game drops in its working folder breaks the
        // count. Settings and log lie one level up and do not interfere.
        string[] pictures = Directory.GetFiles(shots).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(7, pictures.Length);
        Assert.All(pictures, p => Assert.Matches(@"glyphcrawl-\d{8}-\d{6}-\d{3}(-\d+)?\.png$", p));
        Assert.All(pictures, p => Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(p)[..4]));
        string[] saved = ReadShared(log).Split('\n').Where(l => l.Contains("Screenshot saved to ", StringComparison.Ordinal)).ToArray();
        // 20 is the length of "Screenshot saved to ", so the slice leaves the path. Both lists are
        // sorted the same way, which makes the order of the log lines irrelevant.
        Assert.Equal(pictures, saved.Select(l => l[(l.IndexOf("Screenshot saved to ", StringComparison.Ordinal) + 20)..].Trim()).Order(StringComparer.Ordinal).ToArray());
        // The sound library's own lines about a missing sound card stay out of the terminal.
        Assert.DoesNotContain("ALSA lib", stderr.Result, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_a_message_and_a_failed_exit()
    {
        string shots = Directory.CreateDirectory(Path.Combine(_dir, "going")).FullName;
        string log = Path.Combine(_dir, "glyphcrawl.log");
        using Process game = Start(_dir, "--frames", "600", "--screenshot", Path.Combine(shots, "last.png"), "--settings", Path.Combine(_dir, "s.json"));
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        WaitFor(() => File.Exists(log), "the window");
        // The folder exists when the game starts and must vanish before the last of the 600 frames
        // is captured, hence the wait for the log first. At 60 frames a second that leaves about
        // ten seconds.
        Directory.Delete(shots);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not end");

        Assert.Equal(1, game.ExitCode);
        Assert.Contains($"glyphcrawl: the screenshot '{Path.Combine(shots, "last.png")}' was not written: the folder '{shots}' does not exist", stderr.Result, StringComparison.Ordinal);
    }
}
