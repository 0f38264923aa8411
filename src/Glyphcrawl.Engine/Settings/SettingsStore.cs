using System.Text.Json;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Settings;

/// <summary>
/// The persistent settings store: string keys to 32-bit integers.
///
/// Every write reaches the operating system before the call returns (a temporary file written in
/// full, then renamed over the old one), so it survives the process being killed right after the
/// write and the file is never left half-written. Forcing the data onto the disk (fsync) happens on
/// a background thread, so the frame never waits on the disk. A corrupt or unreadable file is logged,
/// kept aside under a new name and never overwritten; the game goes on with an empty store.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly object _syncLock = new();
    private bool _readOnly;
    private int _pendingSync;
    private readonly SyncItem _syncItem;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, EngineLog log)
    {
        Path = path;
        _log = log;
        _syncItem = new SyncItem(this);
        if (path != null)
        {
            Load(path);
        }
    }

    public string? Path { get; }

    /// <summary>Where a corrupt file was kept aside, if one was found at start.</summary>
    public string? KeptAsidePath { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value && Path != null && File.Exists(Path))
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        string reason;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level is not an object");
            }
            var loaded = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    throw new FormatException($"the value of \"{p.Name}\" is not a 32-bit integer");
                }
                loaded[p.Name] = v;
            }
            foreach ((string k, int v) in loaded)
            {
                _values[k] = v;
            }
            return;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        KeepAside(path, reason);
    }

    private void KeepAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ");
        string aside = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(aside); i++)
        {
            aside = $"{path}.corrupt-{stamp}-{i}";
        }
        try
        {
            File.Move(path, aside);
            KeptAsidePath = aside;
            _log.Error($"Settings file '{path}' is unreadable ({reason}); kept it as '{aside}' and started with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            _log.Error($"Settings file '{path}' is unreadable ({reason}) and could not be moved aside ({e.Message}); settings will not be saved this session");
        }
    }

    private void Save()
    {
        if (Path == null || _readOnly)
        {
            return;
        }
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            string tmp = $"{Path}.tmp-{Environment.ProcessId}";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach ((string k, int v) in _values)
                {
                    w.WriteNumber(k, v);
                }
                w.WriteEndObject();
            }
            File.Move(tmp, Path, overwrite: true);
            ScheduleSync();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot write the settings file '{Path}': {e.Message}");
        }
    }

    private void ScheduleSync()
    {
        if (Interlocked.Exchange(ref _pendingSync, 1) == 1)
        {
            return;
        }
        // The store is its own work item: a write queues no new object, so a write during play allocates
        // the same whether or not the last flush has run yet.
        ThreadPool.UnsafeQueueUserWorkItem(_syncItem, preferLocal: false);
    }

    private sealed class SyncItem : IThreadPoolWorkItem
    {
        private readonly SettingsStore _store;

        public SyncItem(SettingsStore store)
        {
            _store = store;
        }

        public void Execute() => _store.Sync();
    }

    private void Sync()
    {
        lock (_syncLock)
        {
            Interlocked.Exchange(ref _pendingSync, 0);
            try
            {
                if (Path != null && File.Exists(Path))
                {
                    using var fs = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                    fs.Flush(flushToDisk: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The data already reached the operating system; a failed fsync only weakens power-loss safety.
            }
        }
    }

    public void Dispose()
    {
        lock (_syncLock)
        {
        }
    }

    /// <summary>The default settings file: $XDG_DATA_HOME/glyphcrawl/settings.json, else ~/.local/share/glyphcrawl/settings.json.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir;
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            baseDir = xdg;
        }
        else if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return System.IO.Path.Combine(baseDir, "glyphcrawl", "settings.json");
    }
}
