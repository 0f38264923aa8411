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

    private readonly Dictionary<(int X, int Z), List<Surface>> _cells = new();
    private readonly HashSet<(int X, int Z, int Surface)> _reached = new();

    private sealed class Surface(float height)
    {
        public float Height { get; } = height;

        public bool Blocked { get; set; }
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
        foreach (Box b in boxes)
        {
            ForCells(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, key =>
            {
                if (!_cells.TryGetValue(key, out List<Surface>? list))
                {
                    list = new List<Surface>(2);
                    _cells[key] = list;
                }
                if (!list.Any(s => MathF.Abs(s.Height - b.Max.Y) < 0.01f))
                {
                    list.Add(new Surface(b.Max.Y));
                }
            });
        }
        foreach (Box b in boxes)
        {
            ForCells(b.Min.X - Radius, b.Max.X + Radius, b.Min.Z - Radius, b.Max.Z + Radius, key =>
            {
                if (_cells.TryGetValue(key, out List<Surface>? list))
                {
                    foreach (Surface s in list)
                    {
                        if (b.Max.Y > s.Height + Step && b.Min.Y < s.Height + Height)
                        {
                            s.Blocked = true;
                        }
                    }
                }
            });
        }
    }

    public int ReachedCount => _reached.Count;

    /// <summary>Floods from the standing place under <paramref name="start"/>; false when nothing can be stood on there.</summary>
    public bool FloodFrom(Vector3 start)
    {
        (int X, int Z) key = Key(start.X, start.Z);
        int index = Highest(key, start.Y + Step);
        if (index < 0)
        {
            return false;
        }
        var queue = new Queue<(int X, int Z, int Surface)>();
        queue.Enqueue((key.X, key.Z, index));
        _reached.Add((key.X, key.Z, index));
        while (queue.Count > 0)
        {
            (int x, int z, int si) = queue.Dequeue();
            float h = _cells[(x, z)][si].Height;
            foreach ((int dx, int dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                (int X, int Z) n = (x + dx, z + dz);
                int ni = Highest(n, h + Step);
                if (ni >= 0 && _reached.Add((n.X, n.Z, ni)))
                {
                    queue.Enqueue((n.X, n.Z, ni));
                }
            }
        }
        return true;
    }

    /// <summary>True when a reached standing place lies within <paramref name="reach"/> metres across and one metre up or down of <paramref name="p"/>.</summary>
    public bool CanReach(Vector3 p, float reach = 0.7f)
    {
        (int X, int Z) c = Key(p.X, p.Z);
        int r = (int)MathF.Ceiling(reach / Cell);
        for (int x = c.X - r; x <= c.X + r; x++)
        {
            for (int z = c.Z - r; z <= c.Z + r; z++)
            {
                if (!_cells.TryGetValue((x, z), out List<Surface>? list))
                {
                    continue;
                }
                var centre = new Vector2((x + 0.5f) * Cell, (z + 0.5f) * Cell);
                if (Vector2.Distance(centre, new Vector2(p.X, p.Z)) > reach)
                {
                    continue;
                }
                for (int i = 0; i < list.Count; i++)
                {
                    if (_reached.Contains((x, z, i)) && MathF.Abs(list[i].Height - p.Y) <= 1f)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private int Highest((int X, int Z) key, float atMost)
    {
        if (!_cells.TryGetValue(key, out List<Surface>? list))
        {
            return -1;
        }
        int best = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Height <= atMost && (best < 0 || list[i].Height > list[best].Height))
            {
                best = i;
            }
        }
        return best >= 0 && !list[best].Blocked ? best : -1;
    }

    private static (int X, int Z) Key(float x, float z) => ((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell));

    private static void ForCells(float x0, float x1, float z0, float z1, Action<(int X, int Z)> act)
    {
        // Cells whose centre lies inside the footprint.
        int a = (int)MathF.Ceiling(x0 / Cell - 0.5f), b = (int)MathF.Floor(x1 / Cell - 0.5f);
        int c = (int)MathF.Ceiling(z0 / Cell - 0.5f), d = (int)MathF.Floor(z1 / Cell - 0.5f);
        for (int x = a; x <= b; x++)
        {
            for (int z = c; z <= d; z++)
            {
                act((x, z));
            }
        }
    }
}
