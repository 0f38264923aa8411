/*
 * Checks ScreenshotFile.Write against real files in a temporary directory. Write is given a target
 * path, whether it may replace that file, and a callback that produces the picture at a path it is
 * handed and returns whether it succeeded. The tests pass callbacks that write short texts in
 * place of pictures, then look at the returned name, the contents and the number of files left.
 */
using Glyphcrawl.Backend.Raylib.Rendering;

namespace Glyphcrawl.Window.Tests;

/// <summary>How a screenshot reaches its file (no window needed): whole or not at all, never over an old picture unless asked.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a directory of its own and can count
    /// its files exactly.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-shotfile").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Func<string, bool> Writes(string content) => path =>
    {
        File.WriteAllText(path, content);
        return true;
    };

    [Fact]
    public void A_picture_that_must_not_replace_anything_takes_the_next_free_name()
    {
        string path = Path.Combine(_dir, "shot.png");
        File.WriteAllText(path, "old");
        File.WriteAllText(Path.Combine(_dir, "shot-1.png"), "older");

        string written = ScreenshotFile.Write(path, replace: false, Writes("new"));

        // shot.png and shot-1.png are both taken, so the number goes on to 2.
        Assert.Equal(Path.Combine(_dir, "shot-2.png"), written);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal("older", File.ReadAllText(Path.Combine(_dir, "shot-1.png")));
        Assert.Equal("new", File.ReadAllText(written));
        // Two old files and the new one: a leftover temporary file would make four.
        Assert.Equal(3, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void A_named_picture_replaces_its_file_only_once_it_is_whole()
    {
        string path = Path.Combine(_dir, "last.png");
        File.WriteAllText(path, "old");
        string written = ScreenshotFile.Write(path, replace: true, tmp =>
        {
            // While the picture is written, the old file is still whole under its name.
            Assert.Equal("old", File.ReadAllText(path));
            // The callback gets another name than the target, still ending in .png, so the old
            // picture stays readable until the new one is complete.
            Assert.NotEqual(path, tmp);
            Assert.EndsWith(".png", tmp, StringComparison.Ordinal);
            File.WriteAllText(tmp, "new");
            return true;
        });
        Assert.Equal(path, written);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_failed_picture_leaves_nothing_behind_and_says_why()
    {
        string path = Path.Combine(_dir, "fail.png");
        // Returning false reports the failure, even though half a file has been written by then.
        // That half must be gone afterwards, and nothing may appear under the target name.
        var e = Assert.Throws<IOException>(() => ScreenshotFile.Write(path, replace: true, tmp =>
        {
            File.WriteAllText(tmp, "half");
            return false;
        }));
        Assert.Contains("could not be written", e.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_dir));

        // The folder "gone" was never made, so this failure has a message of its own.
        e = Assert.Throws<IOException>(() => ScreenshotFile.Write(Path.Combine(_dir, "gone", "x.png"), replace: false, Writes("x")));
        Assert.Contains("does not exist", e.Message, StringComparison.Ordinal);
    }
}
