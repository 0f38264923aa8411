/*
 * Checks that SettingsStore keeps the player's saved integers when its JSON file is malformed,
 * unreadable, linked, half written or held by another process. A test usually prepares a file in a
 * private temporary folder, opens a store on it through Open, and then compares the store's
 * values, the captured log text and the files on disk. Saves finish in the background, so a test
 * calls Close before it reads the written file back. The later tests also need real processes:
 * DeadPid supplies the id of one that has ended, and StartProbe runs a second copy that holds the
 * file. The links, FIFO and device paths need a Unix-like system.
 */
using System.Diagnostics;
using System.Text;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Engine.Tests.IO;

namespace Glyphcrawl.Engine.Tests.Settings;

/// <summary>Settings files that are odd, broken, shared or interrupted: the player's keys are never lost.</summary>
public sealed class SettingsSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-settings-safety").FullName;
    /// <summary>
    /// Stores that the test has not closed itself; Close takes a store out again so that Dispose
    /// does not end it twice.
    /// </summary>
    private readonly List<SettingsStore> _opened = new();
    /// <summary>
    /// Log lines from all the stores of one test. Open builds its store on another thread, so
    /// adding and joining take the lock on this list.
    /// </summary>
    private readonly List<string> _lines = new();

    private string FilePath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// Stores go first, because one that is still saving could write into the folder while it is
    /// being deleted.
    /// </summary>
    public void Dispose()
    {
        _opened.ForEach(s => s.Dispose());
        Directory.Delete(_dir, recursive: true);
    }

    private EngineLog Log()
    {
        var log = new EngineLog(null) { ToStandardError = false };
        log.Listen((_, l) =>
        {
            lock (_lines)
            {
                _lines.Add(l);
            }
        });
        return log;
    }

    /// <summary>
    /// Builds the store on a task and waits at most ten seconds. The optional read function stands
    /// in for reading the file, and diskStep is told of each disk step; null leaves either to the
    /// store. An exception in the constructor comes out of Wait and fails the test too.
    /// </summary>
    private SettingsStore Open(string? path = null, Func<string, long, byte[]>? read = null, Action<string>? diskStep = null)
    {
        SettingsStore? store = null;
        // A store that blocks on a special file must fail the test, not hang it.
        Task open = Task.Run(() => store = new SettingsStore(path ?? FilePath, Log(), read, diskStep));
        Assert.True(open.Wait(TimeSpan.FromSeconds(10)), "opening the store did not end");
        _opened.Add(store!);
        return store!;
    }

    private void Close(SettingsStore s)
    {
        s.Dispose();
        _opened.Remove(s);
    }

    /// <summary>
    /// Finds the copies that stores have set aside, by their name pattern. The array is empty when
    /// nothing was set aside, which is how tests prove that a file was left alone.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(_dir, "settings.json.corrupt-*");

    private string LogText()
    {
        lock (_lines)
        {
            return string.Join("\n", _lines);
        }
    }

    // ---- text that is not text ----

    [Fact]
    public void A_key_made_of_a_lone_surrogate_escape_is_dropped_and_the_other_keys_load()
    {
        // The doubled backslash puts the six characters of the escape into the file, so its bytes
        // are plain ASCII and the JSON is well formed. The trouble starts when the escape is
        // decoded: a high surrogate without its low half is not valid text.
        File.WriteAllText(FilePath, "{\"\\ud800\": 1, \"Scores\": 250}");
        byte[] original = File.ReadAllBytes(FilePath);

        SettingsStore s = Open();

        Assert.Equal(250, s.GetInt("Scores"));
        Assert.Single(s.Values);
        // Assert.Single returns the one match, so this line checks both that exactly one copy
        // exists and that it holds the bytes from before the store was opened.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));
        Assert.Contains("a key whose name is not text", LogText(), StringComparison.Ordinal);
        Close(s);
        // The file was rewritten with the good keys: the next start is clean and keeps them.
        _lines.Clear();
        Assert.Equal(250, Open().GetInt("Scores"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_set_the_file_aside_byte_for_byte_and_later_starts_work()
    {
        // Written as raw bytes because a text writer would encode them properly. 0xFF cannot occur
        // anywhere in UTF-8, so decoding fails at the third byte, and that is the byte the log
        // must name.
        byte[] original = [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)' ', (byte)'1', (byte)'}'];
        File.WriteAllBytes(FilePath, original);

        SettingsStore s = Open();

        Assert.Empty(s.Values);
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));
        Assert.Contains("the byte 0xFF", LogText(), StringComparison.Ordinal);
        // Setting the file aside must not make the store read-only: this write has to reach a new
        // settings file.
        s.SetInt("Scores", 3);
        Close(s);
        Assert.Equal(3, Open().GetInt("Scores"));
    }

    // ---- files that cannot be read ----

    public static TheoryData<string> SpecialFiles => new() { "fifo", "zero", "folder", "huge" };

    /// <summary>
    /// Reading these the plain way would block (a FIFO without a writer), go on without end
    /// (/dev/zero), fail (a folder) or take in too much. The store must tell them apart, say which
    /// it met, and leave the path as it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_special_or_oversized_file_is_left_alone_and_the_store_saves_nothing(string kind)
    {
        string expected;
        switch (kind)
        {
            case "fifo":
                SafeFileTests.MakeFifo(FilePath);
                expected = "FIFO";
                break;
            case "zero":
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                expected = "character device";
                break;
            case "folder":
                Directory.CreateDirectory(FilePath);
                expected = "folder";
                break;
            default:
                // Well-formed JSON whose only fault is its size: 1,048,576 spaces plus 13 other
                // characters make 1,048,589 bytes, just over the 1 MiB limit.
                File.WriteAllBytes(FilePath, Encoding.ASCII.GetBytes("{\"Scores\": 1" + new string(' ', 1 << 20) + "}"));
                expected = "files over 1 MiB are not read";
                break;
        }
        var before = new FileInfo(FilePath);

        SettingsStore s = Open();
        // A read-only store still takes writes in memory, so the game can go on with 99 for this
        // session although nothing is saved.
        s.SetInt("Scores", 99);

        Assert.True(s.IsReadOnly);
        Assert.Equal(99, s.GetInt("Scores"));
        Assert.Contains(expected, LogText(), StringComparison.Ordinal);
        Assert.Contains("neither loaded nor saved", LogText(), StringComparison.Ordinal);
        Assert.Empty(Aside());
        Close(s);
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.tmp-*"));
        var after = new FileInfo(FilePath);
        Assert.Equal(before.Attributes, after.Attributes);
        Assert.Equal(before.LinkTarget, after.LinkTarget);
        // Length is compared for the ordinary file alone; FileInfo.Length throws for a folder.
        if (kind == "huge")
        {
            Assert.Equal(before.Length, after.Length);
        }
    }

    [Theory]
    [InlineData("Input/output error")]
    [InlineData("Permission denied")]
    public void A_good_file_that_cannot_be_read_is_neither_moved_nor_rewritten(string failure)
    {
        File.WriteAllText(FilePath, "{\"Scores\": 1200}");
        byte[] original = File.ReadAllBytes(FilePath);
        // The text picks the exception type. UnauthorizedAccessException does not derive from
        // IOException, so a store that caught just one of them would fail the other case.
        Func<string, long, byte[]> failing = failure.StartsWith("Permission", StringComparison.Ordinal)
            ? (_, _) => throw new UnauthorizedAccessException(failure)
            : (_, _) => throw new IOException(failure);

        SettingsStore s = Open(read: failing);
        // Saving this would replace the file with one that lacks Scores, since the store could not
        // load that key. The byte comparison below shows that the write stayed in memory.
        s.SetInt("Joystick", 1);
        Close(s);

        Assert.True(s.IsReadOnly);
        Assert.Contains(failure, LogText(), StringComparison.Ordinal);
        Assert.Empty(Aside());
        Assert.Equal(original, File.ReadAllBytes(FilePath));
        // With the normal reader back in place the old score loads, so a passing read failure
        // costs the player nothing.
        Assert.Equal(1200, Open().GetInt("Scores"));
    }

    // ---- partly broken files ----

    [Fact]
    public void Keys_that_are_not_integers_are_dropped_by_name_and_the_rest_is_kept()
    {
        // Two keys are good and three are not: a string, a fraction, and 99999999999, which is
        // above the int maximum of 2147483647.
        File.WriteAllText(FilePath, "{\"Scores\": 1500, \"Quality\": \"high\", \"ENG\": 1, \"Sensivity\": 7.5, \"FullScore\": 99999999999}");
        byte[] original = File.ReadAllBytes(FilePath);

        SettingsStore s = Open();

        Assert.Equal(new Dictionary<string, int> { ["ENG"] = 1, ["Scores"] = 1500 }, s.Values);
        string log = LogText();
        Assert.Contains("dropped 3 key(s)", log, StringComparison.Ordinal);
        foreach (string key in new[] { "\"Quality\"", "\"Sensivity\"", "\"FullScore\"" })
        {
            Assert.Contains(key, log, StringComparison.Ordinal);
        }
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));
        Close(s);
        _lines.Clear();
        SettingsStore again = Open();
        Assert.Equal(1500, again.GetInt("Scores"));
        Assert.Empty(_lines);
        // Still one copy: the second start found the cleaned file and had no reason to set another
        // aside.
        Assert.Single(Aside());
    }

    // ---- where and how the file is written ----

    [Fact]
    public void A_symlinked_settings_file_stays_a_link_and_its_target_is_written()
    {
        // The target lies in another folder than the link, so a store that renamed its temporary
        // file onto the link's own path would leave the target at 5.
        string realDir = Directory.CreateDirectory(Path.Combine(_dir, "real")).FullName;
        string target = Path.Combine(realDir, "target.json");
        File.WriteAllText(target, "{\"Scores\": 5}");
        File.CreateSymbolicLink(FilePath, target);

        SettingsStore s = Open();
        Assert.Equal(5, s.GetInt("Scores"));
        s.SetInt("Scores", 6);
        Close(s);

        // LinkTarget is null for a regular file, so this fails if the save replaced the link.
        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        Assert.Contains("\"Scores\": 6", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Equal(6, Open().GetInt("Scores"));
    }

    /// <summary>
    /// Gives a process id whose owner has ended, for naming temporary files as a killed copy would
    /// have left them.
    /// </summary>
    private static int DeadPid()
    {
        using Process p = Process.Start("true")!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_copy_are_cleared_at_start()
    {
        File.WriteAllText(FilePath, "{\"Scores\": 10}");
        int dead = DeadPid();
        // None of the three leftovers may replace the score of 10. The first and last are cut-off
        // JSON, and the middle one is whole but older than the settings file.
        string torn = FilePath + $".tmp-{dead}";
        string older = FilePath + $".tmp-{dead}-3";
        string cut = FilePath + $".tmp-{dead}-4";
        File.WriteAllText(torn, "{\"Sco");
        File.WriteAllText(older, "{\"Scores\": 9}");
        // Times are set after the contents, because writing a file updates its time. The leftover
        // is five minutes old and the settings file one, so taking 9 would bring back an outdated
        // score.
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddMinutes(-5));
        File.SetLastWriteTimeUtc(FilePath, DateTime.UtcNow.AddMinutes(-1));
        File.WriteAllText(cut, "{\"Scores\": 1");

        SettingsStore s = Open();

        Assert.Equal(10, s.GetInt("Scores"));
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.tmp-*"));
    }

    [Fact]
    public void A_whole_write_that_a_kill_left_before_its_rename_is_finished_at_start()
    {
        File.WriteAllText(FilePath, "{\"Scores\": 10}");
        // Puts the settings file a minute back so that the leftover is clearly newer. Being both
        // newer and whole, it must win, and 11 replaces 10.
        File.SetLastWriteTimeUtc(FilePath, DateTime.UtcNow.AddMinutes(-1));
        string pending = FilePath + $".tmp-{DeadPid()}-7";
        File.WriteAllText(pending, "{\"Scores\": 11}");

        Assert.Equal(11, Open().GetInt("Scores"));
        Assert.Contains("\"Scores\": 11", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.False(File.Exists(pending));
    }

    [Fact]
    public void A_write_is_synced_before_its_rename_and_the_folder_after_while_the_caller_goes_on()
    {
        var steps = new List<string>();
        using var firstSync = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Called by the store at each disk step. It notes the step, then holds the store at the
        // sync of the temporary file, before the rename, until the test lets go. The 30-second
        // limit keeps a failed test from blocking the store for good.
        void Step(string step)
        {
            lock (steps)
            {
                steps.Add(step);
            }
            if (step.StartsWith("synced " + FilePath + ".tmp-", StringComparison.Ordinal))
            {
                firstSync.Set();
                release.Wait(TimeSpan.FromSeconds(30));
            }
        }
        SettingsStore s = Open(diskStep: Step);

        s.SetInt("Scores", 77);
        Assert.True(firstSync.Wait(TimeSpan.FromSeconds(10)), "the write was never synced");

        // The disk is held up, yet the call has returned and a store opened now sees the write.
        Assert.False(File.Exists(FilePath));
        // The settings file does not exist yet, so the new store cannot have read 77 from it.
        Assert.Equal(77, Open().GetInt("Scores"));
        // Must come before Close, which waits for the pending save that Step is holding up.
        release.Set();
        Close(s);

        Assert.Contains("\"Scores\": 77", File.ReadAllText(FilePath), StringComparison.Ordinal);
        string[] order;
        lock (steps)
        {
            // Cuts each step to its first word, as paths differ from run to run, and adds "folder"
            // when the step ends so. The sync of the temporary file becomes "synced" and that of
            // the folder "synced folder".
            order = steps.Select(x => x.Split(' ')[0] + (x.EndsWith("folder", StringComparison.Ordinal) ? " folder" : string.Empty)).ToArray();
        }
        Assert.Equal(new[] { "synced", "renamed", "synced folder" }, order);
    }

    // ---- two running copies ----

    private static Process StartProbe(string file, string key, int count)
    {
        // Both output streams are redirected, which requires UseShellExecute to be false: ReadLine
        // follows the probe's progress on one and takes its error text from the other.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glyphcrawl.SettingsProbe.dll"));
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(key);
        psi.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Reads asynchronously so that a silent probe fails the test after 60 seconds. A null line
    /// means that the probe closed its output, and its error text then goes into the exception.
    /// </summary>
    private static string? ReadLine(Process p)
    {
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(60)), "the first copy said nothing");
        return line.Result ?? throw new InvalidOperationException("the first copy ended: " + p.StandardError.ReadToEnd());
    }

    [Fact]
    public void A_second_running_copy_reads_the_store_but_never_overwrites_the_first_ones_scores()
    {
        using Process first = StartProbe(FilePath, "Scores", 40);
        try
        {
            // Skips progress lines until the probe reports "done". The probe stays alive after
            // that, so it still holds the settings file when the second store opens.
            while (ReadLine(first) != "done")
            {
            }

            SettingsStore second = Open();
            Assert.True(second.IsReadOnly);
            Assert.Equal(40, second.GetInt("Scores"));
            Assert.Contains("in use by another running copy", LogText(), StringComparison.Ordinal);
            second.SetInt("Scores", 1);
            second.SetInt("Other", 2);
            Close(second);
            // The pattern names this process's id, so temporary files of the first copy do not
            // count.
            Assert.Empty(Directory.GetFiles(_dir, $"settings.json.tmp-{Environment.ProcessId}-*"));
        }
        finally
        {
            // In the finally block so that a failed assertion does not leave the probe running.
            // Waiting for its exit matters as well: the store opened next must find the file no
            // longer in use.
            first.Kill();
            first.WaitForExit();
        }
        SettingsStore after = Open();
        Assert.False(after.IsReadOnly);
        Assert.Equal(40, after.GetInt("Scores"));
        Assert.False(after.HasKey("Other"));
    }
}
