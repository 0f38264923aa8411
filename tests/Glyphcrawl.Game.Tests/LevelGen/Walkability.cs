using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Box = Glyphcrawl.Engine.Physics.Bounds;

namespace Glyphcrawl.Game.Tests.LevelGen;

/// <summary>
/// Where a walker can go on foot in a built level: a flood fill over the tops of every solid collider,
/// in cells of 0.25 m. A cell's surface can be stood on when nothing solid rises more than a step
/// (0.3 m) above it within the walker's radius (0.3 m, a little under the player's 0.4, as walls are
/// sampled at cell centres) and below the walker's height (1.8 m). From a standing place the walker moves
/// to a side neighbour's highest surface that is at most a step above, so walls stop him and stairs and
/// drops do not.
/// </summary>
internal sealed class Walkability
{
    private const float Cell = 0.25f;
    private const float Step = 0.3f;
    private const float Radius = 0.3f;
    private const float Height = 1.8f;

    // A flat grid over the level's footprint; each cell heads a chain of the surfaces found in it.
    private readonly int _x0;
    private readonly int _z0;
    private readonly int _width;
    private readonly int _depth;
    private readonly int[] _first;
    private readonly List<Surface> _surfaces = new();
    private bool[] _reached = Array.Empty<bool>();

    private struct Surface
    {
        public float Height;
        public bool Blocked;
        public int Cell;
        public int Next;
    }

    public Walkability(SceneObject level)
    {
        var boxes = new List<Box>();
        foreach (Collider c in level.GetComponentsInChildren<Collider>(includeInactive: false))
        {
            if (c.Enabled && !c.IsTrigger && !c.SceneObject.IsDestroyed)
            {
                boxes.Add(c.WorldBounds);
            }
        }
        int x0 = int.MaxValue, x1 = int.MinValue, z0 = int.MaxValue, z1 = int.MinValue;
        foreach (Box b in boxes)
        {
            x0 = Math.Min(x0, (int)MathF.Floor(b.Min.X / Cell) - 1);
            x1 = Math.Max(x1, (int)MathF.Ceiling(b.Max.X / Cell) + 1);
            z0 = Math.Min(z0, (int)MathF.Floor(b.Min.Z / Cell) - 1);
            z1 = Math.Max(z1, (int)MathF.Ceiling(b.Max.Z / Cell) + 1);
        }
        if (boxes.Count == 0)
        {
            x0 = x1 = z0 = z1 = 0;
        }
        _x0 = x0;
        _z0 = z0;
        _width = x1 - x0 + 1;
        _depth = z1 - z0 + 1;
        _first = new int[_width * _depth];
        Array.Fill(_first, -1);
        foreach (Box b in boxes)
        {
            Cells(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, out int a, out int bx, out int c, out int d);
            for (int x = a; x <= bx; x++)
            {
                for (int z = c; z <= d; z++)
                {
                    AddSurface(x, z, b.Max.Y);
                }
            }
        }
        foreach (Box b in boxes)
        {
            Cells(b.Min.X - Radius, b.Max.X + Radius, b.Min.Z - Radius, b.Max.Z + Radius, out int a, out int bx, out int c, out int d);
            for (int x = a; x <= bx; x++)
            {
                for (int z = c; z <= d; z++)
                {
                    for (int s = FirstAt(x, z); s >= 0; s = _surfaces[s].Next)
                    {
                        Surface surface = _surfaces[s];
                        if (b.Max.Y > surface.Height + Step && b.Min.Y < surface.Height + Height)
                        {
                            surface.Blocked = true;
                            _surfaces[s] = surface;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Floods from the standing place under <paramref name="start"/>; false when nothing can be stood on there.</summary>
    public bool FloodFrom(Vector3 start)
    {
        (int sx, int sz) = Key(start.X, start.Z);
        int first = Highest(sx, sz, start.Y + Step);
        if (first < 0)
        {
            return false;
        }
        if (_reached.Length != _surfaces.Count)
        {
            _reached = new bool[_surfaces.Count];
        }
        var queue = new Queue<int>();
        queue.Enqueue(first);
        _reached[first] = true;
        while (queue.Count > 0)
        {
            Surface here = _surfaces[queue.Dequeue()];
            int x = here.Cell % _width + _x0;
            int z = here.Cell / _width + _z0;
            Visit(x + 1, z, here.Height, queue);
            Visit(x - 1, z, here.Height, queue);
            Visit(x, z + 1, here.Height, queue);
            Visit(x, z - 1, here.Height, queue);
        }
        return true;
    }

    /// <summary>True when a reached standing place lies within <paramref name="reach"/> metres across and one metre up or down of <paramref name="p"/>.</summary>
    public bool CanReach(Vector3 p, float reach = 0.7f)
    {
        (int cx, int cz) = Key(p.X, p.Z);
        int r = (int)MathF.Ceiling(reach / Cell);
        for (int x = cx - r; x <= cx + r; x++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                var centre = new Vector2((x + 0.5f) * Cell, (z + 0.5f) * Cell);
                if (Vector2.Distance(centre, new Vector2(p.X, p.Z)) > reach)
                {
                    continue;
                }
                for (int s = FirstAt(x, z); s >= 0; s = _surfaces[s].Next)
                {
                    if (s < _reached.Length && _reached[s] && MathF.Abs(_surfaces[s].Height - p.Y) <= 1f)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private void Visit(int x, int z, float from, Queue<int> queue)
    {
        int n = Highest(x, z, from + Step);
        if (n >= 0 && !_reached[n])
        {
            _reached[n] = true;
            queue.Enqueue(n);
        }
    }

    private void AddSurface(int x, int z, float height)
    {
        int cell = (z - _z0) * _width + (x - _x0);
        int last = -1;
        for (int s = _first[cell]; s >= 0; s = _surfaces[s].Next)
        {
            if (MathF.Abs(_surfaces[s].Height - height) < 0.01f)
            {
                return;
            }
            last = s;
        }
        _surfaces.Add(new Surface { Height = height, Cell = cell, Next = -1 });
        int added = _surfaces.Count - 1;
        if (last < 0)
        {
            _first[cell] = added;
        }
        else
        {
            Surface tail = _surfaces[last];
            tail.Next = added;
            _surfaces[last] = tail;
        }
    }

    private int FirstAt(int x, int z)
    {
        int cx = x - _x0;
        int cz = z - _z0;
        return cx < 0 || cz < 0 || cx >= _width || cz >= _depth ? -1 : _first[cz * _width + cx];
    }

    private int Highest(int x, int z, float atMost)
    {
        int best = -1;
        for (int s = FirstAt(x, z); s >= 0; s = _surfaces[s].Next)
        {
            if (_surfaces[s].Height <= atMost && (best < 0 || _surfaces[s].Height > _surfaces[best].Height))
            {
                best = s;
            }
        }
        return best >= 0 && !_surfaces[best].Blocked ? best : -1;
    }

    private static (int X, int Z) Key(float x, float z) => ((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell));

    // Cells whose centre lies inside the footprint.
    private static void Cells(float x0, float x1, float z0, float z1, out int a, out int b, out int c, out int d)
    {
        a = (int)MathF.Ceiling(x0 / Cell - 0.5f);
        b = (int)MathF.Floor(x1 / Cell - 0.5f);
        c = (int)MathF.Ceiling(z0 / Cell - 0.5f);
        d = (int)MathF.Floor(z1 / Cell - 0.5f);
    }
}
