/*
 * Starts the game on storage it cannot write or with one damaged asset, and judges each ending
 * through Expect. UnwritableFolder and FullDisk place the settings file on storage prepared by
 * Mounted, whose mounts need root on Linux; without one they fall back or skip. The asset cases go
 * through BrokenAsset, which copies the program folder with Install, damages one file in the copy
 * and starts that copy through RunInstalled. The settings are written before the fault takes hold
 * or the game starts, so that Kept can compare them after the run.
 */
using System.Diagnostics;

namespace Glyphcrawl.Reliability;

/// <summary>Faults of the files: a data folder that cannot be written, a full disk, missing and broken assets.</summary>
public sealed partial class FaultRun
{
    /// <summary>
    /// The number must match the 500 that the cases hand to Kept, or a run that kept its settings
    /// would count as a loss.
    /// </summary>
    private const string GoodSettings = "{ \"Scores\": 500 }";

    private FaultResult UnwritableFolder(string dir)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Skip("the fault runs of the file system are written for Linux");
        }
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Settings(data), GoodSettings);
        using Mounted? mount = Mounted.ReadOnlyCopyOf(data);
        if (mount == null)
        {
            // Permission bits do not stop root, so once the mount has failed the chmod below would
            // prove nothing.
            if (Environment.UserName == "root")
            {
                return Skip("as root a folder is only unwritable on a read-only mount, and none can be made here");
            }
            // Without the write bit the folder accepts no new, renamed or deleted entries, while
            // its files can still be listed and opened.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        string folder = mount?.Path ?? data;
        try
        {
            // Expect calls Kept before returning, so the settings are read while the mount is
            // still there; Dispose comes after the finally block.
            return Expect(
                Game(null, "--headless", "--scene", "game", "--frames", "300", "--settings", Settings(folder)),
                0,
                new[] { "cannot be saved: its folder cannot be written", "warning: cannot write the log file" },
                more: Kept(Settings(folder), 500));
        }
        finally
        {
            if (mount == null)
            {
                // Write permission comes back even if the run throws, because the next fault run
                // on this folder deletes it recursively before starting.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    private FaultResult FullDisk(string dir)
    {
        using Mounted? disk = Mounted.Small(256);
        if (disk == null)
        {
            return Skip("needs to mount a small tmpfs (root on Linux, as CI runs)");
        }
        // Must come before Fill, which leaves no room for it.
        File.WriteAllText(Settings(disk.Path), GoodSettings);
        disk.Fill();
        return Expect(
            Game(null, "--headless", "--scene", "game", "--frames", "300", "--settings", Settings(disk.Path)),
            0,
            new[] { "warning: cannot write the log file", "error: Cannot write the settings file" },
            more: Kept(Settings(disk.Path), 500));
    }

    /// <summary>A copy of the game's program folder whose assets can be broken, as a damaged install would be.</summary>
    private static string Install(string dir)
    {
        string target = Path.Combine(dir, "game");
        foreach (string from in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(AppContext.BaseDirectory, from);
            // Matches the start of the relative path, so both files and folders at the top level
            // with that prefix stay out of the copy.
            if (relative.StartsWith("soak-level", StringComparison.Ordinal))
            {
                continue;
            }
            string to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Throws if the target exists, so dir must be fresh for each case; Run empties it
            // beforehand.
            File.Copy(from, to);
        }
        return target;
    }

    private static (int Code, string StdOut, string StdErr) RunInstalled(string install, bool window, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(install, "glyphcrawl.dll"));
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // A game still running after 120 s is killed and reported as exit code -1, which matches
        // no case here.
        return ChildProcess.Run(TimeSpan.FromSeconds(120), psi);
    }

    /// <summary>
    /// Null content deletes the asset, any other text replaces it. With window set, the case needs
    /// a display and Expect overlooks the Benign lines.
    /// </summary>
    private FaultResult BrokenAsset(string dir, string file, string? content, bool window, string[] args, int code, string[] messages)
    {
        if (window && !HasDisplay)
        {
            return Skip("needs a display (run under xvfb-run)");
        }
        string install = Install(dir);
        string path = Path.Combine(install, "assets", file);
        if (content == null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, content);
        }
        File.WriteAllText(Settings(dir), GoodSettings);
        return Expect(RunInstalled(install, window, args.Append("--settings").Append(Settings(dir)).ToArray()), code, messages, window, Kept(Settings(dir), 500));
    }

    /// <summary>
    /// Shared by several cases; BrokenAsset appends the settings arguments into a new array and
    /// leaves this one as it is.
    /// </summary>
    private static readonly string[] HeadlessGame = { "--headless", "--scene", "game", "--frames", "120" };

    private FaultResult ShaderMissing(string dir) =>
        BrokenAsset(dir, "shaders/cells.frag", null, false, HeadlessGame, 0, new[] { "error: Shader \"Hidden/CharacterCells\" could not be read" });

    /// <summary>
    /// Runs in a window, unlike the missing shader, since the expected message comes from compiling
    /// it.
    /// </summary>
    private FaultResult ShaderBroken(string dir) =>
        BrokenAsset(dir, "shaders/cells.frag", "this is not GLSL {", true, new[] { "--frames", "120" }, 0, new[] { "error: Shader \"Hidden/CharacterCells\" did not compile; its passes draw the picture unchanged" });

    private FaultResult FontMissing(string dir) =>
        BrokenAsset(dir, "fonts/glyphcrawl-8x16.png", null, false, HeadlessGame, 0, new[] { "error: The console font cannot be used" });

    private FaultResult FontBroken(string dir) =>
        BrokenAsset(dir, "fonts/glyphcrawl-8x16.png", "not a picture", false, HeadlessGame, 0, new[] { "error: The console font cannot be used" });

    /// <summary>
    /// Broken level data must end the game with code 1, where the other damaged assets let it play
    /// on and exit 0.
    /// </summary>
    private FaultResult LevelMissing(string dir) =>
        BrokenAsset(dir, "levels/sections/corridor.json", null, false, HeadlessGame, 1, new[] { "error: The level data is broken: levels/sections/corridor.json: $: file not found" });

    /// <summary>
    /// In "{ broken" the brace is column 1, the space column 2 and the b column 3, where the parser
    /// has to stop.
    /// </summary>
    private FaultResult LevelBroken(string dir) =>
        BrokenAsset(dir, "levels/sections/corridor.json", "{ broken", false, HeadlessGame, 1, new[] { "error: The level data is broken: levels/sections/corridor.json: line 1, column 3: not valid JSON" });

    private FaultResult AdsBroken(string dir) =>
        BrokenAsset(dir, "ads.json", "[1,2", false, HeadlessGame, 0, new[] { "warning: Ads are off: the advertising settings" });

    private FaultResult NoSoundFiles(string dir) =>
        NotApplicable("the game's sounds are made in code at start-up: there is no sound file to miss (no audio device: above)");
}

/// <summary>A small tmpfs mounted for one fault run (root on Linux only); null elsewhere.</summary>
public sealed class Mounted : IDisposable
{
    private Mounted(string path) => Path = path;

    public string Path { get; }

    public static Mounted? Small(int kilobytes)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-fault-mount-").FullName;
        // Any non-zero code counts as failure, including the -1 that Tool gives when the command
        // cannot be started; the unused mount point is then removed.
        if (Tool("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir) != 0)
        {
            Directory.Delete(dir);
            return null;
        }
        return new Mounted(dir);
    }

    /// <summary>A read-only mount holding a copy of <paramref name="folder"/>'s files.</summary>
    public static Mounted? ReadOnlyCopyOf(string folder)
    {
        Mounted? m = Small(1024);
        if (m == null)
        {
            return null;
        }
        // Copies top-level files only, and must finish before the remount makes the folder
        // read-only.
        foreach (string f in Directory.GetFiles(folder))
        {
            File.Copy(f, System.IO.Path.Combine(m.Path, System.IO.Path.GetFileName(f)));
        }
        if (Tool("mount", "-o", "remount,ro", m.Path) != 0)
        {
            // Unmounts and deletes the writable copy, so a failed remount leaves nothing behind.
            m.Dispose();
            return null;
        }
        return m;
    }

    /// <summary>
    /// Writes 4 KB blocks until the disk refuses one: on a 256 KB mount at most 64 fit, fewer with
    /// the settings file already there. The IOException is the normal way out of the loop.
    /// </summary>
    public void Fill()
    {
        using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        byte[] block = new byte[4096];
        try
        {
            while (true)
            {
                fs.Write(block);
                // Hands each block to the system at once, so that a full disk shows up inside the
                // try.
                fs.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        // Unmounting comes first so that the delete meets the plain directory underneath; -l
        // detaches the mount even while something still holds it open.
        Tool("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using Process p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The command is missing or cannot be run; callers treat this like a failed mount.
            return -1;
        }
    }
}
