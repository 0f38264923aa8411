using System.Text.Json;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.IO;

namespace Glyphcrawl.Engine.Settings;

/// <summary>
/// The persistent settings store: string keys to 32-bit integers, kept in a JSON object of integer values.
///
/// Every change reaches the operating system before the call returns (the whole store written to a new
/// temporary file), so it survives the process being killed right after; a background thread then
/// forces that file onto the disk, renames it over the settings file and syncs the folder, so a power
/// loss leaves the last synced file whole and the frame never waits on the disk. A file whose bytes
/// are broken is kept aside under a new name and never overwritten; a file that cannot be read at all
/// (permissions, a FIFO, too large) is left alone and the store does not save for the run; one running
/// copy of the game owns the file, a second one runs read-only.
/// </summary>
public sealed partial class SettingsStore : IDisposable
{
    /// <summary>Settings files larger than this are not read (a real one holds a few dozen keys).</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly Func<string, long, byte[]> _read;
    private readonly Action<string>? _diskStep;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, EngineLog log)
        : this(path, log, null, null)
    {
    }

    /// <param name="read">Reads the settings file (tests put faults here); null reads it with <see cref="SafeFile"/>.</param>
    /// <param name="diskStep">Hears each step that reaches the disk, on the thread that takes it (tests).</param>
    internal SettingsStore(string? path, EngineLog log, Func<string, long, byte[]>? read, Action<string>? diskStep)
    {
        Path = path;
        _log = log;
        _read = read ?? SafeFile.ReadAllBytes;
        _diskStep = diskStep;
        if (path != null)
        {
            _target = ResolveTarget(path);
            Open(path);
        }
    }

    public string? Path { get; }

    /// <summary>Where a broken file, or a copy of a partly broken one, was kept aside at start.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>True when this run does not save settings (the file could not be read, or another copy of the game owns it).</summary>
    public bool IsReadOnly { get; private set; }

    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value && _saved)
        {
            return;
        }
        Changing?.Invoke(key, value);
        _values[key] = value;
        Save();
        Changed?.Invoke(key, WroteLast);
    }

    public void DeleteKey(string key)
    {
        if (_values.ContainsKey(key))
        {
            Changing?.Invoke(key, null);
            _values.Remove(key);
            Save();
            Changed?.Invoke(key, WroteLast);
        }
    }

    private void Open(string path)
    {
        if (!TakeOwnership(path))
        {
            IsReadOnly = true;
            _log.Warning($"Settings file '{path}' is in use by another running copy of the game; this copy reads it but saves no settings");
        }
        else if (!IsReadOnly)
        {
            RecoverUnfinishedWrites();
        }
        byte[]? bytes = ReadNewest(path);
        if (bytes != null)
        {
            Parse(path, bytes);
        }
    }

    /// <summary>The newest state: the settings file, or a write of the owning copy that has not been renamed over it yet.</summary>
    private byte[]? ReadNewest(string path)
    {
        if (PendingWriteOfOwner() is { } pending)
        {
            return pending;
        }
        try
        {
            return _read(_target!, MaxFileBytes);
        }
        catch (FileRefusedException e) when (e.Refusal == FileRefusal.NotFound)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was read, so nothing is known to be broken: the file stays exactly as it is.
            IsReadOnly = true;
            _log.Error($"Settings file '{path}' cannot be used: {e.Message}; settings are neither loaded nor saved this session, and the file is left as it is");
            return null;
        }
    }

    private void Parse(string path, byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = SafeJson.Parse(bytes, checkStrings: false);
        }
        catch (JsonTextException e)
        {
            KeepAside(path, e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepAside(path, "the top level is not an object");
                return;
            }
            var dropped = new List<string>();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    dropped.Add("a key whose name is not text");
                    continue;
                }
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    _values[name] = v;
                }
                else
                {
                    dropped.Add(SafeJson.Quote(name));
                }
            }
            if (dropped.Count > 0)
            {
                KeepCopyAside(path, dropped);
            }
            else
            {
                _saved = true;
            }
        }
    }

    /// <summary>The file is broken as a whole: it moves aside and the store starts empty.</summary>
    private void KeepAside(string path, string reason)
    {
        string aside = AsideName(path);
        try
        {
            File.Move(_target!, aside);
            KeptAsidePath = aside;
            _log.Error($"Settings file '{path}' is unreadable ({reason}); kept it as '{aside}' and started with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            _log.Error($"Settings file '{path}' is unreadable ({reason}) and could not be moved aside ({e.Message}); settings will not be saved this session");
        }
    }

    /// <summary>Some values are not integers: a copy of the file is kept, the good keys stay and the file is rewritten without the others.</summary>
    private void KeepCopyAside(string path, List<string> dropped)
    {
        string aside = AsideName(path);
        string keys = string.Join(", ", dropped.Take(10)) + (dropped.Count > 10 ? $" and {dropped.Count - 10} more" : string.Empty);
        try
        {
            File.Copy(_target!, aside);
            KeptAsidePath = aside;
            _log.Warning($"Settings file '{path}': dropped {dropped.Count} key(s) that do not hold a 32-bit integer ({keys}); kept the {_values.Count} other key(s) and a copy of the file as '{aside}'");
            if (!IsReadOnly)
            {
                Save();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the original must not be rewritten.
            IsReadOnly = true;
            _log.Error($"Settings file '{path}': dropped {dropped.Count} key(s) that do not hold a 32-bit integer ({keys}), and could not keep a copy ({e.Message}); settings will not be saved this session");
        }
    }

    private string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ");
        string aside = $"{_target}.corrupt-{stamp}";
        for (int i = 1; File.Exists(aside); i++)
        {
            aside = $"{_target}.corrupt-{stamp}-{i}";
        }
        return aside;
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
