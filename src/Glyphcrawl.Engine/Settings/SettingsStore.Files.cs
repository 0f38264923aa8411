using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Engine.Settings;

/// <summary>
/// Writing the settings file. Each change writes the whole store to "settings.json.tmp-PID-N" at once
/// (N counts the writes of this process); a background thread syncs the newest such file, renames it
/// over the settings file and syncs the folder. Until that rename the temporary file is the newest
/// state: a store opened meanwhile reads it, and after a kill the next copy of the game finishes the
/// rename at start-up. The copy that holds "settings.json.lock" owns the file; only it writes, renames
/// and clears temporary files that a killed copy left behind.
/// </summary>
public sealed partial class SettingsStore
{
    private readonly string? _target;
    private readonly object _queue = new();
    private readonly List<string> _superseded = new();
    private FileStream? _lockFile;
    private bool _saved;
    private int _generation;
    private string? _latest;
    private Thread? _writer;
    private bool _stopping;
    private bool _writeFailed;
    private bool _saveFailureSaid;
    private bool _disposed;

    private static int ProcessId => Environment.ProcessId;

    /// <summary>The file that is really written: the final target when the settings file is a symbolic link.</summary>
    private static string ResolveTarget(string path)
    {
        try
        {
            string? target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
            if (target == null)
            {
                return path;
            }
            // Only a link to a settings file (or to where one will be) is written through; a link to a
            // device or a folder is read (and refused) as it is, and nothing is made beside its target.
            bool regularOrMissing = Posix.Available
                ? Posix.Stat(target, followLinks: true, out _) is null or { Kind: FileKind.Regular }
                : !Directory.Exists(target);
            return regularOrMissing ? target : path;
        }
        catch (IOException)
        {
            // A loop of links: nothing can be written through it; the read reports it.
            return path;
        }
    }

    /// <summary>Takes the advisory lock on the store; false when another running copy holds it.</summary>
    private bool TakeOwnership(string path)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(_target);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            _lockFile = new FileStream(_target + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (SafeFile.IsHeldElsewhere(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!CanWriteBeside())
            {
                // A read-only or forbidden folder: nothing can be saved this session, which is said once
                // here instead of at every change.
                _log.Warning($"Settings file '{path}' cannot be saved: its folder cannot be written ({e.Message}); the settings are read but not saved this session");
                IsReadOnly = true;
                return true;
            }
            _log.Warning($"Settings file '{path}': cannot take the lock file ({e.Message})");
            return true;
        }
    }

    /// <summary>Whether a new file can be made beside the settings file (what every save needs).</summary>
    private bool CanWriteBeside()
    {
        string probe = $"{_target}.tmp-{ProcessId}-0";
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Temporary files beside the settings file: (path, process id, write number; 0 for the old single-file name).</summary>
    private List<(string Path, int Pid, int Generation)> TemporaryFiles()
    {
        var list = new List<(string, int, int)>();
        string? dir = System.IO.Path.GetDirectoryName(_target);
        string prefix = System.IO.Path.GetFileName(_target!) + ".tmp-";
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            return list;
        }
        try
        {
            foreach (string file in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                string[] parts = System.IO.Path.GetFileName(file)[prefix.Length..].Split('-');
                if (parts.Length is 1 or 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                {
                    int gen = 0;
                    if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out gen))
                    {
                        continue;
                    }
                    list.Add((file, pid, gen));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return list;
    }

    /// <summary>The newest whole temporary file among <paramref name="files"/>: the highest write number of each process, the latest of those.</summary>
    private static (string Path, byte[] Bytes, DateTime Time)? NewestComplete(IEnumerable<(string Path, int Pid, int Generation)> files)
    {
        (string, byte[], DateTime)? best = null;
        foreach (IGrouping<int, (string Path, int Pid, int Generation)> byPid in files.Where(f => f.Generation > 0).GroupBy(f => f.Pid))
        {
            foreach ((string file, _, _) in byPid.OrderByDescending(f => f.Generation))
            {
                byte[]? bytes = ReadComplete(file);
                if (bytes == null)
                {
                    continue;
                }
                DateTime time = File.GetLastWriteTimeUtc(file);
                if (best == null || time > best.Value.Item3)
                {
                    best = (file, bytes, time);
                }
                break;
            }
        }
        return best;
    }

    /// <summary>The bytes of a temporary file that was written to its end (a file cut short by a kill or a power loss is not).</summary>
    private static byte[]? ReadComplete(string file)
    {
        try
        {
            byte[] bytes = SafeFile.ReadAllBytes(file, MaxFileBytes);
            using JsonDocument doc = SafeJson.Parse(bytes, checkStrings: false);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? bytes : null;
        }
        catch (Exception e) when (e is IOException or JsonTextException)
        {
            return null;
        }
    }

    /// <summary>
    /// At start-up, as the owner: a write that a killed copy made but did not rename is finished now,
    /// when it is newer than the settings file; every other temporary file is removed.
    /// </summary>
    private void RecoverUnfinishedWrites()
    {
        List<(string Path, int Pid, int Generation)> files = TemporaryFiles();
        if (files.Count == 0)
        {
            return;
        }
        string? adopted = null;
        if (NewestComplete(files) is { } newest && (!File.Exists(_target) || newest.Time >= File.GetLastWriteTimeUtc(_target!)))
        {
            try
            {
                SyncFile(newest.Path);
                File.Move(newest.Path, _target!, overwrite: true);
                SyncFolder();
                adopted = newest.Path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Settings file '{Path}': cannot finish an interrupted save from '{newest.Path}' ({e.Message})");
                return;
            }
        }
        foreach ((string file, _, _) in files)
        {
            if (file != adopted)
            {
                TryDelete(file);
            }
        }
    }

    /// <summary>For a read-only copy: a write of the running owner (this process included) that is not renamed yet.</summary>
    private byte[]? PendingWriteOfOwner()
    {
        if (!IsReadOnly)
        {
            return null;
        }
        return NewestComplete(TemporaryFiles().Where(f => IsRunning(f.Pid)))?.Bytes;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == ProcessId)
        {
            return true;
        }
        try
        {
            using Process p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void Save()
    {
        if (Path == null || IsReadOnly)
        {
            return;
        }
        string tmp = $"{_target}.tmp-{ProcessId}-{++_generation}";
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(_target);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach ((string k, int v) in _values)
                {
                    w.WriteNumber(k, v);
                }
                w.WriteEndObject();
            }
            Enqueue(tmp);
            _saved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _saved = false;
            TryDelete(tmp);
            if (!_saveFailureSaid)
            {
                // Once, not at every change (a full disk would fill the terminal): the store tries again
                // at the next change and when the game ends, and says so again after a save that worked.
                _saveFailureSaid = true;
                _log.Error($"Cannot write the settings file '{Path}': {e.Message}; the game goes on and saves again when it can");
            }
            return;
        }
        _saveFailureSaid = false;
    }

    private void Enqueue(string tmp)
    {
        lock (_queue)
        {
            if (_latest != null)
            {
                _superseded.Add(_latest);
            }
            _latest = tmp;
            if (_writer == null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "settings writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_queue);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            string tmp;
            string[] superseded;
            lock (_queue)
            {
                while (_latest == null && !_stopping)
                {
                    Monitor.Wait(_queue);
                }
                if (_latest == null)
                {
                    return;
                }
                tmp = _latest;
                superseded = _superseded.ToArray();
                _latest = null;
                _superseded.Clear();
            }
            // Older writes go first: while a temporary file of this process exists, it is newer than the settings file.
            foreach (string old in superseded)
            {
                TryDelete(old);
            }
            try
            {
                SyncFile(tmp);
                _diskStep?.Invoke("synced " + tmp);
                File.Move(tmp, _target!, overwrite: true);
                _diskStep?.Invoke("renamed " + tmp);
                SyncFolder();
                _diskStep?.Invoke("synced folder");
                _writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailed)
                {
                    _log.Error($"Cannot save the settings file '{Path}': {e.Message}");
                }
                _writeFailed = true;
            }
        }
    }

    private static void SyncFile(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        fs.Flush(flushToDisk: true);
    }

    private void SyncFolder()
    {
        string? dir = System.IO.Path.GetDirectoryName(_target);
        if (Posix.Available && !string.IsNullOrEmpty(dir))
        {
            // Without it the rename itself may not outlive a power loss.
            Posix.SyncDirectory(dir);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Finishes the saves still on their way to the disk (a change whose save failed, on a full disk say, is tried once more) and gives up the lock.</summary>
    public void Dispose()
    {
        if (!_saved && _saveFailureSaid && !_disposed)
        {
            // Said already when it first failed: a second failure here says nothing new.
            Save();
        }
        _disposed = true;
        Thread? writer;
        lock (_queue)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_queue);
        }
        writer?.Join(TimeSpan.FromSeconds(10));
        _lockFile?.Dispose();
        _lockFile = null;
    }
}
