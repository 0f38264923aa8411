using System.Globalization;
using System.Numerics;

namespace Glyphcrawl.Engine.Input;

/// <summary>A line of an input file that cannot be read: the file, the line number and what is wrong.</summary>
public sealed class InputFileException : Exception
{
    public InputFileException(string file, int line, string problem)
        : base(line > 0 ? $"{file}, line {line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based; 0 when the whole file is at fault (missing, too large).</summary>
    public int Line { get; }

    public string Problem { get; }
}

/// <summary>
/// Input read from a text file of frame-stamped events, fed to the engine as if the devices had reported
/// it. One event a line; '#' starts a comment; the frame number (counted from 0, the first frame of the
/// first scene) comes first:
/// <code>
/// FRAME key down|up|press NAME          keys by name: W, Enter, Escape, Space, F12, 1 ...
/// FRAME mouse move DX DY                pointer motion in pixels (that frame only)
/// FRAME mouse at X Y                    pointer position in window pixels (kept until changed)
/// FRAME mouse down|up|press Left|Right|Middle
/// FRAME pad down|up|press BUTTON        South, East, West, North, Start, Select, LeftShoulder,
///                                       RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight
/// FRAME pad stick Left|Right X Y        each from -1 to 1, up positive (kept until changed)
/// FRAME dt SECONDS                      frame time of this frame and the next ones (headless runs)
/// FRAME window W H                      window size from this frame on (headless runs)
/// FRAME end                             the run stops before this frame
/// </code>
/// A press goes down at its frame and up at the next. What the file holds is added to what the real
/// devices report, if any.
/// </summary>
public sealed class InputScript : IInputSource
{
    /// <summary>Largest input file read (a recording of hours of play stays far below).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly InputEvent[] _events;
    private readonly List<(long Frame, InputEvent Release)> _releases = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<PadButton> _pads = new();
    private readonly bool[] _pointer = new bool[3];
    private readonly (long Frame, float Seconds)[] _frameTimes;
    private readonly (long Frame, int Width, int Height)[] _windows;
    private Vector2? _position;
    private Vector2 _left;
    private Vector2 _right;
    private int _next;

    private InputScript(string source, List<InputEvent> events, IInputSource? devices)
    {
        Source = source;
        Devices = devices;
        // Stable by frame: events of one frame apply in the order the file gives them.
        _events = events.Where(e => e.Kind is not (EventKind.FrameTime or EventKind.Window or EventKind.End))
            .OrderBy(e => e.Frame).ToArray();
        _frameTimes = events.Where(e => e.Kind == EventKind.FrameTime).OrderBy(e => e.Frame).Select(e => (e.Frame, e.X)).ToArray();
        _windows = events.Where(e => e.Kind == EventKind.Window).OrderBy(e => e.Frame).Select(e => (e.Frame, (int)e.X, (int)e.Y)).ToArray();
        long? end = null;
        foreach (InputEvent e in events)
        {
            if (e.Kind == EventKind.End)
            {
                end = end == null ? e.Frame : Math.Min(end.Value, e.Frame);
            }
        }
        EndFrame = end;
    }

    /// <summary>Where the events came from (for messages).</summary>
    public string Source { get; }

    /// <summary>Real devices read first (window runs); null in headless runs.</summary>
    public IInputSource? Devices { get; }

    /// <summary>Events other than frame times, window sizes and the end.</summary>
    public int EventCount => _events.Length;

    /// <summary>The frame before which the file says the run stops, if it says so.</summary>
    public long? EndFrame { get; }

    /// <summary>Reads an input file. Throws <see cref="InputFileException"/> naming the file and line of the first fault.</summary>
    public static InputScript Load(string path, IInputSource? devices = null)
    {
        FileInfo info = new(path);
        if (!info.Exists)
        {
            throw new InputFileException(path, 0, "no such file");
        }
        if (info.Length > MaxFileBytes)
        {
            throw new InputFileException(path, 0, $"the file is larger than {MaxFileBytes / (1024 * 1024)} MiB");
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputFileException(path, 0, "cannot be read: " + e.Message);
        }
        return Parse(text, path, devices);
    }

    /// <summary>Reads events from text; <paramref name="source"/> names it in messages.</summary>
    public static InputScript Parse(string text, string source = "input", IInputSource? devices = null)
    {
        var events = new List<InputEvent>();
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            string[] t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0)
            {
                continue;
            }
            try
            {
                events.Add(ParseLine(t));
            }
            catch (FormatException e)
            {
                throw new InputFileException(source, lineNumber, e.Message);
            }
        }
        return new InputScript(source, events, devices);
    }

    /// <summary>The frame time the file gives for <paramref name="frame"/> (the last "dt" at or before it), or null.</summary>
    public float? FrameTimeAt(long frame)
    {
        float? dt = null;
        foreach ((long f, float s) in _frameTimes)
        {
            if (f > frame)
            {
                break;
            }
            dt = s;
        }
        return dt;
    }

    /// <summary>The window size the file gives for <paramref name="frame"/>, or null.</summary>
    public (int Width, int Height)? WindowAt(long frame)
    {
        (int, int)? size = null;
        foreach ((long f, int w, int h) in _windows)
        {
            if (f > frame)
            {
                break;
            }
            size = (w, h);
        }
        return size;
    }

    public void Poll(long frame, RawInput into)
    {
        Devices?.Poll(frame, into);
        Vector2 delta = Vector2.Zero;
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].Frame <= frame)
            {
                Apply(_releases[i].Release, ref delta);
                _releases.RemoveAt(i);
            }
        }
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            InputEvent e = _events[_next++];
            if (e.Press)
            {
                Apply(e with { Press = false, Down = true }, ref delta);
                _releases.Add((e.Frame + 1, e with { Press = false, Down = false }));
            }
            else
            {
                Apply(e, ref delta);
            }
        }
        foreach (Key k in _keys)
        {
            into.KeysHeld.Add(k);
        }
        foreach (PadButton b in _pads)
        {
            into.PadHeld.Add(b);
        }
        for (int i = 0; i < _pointer.Length; i++)
        {
            into.PointerHeld[i] |= _pointer[i];
        }
        if (_position is Vector2 p)
        {
            into.PointerPosition = p;
        }
        into.PointerDelta += delta;
        into.LeftStick += _left;
        into.RightStick += _right;
    }

    private void Apply(InputEvent e, ref Vector2 delta)
    {
        switch (e.Kind)
        {
            case EventKind.Key:
                if (e.Down)
                {
                    _keys.Add(e.Key);
                }
                else
                {
                    _keys.Remove(e.Key);
                }
                break;
            case EventKind.Pad:
                if (e.Down)
                {
                    _pads.Add(e.Pad);
                }
                else
                {
                    _pads.Remove(e.Pad);
                }
                break;
            case EventKind.MouseButton:
                _pointer[e.Button] = e.Down;
                break;
            case EventKind.MouseMove:
                delta += new Vector2(e.X, e.Y);
                break;
            case EventKind.MouseAt:
                _position = new Vector2(e.X, e.Y);
                break;
            case EventKind.Stick:
                if (e.Button == 0)
                {
                    _left = new Vector2(e.X, e.Y);
                }
                else
                {
                    _right = new Vector2(e.X, e.Y);
                }
                break;
        }
    }

    private static InputEvent ParseLine(string[] t)
    {
        if (!long.TryParse(t[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
        {
            throw new FormatException($"expected a frame number (0 or more) first, not \"{Shorten(t[0])}\"");
        }
        if (t.Length < 2)
        {
            throw new FormatException("expected an event after the frame number (key, mouse, pad, dt, window or end)");
        }
        string kind = t[1].ToLowerInvariant();
        switch (kind)
        {
            case "key":
                {
                    Expect(t, 4, "FRAME key down|up|press NAME");
                    (bool down, bool press) = Action(t[2]);
                    if (!InputNames.TryKey(t[3], out Key key))
                    {
                        throw new FormatException($"unknown key \"{Shorten(t[3])}\"");
                    }
                    return new InputEvent(frame, EventKind.Key) { Key = key, Down = down, Press = press };
                }
            case "pad":
                if (t.Length >= 3 && t[2].Equals("stick", StringComparison.OrdinalIgnoreCase))
                {
                    Expect(t, 6, "FRAME pad stick Left|Right X Y");
                    int stick = t[3].ToLowerInvariant() switch
                    {
                        "left" => 0,
                        "right" => 1,
                        _ => throw new FormatException($"unknown stick \"{Shorten(t[3])}\" (Left or Right)"),
                    };
                    float x = Number(t[4], -1f, 1f, "stick X");
                    float y = Number(t[5], -1f, 1f, "stick Y");
                    return new InputEvent(frame, EventKind.Stick) { Button = stick, X = x, Y = y };
                }
                else
                {
                    Expect(t, 4, "FRAME pad down|up|press BUTTON or FRAME pad stick Left|Right X Y");
                    (bool down, bool press) = Action(t[2]);
                    if (!InputNames.TryPad(t[3], out PadButton pad))
                    {
                        throw new FormatException($"unknown gamepad button \"{Shorten(t[3])}\"");
                    }
                    return new InputEvent(frame, EventKind.Pad) { Pad = pad, Down = down, Press = press };
                }
            case "mouse":
                {
                    if (t.Length < 3)
                    {
                        throw new FormatException("expected move, at, down, up or press after \"mouse\"");
                    }
                    string what = t[2].ToLowerInvariant();
                    if (what is "move" or "at")
                    {
                        Expect(t, 5, $"FRAME mouse {what} X Y");
                        float limit = 100000f;
                        float x = Number(t[3], what == "at" ? 0f : -limit, limit, "X");
                        float y = Number(t[4], what == "at" ? 0f : -limit, limit, "Y");
                        return new InputEvent(frame, what == "move" ? EventKind.MouseMove : EventKind.MouseAt) { X = x, Y = y };
                    }
                    Expect(t, 4, "FRAME mouse down|up|press Left|Right|Middle");
                    (bool down, bool press) = Action(t[2]);
                    if (!InputNames.TryPointer(t[3], out int button))
                    {
                        throw new FormatException($"unknown mouse button \"{Shorten(t[3])}\" (Left, Right or Middle)");
                    }
                    return new InputEvent(frame, EventKind.MouseButton) { Button = button, Down = down, Press = press };
                }
            case "dt":
                Expect(t, 3, "FRAME dt SECONDS");
                return new InputEvent(frame, EventKind.FrameTime) { X = Number(t[2], 1e-6f, 1f, "frame time") };
            case "window":
                {
                    Expect(t, 4, "FRAME window WIDTH HEIGHT");
                    float w = Number(t[2], 1f, 16384f, "width");
                    float h = Number(t[3], 1f, 16384f, "height");
                    if (w != MathF.Floor(w) || h != MathF.Floor(h))
                    {
                        throw new FormatException("the window size must be whole pixels");
                    }
                    return new InputEvent(frame, EventKind.Window) { X = w, Y = h };
                }
            case "end":
                Expect(t, 2, "FRAME end");
                return new InputEvent(frame, EventKind.End);
            default:
                throw new FormatException($"unknown event \"{Shorten(t[1])}\" (key, mouse, pad, dt, window or end)");
        }
    }

    private static void Expect(string[] t, int count, string form)
    {
        if (t.Length != count)
        {
            throw new FormatException($"expected {form}");
        }
    }

    private static (bool Down, bool Press) Action(string word) => word.ToLowerInvariant() switch
    {
        "down" => (true, false),
        "up" => (false, false),
        "press" => (true, true),
        _ => throw new FormatException($"expected down, up or press, not \"{Shorten(word)}\""),
    };

    private static float Number(string text, float min, float max, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new FormatException($"{what} must be a number, not \"{Shorten(text)}\"");
        }
        if (v < min || v > max)
        {
            throw new FormatException($"{what} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {text}");
        }
        return v;
    }

    private static string Shorten(string s)
    {
        string cut = s.Length > 40 ? s[..40] + "…" : s;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    private enum EventKind
    {
        Key,
        Pad,
        MouseButton,
        MouseMove,
        MouseAt,
        Stick,
        FrameTime,
        Window,
        End,
    }

    private readonly record struct InputEvent(long Frame, EventKind Kind)
    {
        public Key Key { get; init; }

        public PadButton Pad { get; init; }

        public int Button { get; init; }

        public bool Down { get; init; }

        public bool Press { get; init; }

        public float X { get; init; }

        public float Y { get; init; }
    }
}
