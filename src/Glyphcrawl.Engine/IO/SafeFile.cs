using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Glyphcrawl.Engine.IO;

/// <summary>Why a file was not read.</summary>
public enum FileRefusal
{
    /// <summary>Nothing is there.</summary>
    NotFound,

    /// <summary>A folder, FIFO, device or socket: reading it could block for ever or never end.</summary>
    NotRegular,

    /// <summary>Larger than the reader's cap.</summary>
    TooLarge,

    /// <summary>There, but the operating system refused it or failed (permissions, an I/O error).</summary>
    Unreadable,
}

/// <summary>A file that <see cref="SafeFile"/> did not read; the message says which and why.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, FileRefusal refusal, string reason, Exception? inner = null)
        : base(reason, inner)
    {
        FilePath = path;
        Refusal = refusal;
    }

    public string FilePath { get; }

    public FileRefusal Refusal { get; }
}

/// <summary>
/// Reads files that come from outside the program (settings, level data, configuration) so that no
/// such file can hang or exhaust the game: only regular files are read (a FIFO is never opened for
/// blocking, a device never read), and never more than a cap.
/// </summary>
public static class SafeFile
{
    /// <summary>The whole of the regular file <paramref name="path"/>, which must not be larger than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileRefusedException">the file is missing, not a regular file, too large or unreadable.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using FileStream stream = OpenRegular(path, maxBytes);
        return ReadCapped(stream, path, maxBytes);
    }

    /// <summary>
    /// True when opening a file with <see cref="FileShare.None"/> failed because another open holds it
    /// (on Unix .NET takes an advisory lock for that share mode, so this is how one process sees another).
    /// </summary>
    public static bool IsHeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>The absolute path of <paramref name="path"/> with symbolic links resolved where the system allows; null when it does not exist.</summary>
    public static string? RealPath(string path)
    {
        if (Posix.Available)
        {
            return Posix.RealPath(path);
        }
        string full = Path.GetFullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full))
        {
            return null;
        }
        FileSystemInfo info = Directory.Exists(full) ? new DirectoryInfo(full) : new FileInfo(full);
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>True when <paramref name="path"/> (absolute, links resolved) lies below the folder <paramref name="folder"/> (the same).</summary>
    public static bool IsInside(string folder, string path)
    {
        string root = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        StringComparison cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.StartsWith(root, cmp);
    }

    /// <summary>"64 KiB", "1 MiB", "300 bytes".</summary>
    public static string FormatSize(long bytes) => bytes switch
    {
        >= 1 << 20 when bytes % (1 << 20) == 0 => $"{bytes >> 20} MiB",
        >= 1 << 10 when bytes % (1 << 10) == 0 => $"{bytes >> 10} KiB",
        _ => bytes.ToString("N0", CultureInfo.InvariantCulture) + " bytes",
    };

    /// <summary>"a FIFO", "a folder", ... for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "not a regular file",
    };

    private static FileStream OpenRegular(string path, long maxBytes)
    {
        if (Posix.Available)
        {
            // Opened without blocking, so that a FIFO is refused instead of waiting for a writer.
            SafeFileHandle handle = Posix.Open(path, Posix.ReadOnly | Posix.NonBlock, 0, out int errno);
            if (handle.IsInvalid)
            {
                handle.Dispose();
                throw errno is 2 or 20
                    ? new FileRefusedException(path, FileRefusal.NotFound, $"'{path}' does not exist")
                    : new FileRefusedException(path, FileRefusal.Unreadable, $"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            FileIdentity? id = Posix.Stat(handle);
            if (id is not { } info || info.Kind != FileKind.Regular)
            {
                handle.Dispose();
                string what = id is { } known ? Describe(known.Kind) : "of an unknown kind";
                throw new FileRefusedException(path, FileRefusal.NotRegular, $"'{path}' is {what}, not a regular file");
            }
            CheckSize(path, info.Size, maxBytes, handle);
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        if (Directory.Exists(path))
        {
            throw new FileRefusedException(path, FileRefusal.NotRegular, $"'{path}' is a folder, not a regular file");
        }
        if (!File.Exists(path))
        {
            throw new FileRefusedException(path, FileRefusal.NotFound, $"'{path}' does not exist");
        }
        try
        {
            var fileInfo = new FileInfo(path);
            if (OperatingSystem.IsWindows() && fileInfo.Attributes.HasFlag(FileAttributes.Device))
            {
                throw new FileRefusedException(path, FileRefusal.NotRegular, $"'{path}' is a device, not a regular file");
            }
            CheckSize(path, fileInfo.Length, maxBytes, null);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException and not FileRefusedException or UnauthorizedAccessException)
        {
            throw new FileRefusedException(path, FileRefusal.Unreadable, $"'{path}' cannot be read: {e.Message}", e);
        }
    }

    private static void CheckSize(string path, long size, long maxBytes, SafeFileHandle? handle)
    {
        if (size > maxBytes)
        {
            handle?.Dispose();
            throw new FileRefusedException(path, FileRefusal.TooLarge, $"'{path}' is {FormatSize(size)}; files over {FormatSize(maxBytes)} are not read");
        }
    }

    private static byte[] ReadCapped(FileStream stream, string path, long maxBytes)
    {
        try
        {
            // The size was checked, but the file may grow while it is read: never take more than the cap.
            var buffer = new MemoryStream();
            byte[] chunk = new byte[64 * 1024];
            while (true)
            {
                int n = stream.Read(chunk, 0, chunk.Length);
                if (n == 0)
                {
                    return buffer.ToArray();
                }
                if (buffer.Length + n > maxBytes)
                {
                    throw new FileRefusedException(path, FileRefusal.TooLarge, $"'{path}' is over {FormatSize(maxBytes)}; larger files are not read");
                }
                buffer.Write(chunk, 0, n);
            }
        }
        catch (Exception e) when (e is IOException and not FileRefusedException or UnauthorizedAccessException)
        {
            throw new FileRefusedException(path, FileRefusal.Unreadable, $"'{path}' cannot be read: {e.Message}", e);
        }
    }
}
