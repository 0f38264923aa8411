/*
 * Covers the everyday contract of SettingsStore: integer keys with defaults, writes that a fresh
 * store sees at once, corrupt files that are kept aside, and the place of the default file. Tests
 * write through one store and read through another on the same path, often while the first is
 * still open. Every store built here goes through Track, so that Dispose can end it before the
 * temporary folder is deleted. One test goes through TestHost instead, to show that the host
 * passes the store's log line on to the game.
 */
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Settings;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-settings").FullName;

    // Stores finish their saves in the background: each is disposed before its folder goes.
    private readonly List<SettingsStore> _opened = new();

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        _opened.ForEach(s => s.Dispose());
        Directory.Delete(_dir, recursive: true);
    }

    private SettingsStore Track(SettingsStore store)
    {
        _opened.Add(store);
        return store;
    }

    /// <summary>
    /// Opens one more store on the shared path; earlier ones may still be open. Log lines are
    /// collected when a list is given and otherwise go unheard.
    /// </summary>
    private SettingsStore Open(List<string>? lines = null)
    {
        var log = new EngineLog(null) { ToStandardError = false };
        if (lines != null)
        {
            log.Listen((_, l) => lines.Add(l));
        }
        return Track(new SettingsStore(FilePath, log));
    }

    [Fact]
    public void Keys_can_be_tested_read_with_and_without_default_written_and_deleted()
    {
        SettingsStore s = Open();
        Assert.False(s.HasKey("Scores"));
        Assert.Equal(0, s.GetInt("Scores"));
        Assert.Equal(7, s.GetInt("Sensivity", 7));

        s.SetInt("Scores", 150);
        s.SetInt("Sensivity", 9);
        // The two ends of the int range must survive the trip through the file unchanged.
        s.SetInt("Low", int.MinValue);
        s.SetInt("High", int.MaxValue);
        Assert.True(s.HasKey("Scores"));
        // The stored 150 wins over the default of 3; a default counts just for a missing key.
        Assert.Equal(150, s.GetInt("Scores", 3));

        s.DeleteKey("Sensivity");
        // Deleting a key that does not exist must do nothing rather than throw.
        s.DeleteKey("NeverThere");
        Assert.False(s.HasKey("Sensivity"));
        Assert.Equal(7, s.GetInt("Sensivity", 7));

        // Every write lasted at once: a fresh store on the same file sees exactly the same.
        SettingsStore again = Open();
        Assert.Equal(150, again.GetInt("Scores"));
        Assert.False(again.HasKey("Sensivity"));
        Assert.Equal(int.MinValue, again.GetInt("Low"));
        Assert.Equal(int.MaxValue, again.GetInt("High"));
        // Four keys were written and one deleted, which leaves Scores, Low and High.
        Assert.Equal(3, again.Values.Count);
    }

    [Fact]
    public void Keys_are_case_sensitive_and_may_hold_any_text()
    {
        SettingsStore s = Open();
        s.SetInt("ENG", 1);
        s.SetInt("eng", 0);
        s.SetInt("key with \"quotes\" and ünïcode", 5);
        SettingsStore again = Open();
        Assert.Equal(1, again.GetInt("ENG"));
        // The default of 9 tells a stored zero from a missing key: without "eng" in the file this
        // would return 9.
        Assert.Equal(0, again.GetInt("eng", 9));
        Assert.Equal(5, again.GetInt("key with \"quotes\" and ünïcode"));
    }

    /// <summary>
    /// The cases fail at different depths: no JSON, JSON that is cut short, a list in place of an
    /// object, and objects whose one value is no int. The empty file counts as corrupt too, not as
    /// a first start.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Scores\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Scores\": 1.5}")]
    [InlineData("{\"Scores\": 99999999999}")]
    [InlineData("{\"Scores\": \"12\"}")]
    [InlineData("")]
    public void A_corrupt_file_is_logged_kept_aside_untouched_and_the_game_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        // Taken before the store opens, because opening moves the broken contents away from this
        // path.
        byte[] original = File.ReadAllBytes(FilePath);
        var lines = new List<string>();

        SettingsStore s = Open(lines);

        Assert.Empty(s.Values);
        Assert.NotNull(s.KeptAsidePath);
        Assert.Equal(original, File.ReadAllBytes(s.KeptAsidePath!));
        // One line must name both the broken file and its kept copy, so that a player can find
        // them from the log.
        string line = Assert.Single(lines);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.Contains(s.KeptAsidePath!, line, StringComparison.Ordinal);

        // The game goes on: new writes land in a fresh file, the kept copy stays as it was.
        s.SetInt("Scores", 4);
        Assert.Equal(4, Open().GetInt("Scores"));
        Assert.Equal(original, File.ReadAllBytes(s.KeptAsidePath!));
    }

    [Fact]
    public void A_second_corrupt_file_never_overwrites_the_first_one_kept_aside()
    {
        File.WriteAllText(FilePath, "first broken");
        string first = Open().KeptAsidePath!;
        // Breaks the same path again after the first copy was set aside, so the store has to
        // choose a second name for the new copy.
        File.WriteAllText(FilePath, "second broken");
        string second = Open().KeptAsidePath!;
        Assert.NotEqual(first, second);
        Assert.Equal("first broken", File.ReadAllText(first));
        Assert.Equal("second broken", File.ReadAllText(second));
    }

    [Fact]
    public void A_host_logs_the_corrupt_file_where_the_game_can_see_it()
    {
        File.WriteAllText(FilePath, "{{{");
        // Disposed at the end of the method, which is before Dispose deletes the folder that the
        // host's settings live in.
        using var t = new TestHost(new HostOptions { SettingsPath = FilePath });
        Assert.Contains(t.LogLines, l => l.Contains("unreadable", StringComparison.Ordinal) && l.Contains(FilePath, StringComparison.Ordinal));
        Assert.Empty(t.Host.Settings.Values);
    }

    [Fact]
    public void A_missing_directory_is_created_on_the_first_write()
    {
        // Neither "a" nor "b" exists, so the first write has to create both levels.
        string nested = Path.Combine(_dir, "a", "b", "settings.json");
        var s = Track(new SettingsStore(nested, new EngineLog(null) { ToStandardError = false }));
        s.SetInt("Quality", 3);
        Assert.Equal(3, Track(new SettingsStore(nested, new EngineLog(null) { ToStandardError = false })).GetInt("Quality"));
    }

    [Fact]
    public void The_default_file_lives_in_the_per_user_data_directory()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails. A saved null removes the variable again.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/glyphcrawl/settings.json", SettingsStore.DefaultPath());
            // A relative value is passed over, and the path falls back to .local/share under the
            // user's home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "glyphcrawl", "settings.json"), SettingsStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
