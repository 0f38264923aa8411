using System.Diagnostics;

namespace Glyphcrawl.Engine.Tests.Settings;

/// <summary>
/// A small memory file system mounted for one test (a full disk, a read-only folder): only where the test
/// may mount one (as root on Linux, as CI runs); elsewhere the tests that need it are skipped with a message.
/// </summary>
public sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why a mount cannot be made here, or null.</summary>
    public static readonly string? Unavailable = Probe();

    public static ScratchMount Make(int kilobytes)
    {
        string dir = Directory.CreateTempSubdirectory("glyphcrawl-mount-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir) != 0)
        {
            throw new InvalidOperationException($"cannot mount a {kilobytes} KiB tmpfs on {dir}");
        }
        return new ScratchMount(dir);
    }

    /// <summary>Fills the file system up to the last byte with a file of its own.</summary>
    public void Fill()
    {
        using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        byte[] block = new byte[4096];
        try
        {
            while (true)
            {
                fs.Write(block);
                fs.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Path) != 0)
        {
            throw new InvalidOperationException($"cannot make {Path} read-only");
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "needs to mount a tmpfs: runs as root on Linux (as CI does)";
        }
        try
        {
            using ScratchMount m = Make(16);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"cannot mount a tmpfs here: {e.Message}";
        }
    }

    private static int Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A test that needs a scratch mount; skipped with a message where none can be made.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (ScratchMount.Unavailable is string why)
        {
            Skip = why;
        }
    }
}
