using System.Globalization;
using System.Numerics;

namespace Glyphcrawl.Engine.Input;

/// <summary>
/// Writes what the devices report, frame by frame, as an input file (the format of <see cref="InputScript"/>),
/// so that a run can be replayed: only changes are written (a key going down or up, the pointer moving,
/// a stick turning), plus the frame times and window sizes that differ from a headless run's, and the
/// frame the run stopped before.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    /// <summary>The frame time a headless run uses; only other frame times are written.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    private readonly TextWriter _writer;
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<PadButton> _pads = new();
    private readonly List<Key> _scratchKeys = new();
    private readonly List<PadButton> _scratchPads = new();
    private readonly bool[] _pointer = new bool[3];
    private Vector2 _position;
    private Vector2 _left;
    private Vector2 _right;
    private float _frameTime = HeadlessFrameTime;
    private (int Width, int Height) _window;
    private long _frames;
    private bool _disposed;

    public InputRecorder(TextWriter writer, IInputSource? devices, (int Width, int Height) window)
    {
        _writer = writer;
        Devices = devices;
        _window = window;
        _writer.WriteLine("# glyphcrawl input: FRAME key|mouse|pad|dt|window|end ... (replay with --input)");
    }

    /// <summary>Records into a new file at <paramref name="path"/> (replacing one that is there).</summary>
    public static InputRecorder ToFile(string path, IInputSource? devices, (int Width, int Height) window) =>
        new(new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)), devices, window);

    public IInputSource? Devices { get; }

    /// <summary>The frame time of the frame just run, read when the next frame's input is taken.</summary>
    public Func<float>? FrameTime { get; set; }

    /// <summary>The window size in pixels, read every frame.</summary>
    public Func<(int Width, int Height)>? WindowSize { get; set; }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _frames;

    public void Poll(long frame, RawInput into)
    {
        Devices?.Poll(frame, into);
        if (_disposed)
        {
            return;
        }
        if (frame > 0)
        {
            NoteFrameTime(frame - 1);
        }
        if (WindowSize?.Invoke() is (int w, int h) && (w, h) != _window)
        {
            _window = (w, h);
            Line(frame, "window", w.ToString(CultureInfo.InvariantCulture) + " " + h.ToString(CultureInfo.InvariantCulture));
        }
        RecordKeys(frame, into.KeysHeld);
        RecordPads(frame, into.PadHeld);
        for (int i = 0; i < _pointer.Length; i++)
        {
            if (into.PointerHeld[i] != _pointer[i])
            {
                _pointer[i] = into.PointerHeld[i];
                Line(frame, "mouse", (_pointer[i] ? "down " : "up ") + InputNames.OfPointer(i));
            }
        }
        if (into.PointerPosition != _position)
        {
            _position = into.PointerPosition;
            Line(frame, "mouse at", Pair(_position));
        }
        if (into.PointerDelta != Vector2.Zero)
        {
            Line(frame, "mouse move", Pair(into.PointerDelta));
        }
        if (into.LeftStick != _left)
        {
            _left = into.LeftStick;
            Line(frame, "pad stick Left", Pair(_left));
        }
        if (into.RightStick != _right)
        {
            _right = into.RightStick;
            Line(frame, "pad stick Right", Pair(_right));
        }
        _frames = frame + 1;
        if ((frame & 63) == 0)
        {
            // A bug report should hold the moments before a crash too.
            _writer.Flush();
        }
    }

    private void NoteFrameTime(long frame)
    {
        if (FrameTime?.Invoke() is float dt && dt > 0f && dt != _frameTime)
        {
            _frameTime = dt;
            Line(frame, "dt", dt.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    private void RecordKeys(long frame, HashSet<Key> held) =>
        RecordHeld(frame, held, _keys, _scratchKeys, "key up", "key down", static k => InputNames.Of(k));

    private void RecordPads(long frame, HashSet<PadButton> held) =>
        RecordHeld(frame, held, _pads, _scratchPads, "pad up", "pad down", static b => InputNames.Of(b));

    /// <summary>Writes a release for each of <paramref name="known"/> no longer held and a press for each newly held, keeping <paramref name="known"/> in step.</summary>
    private void RecordHeld<T>(long frame, HashSet<T> held, HashSet<T> known, List<T> scratch, string up, string down, Func<T, string> name)
    {
        scratch.Clear();
        foreach (T k in known)
        {
            if (!held.Contains(k))
            {
                scratch.Add(k);
            }
        }
        foreach (T k in scratch)
        {
            known.Remove(k);
            Line(frame, up, name(k));
        }
        foreach (T k in held)
        {
            if (known.Add(k))
            {
                Line(frame, down, name(k));
            }
        }
    }

    private static string Pair(Vector2 v) =>
        v.X.ToString("R", CultureInfo.InvariantCulture) + " " + v.Y.ToString("R", CultureInfo.InvariantCulture);

    private void Line(long frame, string what, string rest)
    {
        _writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.Write(what);
        _writer.Write(' ');
        _writer.WriteLine(rest);
    }

    /// <summary>Writes the last frame time and the end, and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (_frames > 0)
        {
            NoteFrameTime(_frames - 1);
        }
        _writer.Write(_frames.ToString(CultureInfo.InvariantCulture));
        _writer.WriteLine(" end");
        _disposed = true;
        _writer.Dispose();
    }
}
