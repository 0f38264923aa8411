using Glyphcrawl.Engine.Physics;
using Box = Glyphcrawl.Engine.Physics.Bounds;

namespace LevelGenerator.Scripts;

/// <summary>
/// A uniform grid over the placed bounds colliders, so that an overlap test looks only at the obstacles
/// near the candidate. Each obstacle is filed in every cell its box touches (cell ranges include both
/// ends, so boxes that only touch share a cell); an answer is confirmed on the obstacle's own box, and
/// the result is exactly that of testing every obstacle, whatever their order. Pieces do not move while
/// a level is being built, so the box read when an obstacle is filed stays its box.
/// </summary>
internal sealed class ObstacleIndex
{
    private const long MaxCellsPerBox = 512;

    private readonly float _cellSize;
    private readonly Dictionary<(int X, int Y, int Z), List<int>> _cells = new();
    private readonly List<Collider> _items = new();
    private readonly List<int> _unfiled = new();
    private readonly HashSet<Collider> _known = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _seenAt = new();
    private int _query;

    public ObstacleIndex(float cellSize)
    {
        _cellSize = float.IsFinite(cellSize) && cellSize > 0.01f ? cellSize : 8f;
    }

    public int Count => _items.Count;

    public void AddRange(IEnumerable<Collider> colliders)
    {
        foreach (Collider c in colliders)
        {
            Add(c);
        }
    }

    public void Add(Collider collider)
    {
        if (!_known.Add(collider))
        {
            return;
        }
        int id = _items.Count;
        _items.Add(collider);
        _seenAt.Add(0);
        if (!TryCellRange(collider.WorldBounds, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi))
        {
            // Huge or broken boxes are looked at by every query.
            _unfiled.Add(id);
            return;
        }
        for (int x = lo.X; x <= hi.X; x++)
        {
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    if (!_cells.TryGetValue((x, y, z), out List<int>? list))
                    {
                        list = new List<int>(4);
                        _cells[(x, y, z)] = list;
                    }
                    list.Add(id);
                }
            }
        }
    }

    /// <summary>True when a filed obstacle outside <paramref name="ignore"/> overlaps or touches <paramref name="candidate"/>.</summary>
    public bool AnyOverlap(Box candidate, HashSet<Collider> ignore)
    {
        _query++;
        foreach (int id in _unfiled)
        {
            if (Hits(id, candidate, ignore))
            {
                return true;
            }
        }
        if (!TryCellRange(candidate, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi))
        {
            for (int id = 0; id < _items.Count; id++)
            {
                if (Hits(id, candidate, ignore))
                {
                    return true;
                }
            }
            return false;
        }
        for (int x = lo.X; x <= hi.X; x++)
        {
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                for (int z = lo.Z; z <= hi.Z; z++)
                {
                    if (!_cells.TryGetValue((x, y, z), out List<int>? list))
                    {
                        continue;
                    }
                    foreach (int id in list)
                    {
                        if (Hits(id, candidate, ignore))
                        {
                            return true;
                        }
                    }
                }
            }
        }
        return false;
    }

    private bool Hits(int id, Box candidate, HashSet<Collider> ignore)
    {
        if (_seenAt[id] == _query)
        {
            return false;
        }
        _seenAt[id] = _query;
        Collider c = _items[id];
        return !ignore.Contains(c) && c.WorldBounds.Intersects(candidate);
    }

    private bool TryCellRange(Box box, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi)
    {
        lo = default;
        hi = default;
        if (!TryAxis(box.Min.X, box.Max.X, out int x0, out int x1) ||
            !TryAxis(box.Min.Y, box.Max.Y, out int y0, out int y1) ||
            !TryAxis(box.Min.Z, box.Max.Z, out int z0, out int z1))
        {
            return false;
        }
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerBox)
        {
            return false;
        }
        lo = (x0, y0, z0);
        hi = (x1, y1, z1);
        return true;
    }

    private bool TryAxis(float min, float max, out int lo, out int hi)
    {
        double a = Math.Floor(min / (double)_cellSize);
        double b = Math.Floor(max / (double)_cellSize);
        lo = 0;
        hi = 0;
        if (!double.IsFinite(a) || !double.IsFinite(b) || a > b || a < -1e8 || b > 1e8)
        {
            return false;
        }
        lo = (int)a;
        hi = (int)b;
        return true;
    }
}
