using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Glyphcrawl.Engine.Diagnostics;

/// <summary>
/// Times the stages of each frame (simulation, scene draw, each pass, present, widgets, ...) while it
/// is on, and reports the median time and the bytes allocated of each stage over the last frames.
/// Off by default; when off every call returns at once, so the frame pays nothing for it.
///
/// A stage is timed from <see cref="Begin"/> to <see cref="End"/>. The window renderer sets
/// <see cref="Sync"/> to wait for the GPU, so that a stage's time is the work it asked for and not only
/// its submission; stages may nest (a stage's time then includes its inner stages').
/// </summary>
public sealed class FrameProfiler
{
    /// <summary>Frames kept per stage; older ones drop out of the medians.</summary>
    public const int Window = 4096;

    private readonly Dictionary<string, Stage> _stages = new(StringComparer.Ordinal);
    private readonly List<Stage> _order = new();
    private readonly Dictionary<Type, string> _passNames = new();

    /// <summary>Whether stages are timed.</summary>
    public bool Enabled { get; set; }

    /// <summary>Waits for queued GPU work to finish; null where there is none to wait for.</summary>
    public Action? Sync { get; set; }

    /// <summary>Frames that were timed.</summary>
    public long Frames { get; private set; }

    /// <summary>Marks the start of <paramref name="stage"/>: pass the value to <see cref="End"/>. Empty when off.</summary>
    public Mark Begin(string stage)
    {
        if (!Enabled)
        {
            return default;
        }
        // Stages are listed in the order they first begin, so an outer stage comes before its inner ones.
        Find(stage);
        Sync?.Invoke();
        return new Mark(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>Ends a stage begun with <see cref="Begin"/>, adding its time and allocations to this frame's figures for <paramref name="stage"/>.</summary>
    public void End(string stage, Mark begun)
    {
        if (!Enabled || begun.Ticks == 0)
        {
            return;
        }
        Sync?.Invoke();
        long elapsed = Stopwatch.GetTimestamp() - begun.Ticks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - begun.Bytes;
        Stage s = Find(stage);
        s.Pending += elapsed;
        s.PendingBytes += bytes;
        s.Touched = true;
    }

    private Stage Find(string stage)
    {
        if (!_stages.TryGetValue(stage, out Stage? s))
        {
            s = new Stage(stage);
            _stages[stage] = s;
            _order.Add(s);
        }
        return s;
    }

    /// <summary>When a stage began: its timestamp and the bytes the game's thread had allocated.</summary>
    public readonly record struct Mark(long Ticks, long Bytes);

    /// <summary>Closes the frame: each stage seen in it gets one sample.</summary>
    public void EndFrame()
    {
        if (!Enabled)
        {
            return;
        }
        Frames++;
        foreach (Stage s in _order)
        {
            if (!s.Touched)
            {
                continue;
            }
            s.Add(s.Pending / (double)Stopwatch.Frequency, s.PendingBytes);
            s.Pending = 0;
            s.PendingBytes = 0;
            s.Touched = false;
        }
    }

    /// <summary>Forgets every stage and frame (to profile a new stretch of frames).</summary>
    public void Reset()
    {
        _stages.Clear();
        _order.Clear();
        Frames = 0;
    }

    /// <summary>The stage name of a pass behaviour: "pass " and its type's name (made once per type).</summary>
    public string PassStage(Type pass)
    {
        if (!_passNames.TryGetValue(pass, out string? name))
        {
            name = "  pass " + pass.Name;
            _passNames[pass] = name;
        }
        return name;
    }

    /// <summary>The median time of <paramref name="stage"/> in seconds, over the frames it ran in; NaN when it never ran.</summary>
    public double Median(string stage) => _stages.TryGetValue(stage, out Stage? s) ? s.Median() : double.NaN;

    /// <summary>Stage names in the order they first ran.</summary>
    public IReadOnlyList<string> StageNames => _order.Select(s => s.Name).ToArray();

    /// <summary>One line per stage: median and mean time in milliseconds, frames it ran in, bytes allocated per frame.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Frame profile over the last {Math.Min(Frames, Window)} of {Frames} frames (median ms, mean ms, frames, allocated B/frame median and mean):");
        foreach (Stage s in _order)
        {
            sb.Append('\n').Append(CultureInfo.InvariantCulture, $"  {s.Name,-30} {s.Median() * 1000,9:0.000} {s.Mean() * 1000,9:0.000} {s.Count,7} {s.MedianBytes(),9:0} {s.MeanBytes(),9:0.0}");
        }
        return sb.ToString();
    }

    private sealed class Stage
    {
        private readonly double[] _times = new double[Window];
        private readonly long[] _bytes = new long[Window];
        private long _written;

        public Stage(string name)
        {
            Name = name;
        }

        public string Name { get; }

        public long Pending;
        public long PendingBytes;
        public bool Touched;

        public int Count => (int)Math.Min(_written, Window);

        public void Add(double seconds, long bytes)
        {
            int i = (int)(_written % Window);
            _times[i] = seconds;
            _bytes[i] = bytes;
            _written++;
        }

        public double Median()
        {
            int n = Count;
            if (n == 0)
            {
                return double.NaN;
            }
            double[] copy = _times[..n];
            Array.Sort(copy);
            return n % 2 == 1 ? copy[n / 2] : (copy[n / 2 - 1] + copy[n / 2]) / 2;
        }

        public double Mean()
        {
            int n = Count;
            if (n == 0)
            {
                return double.NaN;
            }
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                sum += _times[i];
            }
            return sum / n;
        }

        public long MedianBytes()
        {
            int n = Count;
            if (n == 0)
            {
                return 0;
            }
            long[] copy = _bytes[..n];
            Array.Sort(copy);
            return copy[n / 2];
        }

        public double MeanBytes()
        {
            int n = Count;
            if (n == 0)
            {
                return 0;
            }
            long sum = 0;
            for (int i = 0; i < n; i++)
            {
                sum += _bytes[i];
            }
            return sum / (double)n;
        }
    }
}
