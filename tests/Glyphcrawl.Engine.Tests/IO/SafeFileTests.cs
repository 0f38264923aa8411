using System.Diagnostics;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Engine.Tests.IO;

/// <summary>Files from outside are read only when they are regular files under the cap; nothing else can hang or swamp the reader.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-safefile").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A named pipe: opening it for reading the ordinary way waits for a writer that never comes.</summary>
    internal static string MakeFifo(string path)
    {
        using Process p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    private static FileRefusedException Refused(string path, long max = 1024)
    {
        // Run aside: a reader that blocks on a FIFO must fail the test, not hang it.
        Task<Exception?> read = Task.Run(() =>
        {
            try
            {
                SafeFile.ReadAllBytes(path, max);
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), $"reading {path} did not end");
        return Assert.IsType<FileRefusedException>(read.Result);
    }

    [Fact]
    public void A_regular_file_under_the_cap_is_read_whole()
    {
        string path = Path.Combine(_dir, "a.json");
        File.WriteAllBytes(path, new byte[1024]);
        Assert.Equal(1024, SafeFile.ReadAllBytes(path, 1024).Length);
    }

    [Fact]
    public void Special_files_are_refused_at_once_and_say_what_they_are()
    {
        string fifo = MakeFifo(Path.Combine(_dir, "pipe.json"));
        string zeroLink = Path.Combine(_dir, "zero.json");
        File.CreateSymbolicLink(zeroLink, "/dev/zero");

        foreach ((string path, string what) in new[] { (fifo, "a FIFO"), (zeroLink, "a character device"), (_dir, "a folder") })
        {
            FileRefusedException e = Refused(path);
            Assert.Equal(FileRefusal.NotRegular, e.Refusal);
            Assert.Contains(what, e.Message, StringComparison.Ordinal);
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_over_the_cap_is_refused_with_the_cap_in_the_message()
    {
        string path = Path.Combine(_dir, "big.json");
        File.WriteAllBytes(path, new byte[(1 << 20) + 1]);
        FileRefusedException e = Refused(path, 1 << 20);
        Assert.Equal(FileRefusal.TooLarge, e.Refusal);
        Assert.Contains("files over 1 MiB are not read", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_not_found_rather_than_unreadable()
    {
        Assert.Equal(FileRefusal.NotFound, Refused(Path.Combine(_dir, "none.json")).Refusal);
        Assert.Equal(FileRefusal.NotFound, Refused(Path.Combine(_dir, "no", "such", "x.json")).Refusal);
    }
}
