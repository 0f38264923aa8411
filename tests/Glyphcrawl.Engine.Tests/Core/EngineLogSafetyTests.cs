/*
 * Checks the log's behaviour around its edges: a link in place of its file, two instances on one
 * path, an oversized line, and detail lines. Every test works in a temporary directory that is
 * deleted with the test object, and standard error is either replaced by a StringWriter, to be
 * inspected, or switched off.
 */
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Tests.Core;

/// <summary>The log never writes where it should not, two copies share its files, and the terminal gets no flood.</summary>
public sealed class EngineLogSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-log-safety").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_symbolic_link_named_like_the_log_is_not_followed()
    {
        string precious = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(precious, "keep me");
        string path = Path.Combine(_dir, "glyphcrawl.log");
        File.CreateSymbolicLink(path, precious);
        var stderr = new StringWriter();

        using (var log = new EngineLog(path) { StandardErrorWriter = stderr })
        {
            // Two lines are logged so the test shows that logging carries on to standard error
            // after the link has been refused, not just that the first line is reported.
            log.Info("a line");
            log.Info("another");
        }

        Assert.Equal("keep me", File.ReadAllText(precious));
        // The link must also survive as it was, neither deleted nor replaced by a real log file.
        Assert.Equal(precious, new FileInfo(path).LinkTarget);
        Assert.Contains("symbolic link", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("another", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_copies_writing_one_log_rotate_it_together_and_keep_the_newest_lines()
    {
        string path = Path.Combine(_dir, "glyphcrawl.log");
        var logs = new[]
        {
            new EngineLog(path, maxBytes: 4096, keepFiles: 2) { ToStandardError = false },
            new EngineLog(path, maxBytes: 4096, keepFiles: 2) { ToStandardError = false },
        };
        const int Lines = 600;
        for (int i = 0; i < Lines; i++)
        {
            // Lines alternate between the copies, so each one keeps meeting a file that the other
            // has just extended or rotated.
            logs[i % 2].Info($"copy {i % 2} line {i:D4}");
        }
        foreach (EngineLog log in logs)
        {
            log.Dispose();
        }

        string[] files = Directory.GetFiles(_dir).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { path, path + ".1", path + ".2" }, files);
        // The lower bound of 1 also rules out an empty file left behind by a rotation.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        // The newest lines of both copies are all there, each once, and the current file ends with the last.
        string all = string.Concat(files.Reverse().Select(File.ReadAllText));
        // Older lines may have been rotated away, so only the last 60 are checked, 30 from each
        // copy. Joining the files from .2 down to the current one puts the text in oldest-first
        // order.
        for (int i = Lines - 60; i < Lines; i++)
        {
            Assert.Single(all.Split('\n'), l => l.EndsWith($"copy {i % 2} line {i:D4}", StringComparison.Ordinal));
        }
        Assert.EndsWith($"line {Lines - 1:D4}\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_line_is_cut_on_standard_error_as_in_the_file()
    {
        string path = Path.Combine(_dir, "cut.log");
        var stderr = new StringWriter();
        using (var log = new EngineLog(path, maxBytes: 1 << 20) { StandardErrorWriter = stderr })
        {
            log.Error(new string('x', 10_000_000));
        }
        string shown = stderr.ToString();
        // The upper bound is an eighth of the file cap, 131,072 characters, plus 100 for what
        // surrounds the cut text. The lower bound shows that a useful part of the line is kept.
        Assert.InRange(shown.Length, 1000, (1 << 20) / 8 + 100);
        Assert.Contains("[line cut]", shown, StringComparison.Ordinal);
        Assert.InRange(new FileInfo(path).Length, 1000, 1 << 20);
    }

    [Fact]
    public void Detail_lines_go_to_the_file_and_the_listeners_but_not_to_the_terminal()
    {
        string path = Path.Combine(_dir, "detail.log");
        var stderr = new StringWriter();
        var heard = new List<string>();
        using (var log = new EngineLog(path) { StandardErrorWriter = stderr })
        {
            log.Listen((_, l) => heard.Add(l));
            log.Detail("720");
            log.Info("Scene 1 loaded");
        }
        // Standard error gets the bare message with the platform's line ending, while the file
        // puts text before the message and ends lines with a plain line feed.
        Assert.Equal("Scene 1 loaded" + Environment.NewLine, stderr.ToString());
        Assert.Equal(new[] { "720", "Scene 1 loaded" }, heard);
        Assert.Contains(" 720\n", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
