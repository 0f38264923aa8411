using System.Runtime.InteropServices;
using Glyphcrawl.Engine.IO;
using Microsoft.Win32.SafeHandles;

namespace Glyphcrawl.Engine.Core;

/// <summary>
/// The log file where the operating system allows it to be shared safely: opened for appending without
/// following a symbolic link (each line lands whole at the end, whoever else writes), and rotated only
/// while holding the lock of the current file, so two running copies never rotate the same files twice
/// or keep writing into a file the other one moved away.
/// </summary>
public sealed partial class EngineLog
{
    private SafeFileHandle? _shared;

    private void WriteShared(byte[] bytes)
    {
        _shared ??= OpenShared();
        if (RandomAccess.GetLength(_shared) + bytes.Length > _maxBytes)
        {
            RotateShared(bytes.Length);
        }
        // Opened for appending: the offset is ignored, the line goes to the end.
        RandomAccess.Write(_shared, bytes, 0);
    }

    private SafeFileHandle OpenShared()
    {
        string? dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        SafeFileHandle h = Posix.Open(_path!, Posix.WriteOnly | Posix.Create | Posix.Append | Posix.NoFollow | Posix.NonBlock, 0x1a4, out int errno);
        if (h.IsInvalid)
        {
            h.Dispose();
            throw new IOException(errno == 40 ? "it is a symbolic link, which the log does not follow" : Marshal.GetPInvokeErrorMessage(errno));
        }
        if (Posix.Stat(h) is not { Kind: FileKind.Regular })
        {
            h.Dispose();
            throw new IOException("it is not a regular file");
        }
        return h;
    }

    /// <summary>
    /// Rotates under the lock of the file now at the log's path. When another copy has rotated already,
    /// this one only moves on to the new file.
    /// </summary>
    private void RotateShared(int incoming)
    {
        for (int attempt = 0; attempt < 100; attempt++)
        {
            FileStream? locked;
            try
            {
                locked = new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (FileNotFoundException)
            {
                // Moved away by another copy, the new one not made yet.
                Reopen();
                return;
            }
            catch (IOException e) when (SafeFile.IsHeldElsewhere(e))
            {
                Thread.Sleep(2);
                continue;
            }
            using (locked)
            {
                FileIdentity? current = Posix.Stat(locked.SafeFileHandle);
                FileIdentity? atPath = Posix.Stat(_path!, followLinks: false, out _);
                if (current == null || atPath == null || !Same(current.Value, atPath.Value))
                {
                    continue;
                }
                FileIdentity? mine = Posix.Stat(_shared!);
                if (mine == null || !Same(mine.Value, current.Value))
                {
                    Reopen();
                }
                if (current.Value.Size + incoming <= _maxBytes)
                {
                    return;
                }
                for (int i = _keepFiles; i >= 1; i--)
                {
                    string from = i == 1 ? _path! : _path + "." + (i - 1);
                    string to = _path + "." + i;
                    if (File.Exists(from))
                    {
                        File.Move(from, to, overwrite: true);
                    }
                }
                Reopen();
                return;
            }
        }
        // The lock could not be had: write on and try again with the next line.
    }

    private void Reopen()
    {
        _shared?.Dispose();
        _shared = null;
        _shared = OpenShared();
    }

    private static bool Same(FileIdentity a, FileIdentity b) => a.Inode == b.Inode && a.Device == b.Device;
}
