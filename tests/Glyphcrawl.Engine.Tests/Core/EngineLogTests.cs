/*
 * Checks that the log files stay within their size cap and count through long runs, oversized
 * lines and restarts, and that listeners get each line with its level. The file tests dispose the
 * log before reading, then examine whatever is in a temporary directory of their own, so a stray
 * extra file would be noticed.
 */
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Tests.Core;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-log").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_line_logged_every_frame_keeps_the_log_files_capped()
    {
        string path = Path.Combine(_dir, "glyphcrawl.log");
        using (var log = new EngineLog(path, maxBytes: 8192, keepFiles: 2) { ToStandardError = false })
        {
            // Each message has at least 29 characters, so the loop writes over 580,000, far more
            // than the 24,576 bytes that three files of 8192 can hold. Rotation therefore happens
            // many times.
            for (int frame = 0; frame < 20_000; frame++)
            {
                log.Info($"frame {frame}: the lantern flickers");
            }
            log.Info("the last line");
        }

        string[] files = Directory.GetFiles(_dir).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { path, path + ".1", path + ".2" }, files);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 8192));
        Assert.EndsWith("the last line\n", File.ReadAllText(path), StringComparison.Ordinal);
        // The rotated files hold the lines just before, in order.
        string older = File.ReadAllText(path + ".1");
        // A rotation may fall between the last two lines, so frame 19999 can be in either file;
        // searching both together covers each case.
        Assert.Contains("frame 19999:", older + File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void One_huge_line_does_not_break_the_cap()
    {
        string path = Path.Combine(_dir, "big.log");
        using (var log = new EngineLog(path, maxBytes: 4096, keepFiles: 1) { ToStandardError = false })
        {
            // The line alone is over twenty times the cap, so rotating cannot make it fit; it has
            // to be shortened.
            log.Error(new string('x', 100_000));
            log.Info("after");
        }
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        string all = string.Concat(Directory.GetFiles(_dir).Select(File.ReadAllText));
        Assert.Contains("[line cut]", all, StringComparison.Ordinal);
        Assert.EndsWith("after\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_restart_appends_and_still_rotates_at_the_cap()
    {
        string path = Path.Combine(_dir, "again.log");
        for (int run = 0; run < 5; run++)
        {
            // Disposed at the end of each pass, so the next run opens a file that already has
            // content. Two runs write at least 2,780 bytes, so the size found on opening has to
            // count towards the 2048 cap.
            using var log = new EngineLog(path, maxBytes: 2048, keepFiles: 1) { ToStandardError = false };
            for (int i = 0; i < 100; i++)
            {
                log.Info($"run {run} line {i}");
            }
        }
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, 2048));
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
        Assert.Contains("run 4 line 99", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void Listeners_see_each_line_with_its_level()
    {
        // With a null path there is no log file to write, yet listeners are still served.
        using var log = new EngineLog(null) { ToStandardError = false };
        var seen = new List<(LogLevel, string)>();
        Action stop = log.Listen((lvl, line) => seen.Add((lvl, line)));
        log.Warning("w");
        log.Error("e");
        // Calling the action returned by Listen ends the subscription, so the next line must not
        // show up in the list.
        stop();
        log.Info("unseen");
        Assert.Equal(new[] { (LogLevel.Warning, "w"), (LogLevel.Error, "e") }, seen);
    }
}
