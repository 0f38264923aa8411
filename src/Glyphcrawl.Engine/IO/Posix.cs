using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Glyphcrawl.Engine.IO;

/// <summary>The kind of a file system entry, as the operating system reports it.</summary>
public enum FileKind
{
    Unknown,
    Regular,
    Directory,
    SymbolicLink,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
}

/// <summary>What the operating system says about an open file or a path.</summary>
public readonly record struct FileIdentity(FileKind Kind, long Size, ulong Device, ulong Inode);

/// <summary>
/// The few C library calls that .NET does not offer: the type of an open file (so that a FIFO or a
/// device is never read), opening without following a symbolic link or blocking on a FIFO, syncing a
/// folder, and moving standard error aside for a moment. Linux only; elsewhere <see cref="Available"/>
/// is false and callers fall back to what .NET can tell.
/// </summary>
internal static unsafe class Posix
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasic = 0x7ff;

    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

    private static readonly delegate* unmanaged<int, byte*, int, uint, byte*, int> StatxFn;
    private static readonly delegate* unmanaged<byte*, int, int, int> OpenFn;
    private static readonly delegate* unmanaged<int, int> CloseFn;
    private static readonly delegate* unmanaged<int, int> FsyncFn;
    private static readonly delegate* unmanaged<int, int> DupFn;
    private static readonly delegate* unmanaged<int, int, int> Dup2Fn;
    private static readonly delegate* unmanaged<byte*, byte*, byte*> RealPathFn;
    private static readonly delegate* unmanaged<void*, void> FreeFn;

    static Posix()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out IntPtr libc))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(libc, "statx", out IntPtr statx)
            && NativeLibrary.TryGetExport(libc, "open", out IntPtr open)
            && NativeLibrary.TryGetExport(libc, "close", out IntPtr close)
            && NativeLibrary.TryGetExport(libc, "fsync", out IntPtr fsync)
            && NativeLibrary.TryGetExport(libc, "dup", out IntPtr dup)
            && NativeLibrary.TryGetExport(libc, "dup2", out IntPtr dup2)
            && NativeLibrary.TryGetExport(libc, "realpath", out IntPtr realpath)
            && NativeLibrary.TryGetExport(libc, "free", out IntPtr free))
        {
            StatxFn = (delegate* unmanaged<int, byte*, int, uint, byte*, int>)statx;
            OpenFn = (delegate* unmanaged<byte*, int, int, int>)open;
            CloseFn = (delegate* unmanaged<int, int>)close;
            FsyncFn = (delegate* unmanaged<int, int>)fsync;
            DupFn = (delegate* unmanaged<int, int>)dup;
            Dup2Fn = (delegate* unmanaged<int, int, int>)dup2;
            RealPathFn = (delegate* unmanaged<byte*, byte*, byte*>)realpath;
            FreeFn = (delegate* unmanaged<void*, void>)free;
            Available = true;
        }
    }

    public static bool Available { get; }

    // Flags of open(2); O_DIRECTORY and O_NOFOLLOW differ between the x86 and the Arm families.
    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int Create = 0x40;
    public const int Append = 0x400;
    public const int NonBlock = 0x800;
    public const int CloseOnExec = 0x80000;

    public static int Directory => Arm ? 0x4000 : 0x10000;

    public static int NoFollow => Arm ? 0x8000 : 0x20000;

    /// <summary>What <paramref name="path"/> is; <paramref name="followLinks"/> false describes a link itself. Null: it does not exist or cannot be looked at.</summary>
    public static FileIdentity? Stat(string path, bool followLinks, out int errno)
    {
        byte* buf = stackalloc byte[256];
        byte[] name = PathBytes(path);
        int rc;
        fixed (byte* p = name)
        {
            rc = StatxFn(AtFdCwd, p, followLinks ? 0 : AtSymlinkNoFollow, StatxBasic, buf);
        }
        errno = rc == 0 ? 0 : Marshal.GetLastSystemError();
        return rc == 0 ? Read(buf) : null;
    }

    /// <summary>What the open file <paramref name="handle"/> is.</summary>
    public static FileIdentity? Stat(SafeFileHandle handle)
    {
        byte* buf = stackalloc byte[256];
        byte empty = 0;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int rc = StatxFn((int)handle.DangerousGetHandle(), &empty, AtEmptyPath, StatxBasic, buf);
            return rc == 0 ? Read(buf) : null;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>open(2); an invalid handle and the error number when it fails.</summary>
    public static SafeFileHandle Open(string path, int flags, int mode, out int errno)
    {
        byte[] name = PathBytes(path);
        int fd;
        fixed (byte* p = name)
        {
            fd = OpenFn(p, flags | CloseOnExec, mode);
        }
        errno = fd < 0 ? Marshal.GetLastSystemError() : 0;
        return new SafeFileHandle((IntPtr)fd, ownsHandle: fd >= 0);
    }

    /// <summary>Forces a folder's entries (a rename into it) onto the disk.</summary>
    public static bool SyncDirectory(string directory)
    {
        using SafeFileHandle h = Open(directory, ReadOnly | Directory, 0, out _);
        if (h.IsInvalid)
        {
            return false;
        }
        bool added = false;
        try
        {
            h.DangerousAddRef(ref added);
            return FsyncFn((int)h.DangerousGetHandle()) == 0;
        }
        finally
        {
            if (added)
            {
                h.DangerousRelease();
            }
        }
    }

    /// <summary>The absolute path with every symbolic link resolved; null when some part of it does not exist.</summary>
    public static string? RealPath(string path)
    {
        byte[] name = PathBytes(path);
        byte* result;
        fixed (byte* p = name)
        {
            result = RealPathFn(p, null);
        }
        if (result == null)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8((IntPtr)result);
        }
        finally
        {
            FreeFn(result);
        }
    }

    public static int Dup(int fd) => DupFn(fd);

    public static int Dup2(int from, int to) => Dup2Fn(from, to);

    public static int Close(int fd) => CloseFn(fd);

    private static byte[] PathBytes(string path)
    {
        if (path.Contains('\0'))
        {
            throw new ArgumentException("a path cannot hold a NUL character", nameof(path));
        }
        byte[] bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static FileIdentity Read(byte* buf)
    {
        ushort mode = *(ushort*)(buf + 28);
        ulong inode = *(ulong*)(buf + 32);
        long size = *(long*)(buf + 40);
        ulong device = ((ulong)*(uint*)(buf + 136) << 32) | *(uint*)(buf + 140);
        FileKind kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
        return new FileIdentity(kind, size, device, inode);
    }
}
