/*
 * Checks the game's file and environment access from two sides. Two tests read the text of the
 * sources under src through Repository.Sources, pick out calls with the generated regular
 * expressions and compare the finds with the two tables, so code and table must change together.
 * The other two start the built glyphcrawl.dll as a headless child process and judge it by its
 * exit code, its output and the files it leaves. Those runs work in _dir, a temporary folder that
 * Dispose deletes after the test.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Glyphcrawl.Game.Tests.Content;

/// <summary>
/// Nothing from outside the game's own files changes which file it reads or writes, except the paths a
/// player names on the command line. The places that open, make or move files are few and known, each
/// with fixed names or a name the command line gave; a new one must be looked at before it joins them.
/// </summary>
public sealed partial class OutsideFilesTests : IDisposable
{
    /// <summary>Every source file that reaches the file system, and where its paths come from.</summary>
    private static readonly Dictionary<string, string> FileSystemUsers = new(StringComparer.Ordinal)
    {
        ["src/Glyphcrawl/Program.cs"] = "checks that the folders of --settings, --screenshot and --record-input exist",
        ["src/Glyphcrawl.Game/content/GameConfig.cs"] = "finds the assets folder beside the program (or above it, in a checkout)",
        ["src/Glyphcrawl.Game/ads/AdSettings.cs"] = "reads assets/ads.json",
        ["src/Glyphcrawl.Game/levelgen/Data/LevelFiles.cs"] = "reads level.json and the pieces it names, names checked to stay in assets/levels",
        ["src/Glyphcrawl.Game/render/RenderAssets.cs"] = "reads the fixed font files in assets/fonts",
        ["src/Glyphcrawl.Engine/Rendering/ShaderLibrary.cs"] = "reads the shader files fixed when each name is registered",
        ["src/Glyphcrawl.Engine/Rendering/Png.cs"] = "reads a PNG by the path its caller gives (the font files)",
        ["src/Glyphcrawl.Engine/IO/SafeFile.cs"] = "reads outside files (settings, level data, ads) safely, by the path its caller gives",
        ["src/Glyphcrawl.Engine/Settings/SettingsStore.cs"] = "the settings file (--settings, or the per-user data folder) and its copies kept aside beside it",
        ["src/Glyphcrawl.Engine/Settings/SettingsStore.Files.cs"] = "the settings file's lock and temporary files, beside it",
        ["src/Glyphcrawl.Engine/Core/EngineLog.cs"] = "glyphcrawl.log beside the settings file, never through a link",
        ["src/Glyphcrawl.Engine/Core/EngineLog.Shared.cs"] = "the same log, shared between running copies",
        ["src/Glyphcrawl.Engine/Input/InputScript.cs"] = "reads --input",
        ["src/Glyphcrawl.Engine/Input/InputRecorder.cs"] = "writes --record-input",
        ["src/Glyphcrawl.Backend.Raylib/Rendering/ScreenshotFile.cs"] = "writes --screenshot, or a new time-stamped name in the current folder (F12), never over a file",
        ["src/Glyphcrawl.Backend.Raylib/Rendering/RaylibRenderer.cs"] = "the screenshot's picture, through ScreenshotFile's paths",
        ["src/Glyphcrawl.Backend.Raylib/Rendering/RaylibRenderer.Widgets.cs"] = "reads the fixed text font in assets/fonts",
        ["src/Glyphcrawl.Backend.Raylib/Host/WindowHost.cs"] = "a new, uniquely named empty temporary folder the window library starts in",
        ["src/Glyphcrawl.Backend.Raylib/Audio/RaylibAudioOutput.cs"] = "a new, uniquely named temporary file for the sound libraries' start-up lines",
    };

    /// <summary>The environment variables the game itself reads, and what for.</summary>
    private static readonly Dictionary<string, string> EnvironmentVariables = new(StringComparer.Ordinal)
    {
        ["XDG_DATA_HOME"] = "the per-user data folder of the default settings file (an absolute path only), when --settings is not given",
        ["DISPLAY"] = "whether a window can be opened",
        ["WAYLAND_DISPLAY"] = "whether a window can be opened",
    };

    /// <summary>
    /// Matches source text, not compiled code, so a call inside a comment or a string counts as
    /// well. The word boundary before File keeps out longer names that end in it:
    /// ScreenshotFile.Create( is no hit, File.Exists( is one. For the same reason
    /// SafeFile.ReadAllBytes( needs an alternative of its own.
    /// </summary>
    [GeneratedRegex(@"\b(File|Directory)\.[A-Z]\w*\(|new (FileStream|FileInfo|DirectoryInfo|StreamReader|StreamWriter)\(|Path\.GetTemp\w*\(|Posix\.(Open|Stat|RealPath|SyncDirectory)\(|SafeFile\.ReadAllBytes\(|\bRL\.(LoadFontEx|LoadFont|LoadTexture|LoadImage|LoadShader|LoadSound|LoadWave|LoadMusicStream|ExportImage|TakeScreenshot)\(")]
    private static partial Regex FileSystemCall();

    /// <summary>
    /// Only the first alternative fills group 1, with a literal name of capitals and underscores.
    /// The other two take in the environment as a whole and leave the group unset, which is how the
    /// test tells them apart.
    /// </summary>
    [GeneratedRegex(@"GetEnvironmentVariable\(""([A-Z_]+)""\)|GetEnvironmentVariables\(|ExpandEnvironmentVariables\(")]
    private static partial Regex EnvironmentRead();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and finds nothing left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("glyphcrawl-outside").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Only_the_known_places_reach_the_file_system()
    {
        var users = Repository.Sources("src").Where(s => FileSystemCall().IsMatch(s.Text)).Select(s => s.Relative).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(users.Except(FileSystemUsers.Keys));
        // The list stays true: each place on it still reaches the file system.
        Assert.Empty(FileSystemUsers.Keys.Except(users));
    }

    [Fact]
    public void The_game_reads_only_its_three_environment_variables()
    {
        var read = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string relative, string text) in Repository.Sources("src"))
        {
            foreach (Match m in EnvironmentRead().Matches(text))
            {
                Assert.True(m.Groups[1].Success, $"{relative} reads the whole environment");
                read.Add(m.Groups[1].Value);
            }
        }
        // Both sides are sorted because a set has no order of its own. Equality works both ways: a
        // variable read but not listed fails, and so does one listed but no longer read.
        Assert.Equal(EnvironmentVariables.Keys.Order(), read.Order());
    }

    [Fact]
    public void With_settings_on_the_command_line_the_game_makes_nothing_in_the_per_user_folders_the_environment_names()
    {
        // Both folders exist before the run, since listing a missing folder would throw and an
        // empty one proves that nothing was written there.
        string xdg = Directory.CreateDirectory(Path.Combine(_dir, "xdg")).FullName;
        string home = Directory.CreateDirectory(Path.Combine(_dir, "home")).FullName;
        string settings = Path.Combine(_dir, "given", "s.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // Without the shell, the output can be redirected and the environment set for the child
        // alone. Starting in _dir makes a file written to a relative path show up in the last
        // check.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "glyphcrawl.dll"), "--headless", "--scene", "game", "--frames", "60", "--settings", settings })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["XDG_DATA_HOME"] = xdg;
        psi.Environment["HOME"] = home;
        using (Process p = Process.Start(psi)!)
        {
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(0, p.ExitCode);
        }

        Assert.Empty(Directory.EnumerateFileSystemEntries(xdg));
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        // These two files show that the run really wrote its settings and log, so the empty
        // folders above are not the result of a run that saved nothing.
        Assert.True(File.Exists(settings));
        Assert.True(File.Exists(Path.Combine(_dir, "given", "glyphcrawl.log")));
        // Nothing in the folder it was started from either.
        Assert.Equal(new[] { "given", "home", "xdg" }, Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }
    [Theory]
    [InlineData("fifo")]
    [InlineData("../levels/level.json")]
    [InlineData("sections/corridor")]
    public async Task A_scene_name_is_looked_up_never_opened(string name)
    {
        // A named pipe blocks whoever opens it until a writer comes: a game that opened the name would hang.
        string fifo = Path.Combine(_dir, "fifo");
        var mk = new ProcessStartInfo("mkfifo") { UseShellExecute = false };
        mk.ArgumentList.Add(fifo);
        using (Process m = Process.Start(mk)!)
        {
            m.WaitForExit();
            Assert.Equal(0, m.ExitCode);
        }
        // An attribute can hold only constants, and the pipe's path is known only at run time, so
        // the word fifo is swapped for the full path here. The other names go through unchanged.
        string scene = name == "fifo" ? fifo : name;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "glyphcrawl.dll"), "--headless", "--scene", scene, "--frames", "5", "--settings", Path.Combine(_dir, "s.json") })
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and look like a hang.
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        bool ended = true;
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The timeout is noted instead of thrown on, so that the child is killed first and the
            // assertion below can say what the hang means.
            ended = false;
            p.Kill();
        }

        Assert.True(ended, "the game opened the scene name as a file and waited on it");
        await stdout;
        string said = await stderr;
        // A refusal needs all three: a failing exit code, the quoted word 'menu' on the error
        // stream, and the name there just as it was given.
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("'menu'", said, StringComparison.Ordinal);
        Assert.Contains(scene, said, StringComparison.Ordinal);
    }
}
