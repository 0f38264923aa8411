using System.Numerics;
using Box = Glyphcrawl.Engine.Physics.Bounds;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Where the player can stand and walk, in square cells of <see cref="Cell"/> metres seen from above.
/// The tops of solid boxes are the surfaces he can stand on (a cell may hold several, one above the
/// other); a surface is closed when something solid rises over it within <see cref="Radius"/> sideways
/// and below his height, or when a deadly volume lies there. Surfaces close to walls cost more, so paths
/// keep to the middle of corridors and doorways, and surfaces near things to keep away from cost much
/// more. Built once from the level's boxes; the queries allocate nothing.
/// </summary>
internal sealed partial class NavGrid
{
    public const float Cell = 0.25f;

    /// <summary>Highest rise from one cell to the next that walking climbs (stair steps rise 0.2 m).</summary>
    public const float StepUp = 0.3f;

    /// <summary>Deepest drop walked down from one cell to the next.</summary>
    public const float MaxDrop = 3f;

    /// <summary>The player's radius (0.4 m) and a margin for steering.</summary>
    public const float Radius = 0.5f;

    /// <summary>
    /// A box that rises more than this over a surface stands in the way; two stair steps ahead (0.4 m)
    /// do not, or no cell of a stair would be open.
    /// </summary>
    public const float ObstacleRise = 0.5f;

    /// <summary>The player's height, and a little more.</summary>
    public const float Height = 1.9f;

    /// <summary>Walls nearer than this make a surface cost more.</summary>
    public const float SoftRange = 1.3f;

    private const float WallPenalty = 3f;
    private const float AvoidPenalty = 40f;
    private const float AvoidMargin = 0.4f;
    private const float DeadlyBelow = 3f;

    private const float DiscPenalty = 30f;

    private readonly Vector3[] _discs = new Vector3[16];
    private int _discCount;

    /// <summary>Ground this close to a deadly thing is closed...</summary>
    public const float DeadlyClear = 1f;

    /// <summary>... and up to this far costs as much as a poison potion's surroundings.</summary>
    private const float DeadlyWide = 1.6f;

    private readonly int _width;
    private readonly int _depth;
    private readonly float _x0;
    private readonly float _z0;

    // Surfaces of cell c: indices _cellStart[c] to _cellStart[c + 1] - 1, lowest first.
    private readonly int[] _cellStart;
    private readonly float[] _height;
    private readonly int[] _cellOf;

    // Cost of walking a metre over the surface; 0 when it is closed.
    private readonly float[] _cost;

    /// <param name="solids">Solid boxes: floors, walls, steps, furniture.</param>
    /// <param name="deadly">Volumes that end the run when touched: never walked into or over.</param>
    /// <param name="avoid">Things to keep away from unless there is no other way (a poison potion).</param>
    public NavGrid(IReadOnlyList<Box> solids, IReadOnlyList<Box>? deadly = null, IReadOnlyList<Box>? avoid = null)
    {
        Box extent = Extent(solids);
        float margin = SoftRange + Cell;
        _x0 = MathF.Floor((extent.Min.X - margin) / Cell) * Cell;
        _z0 = MathF.Floor((extent.Min.Z - margin) / Cell) * Cell;
        _width = Math.Max(1, (int)MathF.Ceiling((extent.Max.X + margin - _x0) / Cell));
        _depth = Math.Max(1, (int)MathF.Ceiling((extent.Max.Z + margin - _z0) / Cell));

        (_cellStart, _height) = Surfaces(solids);
        _cellOf = new int[_height.Length];
        for (int c = 0; c < _width * _depth; c++)
        {
            for (int s = _cellStart[c]; s < _cellStart[c + 1]; s++)
            {
                _cellOf[s] = c;
            }
        }
        _cost = Costs(solids, deadly ?? Array.Empty<Box>(), avoid ?? Array.Empty<Box>());
    }

    /// <summary>Number of surfaces, open or closed: node indices run from 0 to this − 1.</summary>
    public int NodeCount => _height.Length;

    public bool IsOpen(int node) => node >= 0 && node < _cost.Length && _cost[node] > 0f;

    /// <summary>
    /// Cost of a metre over the surface (1 in the open, more near walls, and more within the discs kept
    /// clear for the moment); 0 when closed.
    /// </summary>
    public float Cost(int node)
    {
        float c = _cost[node];
        if (c <= 0f || _discCount == 0)
        {
            return c;
        }
        int cell = _cellOf[node];
        float x = _x0 + (cell % _width + 0.5f) * Cell, z = _z0 + (cell / _width + 0.5f) * Cell;
        for (int i = 0; i < _discCount; i++)
        {
            Vector3 d = _discs[i];
            float dx = x - d.X, dz = z - d.Y;
            if (dx * dx + dz * dz < d.Z * d.Z)
            {
                c += DiscPenalty;
            }
        }
        return c;
    }

    /// <summary>
    /// Ground to keep clear of for the walks planned next (enemies in the way): discs across the ground,
    /// as (x, z, radius), that cost much more to cross, though not closed.
    /// </summary>
    public void KeepClear(ReadOnlySpan<Vector3> discs)
    {
        _discCount = Math.Min(discs.Length, _discs.Length);
        discs[.._discCount].CopyTo(_discs);
    }

    public void ClearDiscs() => _discCount = 0;

    /// <summary>The middle of the node's cell, at the height of its surface (where the feet go).</summary>
    public Vector3 Position(int node)
    {
        int c = _cellOf[node];
        return new Vector3(_x0 + (c % _width + 0.5f) * Cell, _height[node], _z0 + (c / _width + 0.5f) * Cell);
    }

    /// <summary>
    /// The open surface a player standing with his feet at <paramref name="feet"/> is on, or failing that
    /// the nearest open one within <paramref name="search"/> metres across and about a step up or down;
    /// −1 when there is none.
    /// </summary>
    public int Locate(Vector3 feet, float search = 1f, float climb = 0.6f)
    {
        if (!CellAt(feet.X, feet.Z, out int cx, out int cz))
        {
            return -1;
        }
        int under = Top(cx + cz * _width, feet.Y + StepUp);
        if (under >= 0 && _cost[under] > 0f && feet.Y - _height[under] <= MaxDrop)
        {
            return under;
        }
        int rings = (int)MathF.Ceiling(search / Cell);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int z = cz - rings; z <= cz + rings; z++)
        {
            for (int x = cx - rings; x <= cx + rings; x++)
            {
                if (x < 0 || z < 0 || x >= _width || z >= _depth)
                {
                    continue;
                }
                int c = x + z * _width;
                for (int s = _cellStart[c]; s < _cellStart[c + 1]; s++)
                {
                    if (_cost[s] <= 0f || MathF.Abs(_height[s] - feet.Y) > climb)
                    {
                        continue;
                    }
                    Vector3 p = Position(s);
                    float d = (p.X - feet.X) * (p.X - feet.X) + (p.Z - feet.Z) * (p.Z - feet.Z);
                    if (d <= search * search && d < bestDistance)
                    {
                        best = s;
                        bestDistance = d;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Writes the nodes that walking reaches from <paramref name="node"/> in one cell (eight ways; a
    /// diagonal only where both sides are open too) and the cost of each move; returns how many.
    /// </summary>
    public int Neighbours(int node, Span<int> into, Span<float> costs)
    {
        int c = _cellOf[node];
        int cx = c % _width, cz = c / _width;
        float h = _height[node];
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            (int dx, int dz) = Directions[i];
            int next = Step(cx + dx, cz + dz, h);
            if (next < 0)
            {
                continue;
            }
            float length = Cell;
            if (dx != 0 && dz != 0)
            {
                if (Step(cx + dx, cz, h) < 0 || Step(cx, cz + dz, h) < 0)
                {
                    continue;
                }
                length = Cell * 1.41421356f;
            }
            into[n] = next;
            costs[n] = length * 0.5f * (Cost(node) + Cost(next));
            n++;
        }
        return n;
    }

    /// <summary>
    /// True when the player can walk the straight line from one node to another without leaving open
    /// ground that costs at most <paramref name="maxCost"/> (besides what the ends cost themselves), and
    /// without a climb or a drop that walking does not take.
    /// </summary>
    public bool StraightWalk(int from, int to, float maxCost)
    {
        Vector3 a = Position(from), b = Position(to);
        float limit = MathF.Max(maxCost, MathF.Max(Cost(from), Cost(to)));
        float length = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (Cell * 0.5f)));
        float h = a.Y;
        int last = from;
        for (int i = 1; i <= samples; i++)
        {
            float t = (float)i / samples;
            if (!CellAt(a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t, out int cx, out int cz))
            {
                return false;
            }
            int s = Step(cx, cz, h);
            if (s < 0 || Cost(s) > limit)
            {
                return false;
            }
            if (s != last && _cellOf[s] != _cellOf[last])
            {
                h = _height[s];
                last = s;
            }
        }
        return last == to || _cellOf[last] == _cellOf[to];
    }

    /// <summary>True when a straight walk of <paramref name="length"/> metres from the node along <paramref name="heading"/> (a unit vector) stays on open ground.</summary>
    public bool OpenLine(int from, Vector2 heading, float length)
    {
        Vector3 a = Position(from);
        int to = Locate(new Vector3(a.X + heading.X * length, a.Y, a.Z + heading.Y * length), Cell, 1f);
        return to >= 0 && StraightWalk(from, to, float.MaxValue);
    }

    /// <summary>Straight-line distance across the ground between two nodes: the search's estimate.</summary>
    public float Estimate(int from, int to)
    {
        int a = _cellOf[from], b = _cellOf[to];
        float dx = (a % _width - b % _width) * Cell, dz = (a / _width - b / _width) * Cell;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static readonly (int Dx, int Dz)[] Directions =
    {
        (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1),
    };

    /// <summary>The open surface a step from height <paramref name="h"/> onto cell (x, z) lands on; −1 when it cannot be walked.</summary>
    private int Step(int x, int z, float h)
    {
        if (x < 0 || z < 0 || x >= _width || z >= _depth)
        {
            return -1;
        }
        int s = Top(x + z * _width, h + StepUp);
        return s >= 0 && _cost[s] > 0f && h - _height[s] <= MaxDrop ? s : -1;
    }

    /// <summary>The highest surface of cell <paramref name="c"/> at or below <paramref name="atMost"/>: the one a walker there stands on.</summary>
    private int Top(int c, float atMost)
    {
        for (int s = _cellStart[c + 1] - 1; s >= _cellStart[c]; s--)
        {
            if (_height[s] <= atMost + 1e-3f)
            {
                return s;
            }
        }
        return -1;
    }

    private bool CellAt(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - _x0) / Cell);
        cz = (int)MathF.Floor((z - _z0) / Cell);
        return cx >= 0 && cz >= 0 && cx < _width && cz < _depth;
    }
}
