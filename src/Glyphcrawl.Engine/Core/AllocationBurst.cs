using System.Runtime;

namespace Glyphcrawl.Engine.Core;

/// <summary>
/// A stretch of loading work that allocates a known, bounded amount that all stays alive (a level
/// being built): the collector is asked to wait until the stretch ends, so that it does not run again
/// and again over a heap that only grows (which makes a large build cost more per piece than a small
/// one). One collection afterwards does the work of all of them. Where the runtime cannot promise the
/// room, or another stretch is already under way (builds on other threads), the work simply runs as
/// usual.
/// </summary>
public readonly struct AllocationBurst : IDisposable
{
    /// <summary>
    /// Below this a stretch runs as usual: the collector's own budget takes it without a pause, and
    /// setting room aside costs a collection of its own.
    /// </summary>
    public const long LeastBytes = 16L * 1024 * 1024;

    /// <summary>The most a stretch asks for: the runtime refuses sizes beyond what it can set aside.</summary>
    public const long MostBytes = 240L * 1024 * 1024;

    private static readonly object Gate = new();
    private static int _open;

    private readonly bool _mine;

    private AllocationBurst(bool mine)
    {
        _mine = mine;
    }

    /// <summary>Begins a stretch that will allocate about <paramref name="bytes"/>; dispose it when the work is done.</summary>
    public static AllocationBurst Begin(long bytes)
    {
        if (bytes < LeastBytes)
        {
            return default;
        }
        lock (Gate)
        {
            if (_open > 0 || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                return default;
            }
            try
            {
                // No full blocking collection to make the room: where an ordinary one does not, the work runs as usual.
                bool started = GC.TryStartNoGCRegion(Math.Min(bytes, MostBytes), disallowFullBlockingGC: true);
                if (started)
                {
                    _open++;
                }
                return new AllocationBurst(started);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
            {
                return default;
            }
        }
    }

    /// <summary>Ends the stretch (when it is still on: allocating past the promised room ends it early).</summary>
    public void Dispose()
    {
        if (!_mine)
        {
            return;
        }
        lock (Gate)
        {
            _open--;
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                try
                {
                    GC.EndNoGCRegion();
                }
                catch (InvalidOperationException)
                {
                    // The region had already ended (a collection ran once its room was used up).
                }
            }
        }
    }
}
