using System.Text;

namespace Glyphcrawl.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: every line goes to standard error (unless muted) and to a size-capped, rotating log
/// file, so a line logged every frame can run for hours without filling a disk. A huge line is cut in
/// both. Tests can attach listeners to see the lines.
/// </summary>
public sealed partial class EngineLog : IDisposable
{
    private readonly object _lock = new();
    private readonly List<Action<LogLevel, string>> _listeners = new();
    private readonly string? _path;
    private readonly long _maxBytes;
    private readonly int _keepFiles;
    private FileStream? _file;
    private long _written;
    private bool _fileFailed;

    /// <param name="path">Log file, or null for none.</param>
    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="keepFiles">Rotated files kept beside the current one (name.1 … name.N).</param>
    public EngineLog(string? path = null, long maxBytes = 1 << 20, int keepFiles = 2)
    {
        _path = path;
        _maxBytes = Math.Max(1024, maxBytes);
        _keepFiles = Math.Max(1, keepFiles);
    }

    /// <summary>Write lines to standard error as well.</summary>
    public bool ToStandardError { get; set; } = true;

    public string? FilePath => _path;

    /// <summary>Registers a listener that sees every line; returns an action that removes it.</summary>
    public Action Listen(Action<LogLevel, string> listener)
    {
        lock (_lock)
        {
            _listeners.Add(listener);
        }
        return () =>
        {
            lock (_lock)
            {
                _listeners.Remove(listener);
            }
        };
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An information line for the log file and the listeners only: diagnostics a player need not see in the terminal.</summary>
    public void Detail(string message) => Write(LogLevel.Info, message, toStandardError: false);

    /// <summary>Where standard-error lines go (tests); null is the console's.</summary>
    internal TextWriter? StandardErrorWriter { get; set; }

    public void Write(LogLevel level, string message) => Write(level, message, toStandardError: true);

    private void Write(LogLevel level, string message, bool toStandardError)
    {
        Action<LogLevel, string>[] listeners;
        lock (_lock)
        {
            listeners = _listeners.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : _listeners.ToArray();
            string prefix = level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => string.Empty,
            };
            if (ToStandardError && toStandardError)
            {
                string line = prefix + message;
                int cap = (int)(_maxBytes / 8);
                (StandardErrorWriter ?? Console.Error).WriteLine(line.Length > cap ? Truncate(line, cap) + " [line cut]" : line);
            }
            WriteFile(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ") + " " + prefix + message + "\n");
        }
        foreach (Action<LogLevel, string> l in listeners)
        {
            l(level, message);
        }
    }

    private void WriteFile(string line)
    {
        if (_path == null || _fileFailed)
        {
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        if (bytes.Length > _maxBytes / 2)
        {
            // One huge line (a deep stack trace in a loop) must not break the cap either.
            bytes = Encoding.UTF8.GetBytes(Truncate(line, (int)(_maxBytes / 8)) + " [line cut]\n");
        }
        try
        {
            if (IO.Posix.Available)
            {
                WriteShared(bytes);
                return;
            }
            if (_file == null)
            {
                string? dir = Path.GetDirectoryName(_path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                if (new FileInfo(_path).LinkTarget != null)
                {
                    throw new IOException("it is a symbolic link, which the log does not follow");
                }
                _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _written = _file.Length;
            }
            if (_written + bytes.Length > _maxBytes)
            {
                Rotate();
            }
            _file!.Write(bytes);
            _file.Flush();
            _written += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            (StandardErrorWriter ?? Console.Error).WriteLine($"warning: cannot write the log file '{_path}': {e.Message}; logging to standard error only");
        }
    }

    private static string Truncate(string line, int chars) => line.Length <= chars ? line.TrimEnd('\n') : line[..chars];

    /// <summary>Size at which the log file is rotated.</summary>
    public long MaxFileBytes => _maxBytes;

    /// <summary>Rotated files kept beside the current one.</summary>
    public int KeptFiles => _keepFiles;

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        for (int i = _keepFiles; i >= 1; i--)
        {
            string from = i == 1 ? _path! : _path + "." + (i - 1);
            string to = _path + "." + i;
            if (File.Exists(from))
            {
                File.Move(from, to, overwrite: true);
            }
        }
        _file = new FileStream(_path!, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _written = 0;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
            _shared?.Dispose();
            _shared = null;
        }
    }
}
