/*
 * Turns boxes into the flat arrays that the grid's queries read. The constructor first takes the
 * extent of the solids to fix the origin and size, then has the surfaces listed cell by cell, and
 * last has each surface priced. That order matters, because listing needs the grid's origin and
 * size, and pricing also reads the finished cell starts and heights. Box footprints become cells
 * through one shared rounding rule, which tests cell middles.
 */
using System.Numerics;
using Box = Glyphcrawl.Engine.Physics.Bounds;

namespace Glyphcrawl.Game.UI;

/// <summary>Building the grid from boxes: the surfaces of each cell, then what closes them or makes them dear.</summary>
internal sealed partial class NavGrid
{
    private static Box Extent(IReadOnlyList<Box> solids)
    {
        if (solids.Count == 0)
        {
            // With no solids the grid still gets a small valid size around the origin, but no
            // surfaces, so it has no nodes.
            return new Box(Vector3.Zero, Vector3.Zero);
        }
        Box e = solids[0];
        for (int i = 1; i < solids.Count; i++)
        {
            e = e.Encapsulate(solids[i]);
        }
        return e;
    }

    /// <summary>Every box's top, in each cell whose middle it covers; one entry per height, lowest first.</summary>
    private (int[] Start, float[] Height) Surfaces(IReadOnlyList<Box> solids)
    {
        var tops = new List<(int Cell, float Height)>();
        foreach (Box b in solids)
        {
            CellsInside(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    tops.Add((x + z * _width, b.Max.Y));
                }
            }
        }
        // The single pass below needs the tops grouped by cell, and the search for the highest
        // surface under a walker relies on heights rising within a cell.
        tops.Sort((a, b) => a.Cell != b.Cell ? a.Cell.CompareTo(b.Cell) : a.Height.CompareTo(b.Height));

        int cells = _width * _depth;
        // One entry more than there are cells, so the last cell's end can be read as start[c + 1]
        // too; an empty cell has equal start and end.
        var start = new int[cells + 1];
        var heights = new List<float>(tops.Count);
        int k = 0;
        for (int c = 0; c < cells; c++)
        {
            start[c] = heights.Count;
            float last = float.NegativeInfinity;
            while (k < tops.Count && tops[k].Cell == c)
            {
                // Compares with the last height kept, not the last seen: tops at 0, 0.015 and 0.03
                // keep 0 and 0.03. Starting from negative infinity keeps each cell's lowest top.
                if (tops[k].Height - last > 0.02f)
                {
                    heights.Add(tops[k].Height);
                    last = tops[k].Height;
                }
                k++;
            }
        }
        start[cells] = heights.Count;
        return (start, heights.ToArray());
    }

    /// <summary>
    /// Gathers the nearest obstacle, closures and extra cost per surface, then merges them into one
    /// price, where 0 means closed.
    /// </summary>
    private float[] Costs(IReadOnlyList<Box> solids, IReadOnlyList<Box> deadly, IReadOnlyList<Box> avoid)
    {
        int n = _height.Length;
        var clearance = new float[n];
        Array.Fill(clearance, float.MaxValue);
        var closed = new bool[n];
        var extra = new float[n];

        foreach (Box b in solids)
        {
            ForCellsNear(b, SoftRange, (c, distance) =>
            {
                for (int s = _cellStart[c]; s < _cellStart[c + 1]; s++)
                {
                    float h = _height[s];
                    // A box blocks only if it overlaps the body's height: over a floor at 0, one
                    // topping out at 0.4 or starting at 2 is ignored.
                    if (b.Max.Y > h + ObstacleRise && b.Min.Y < h + Height && distance < clearance[s])
                    {
                        clearance[s] = distance;
                    }
                    if (distance <= 0f && b.Min.Y < h + 0.02f && b.Max.Y > h + 0.02f)
                    {
                        // Buried under a low box (a dais, a plinth): only the box's own top can be stood on here.
                        closed[s] = true;
                    }
                }
            });
        }
        foreach (Box b in deadly)
        {
            // Closed well clear of the player's reach, and dear for a little way beyond.
            ForCellsNear(b, DeadlyWide, (c, distance) =>
            {
                for (int s = _cellStart[c]; s < _cellStart[c + 1]; s++)
                {
                    // Reaches below the surface as well, so a ledge up to 3 m above a deadly
                    // volume is affected.
                    if (b.Min.Y < _height[s] + Height && b.Max.Y > _height[s] - DeadlyBelow)
                    {
                        if (distance < DeadlyClear)
                        {
                            closed[s] = true;
                        }
                        else
                        {
                            // The larger value is kept, not the sum, so overlapping volumes still
                            // add 40 only once.
                            extra[s] = MathF.Max(extra[s], AvoidPenalty);
                        }
                    }
                }
            });
        }
        foreach (Box b in avoid)
        {
            ForCellsNear(b, Radius + AvoidMargin, (c, _) =>
            {
                for (int s = _cellStart[c]; s < _cellStart[c + 1]; s++)
                {
                    if (b.Min.Y < _height[s] + Height && b.Max.Y > _height[s] - 0.5f)
                    {
                        extra[s] = MathF.Max(extra[s], AvoidPenalty);
                    }
                }
            });
        }

        var cost = new float[n];
        for (int s = 0; s < n; s++)
        {
            if (closed[s] || clearance[s] < Radius)
            {
                continue;
            }
            // Rises with the square of nearness: clearance 1.3 or more costs 1, 0.9 gives t = 0.5
            // and 1.75, and 0.5 gives 4, before any extra.
            float t = Math.Clamp((SoftRange - clearance[s]) / (SoftRange - Radius), 0f, 1f);
            cost[s] = 1f + WallPenalty * t * t + extra[s];
        }
        return cost;
    }

    /// <summary>Cells whose middle lies within <paramref name="range"/> of the box's footprint, with that distance.</summary>
    private void ForCellsNear(Box b, float range, Action<int, float> act)
    {
        CellsInside(b.Min.X - range, b.Max.X + range, b.Min.Z - range, b.Max.Z + range, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = _z0 + (z + 0.5f) * Cell;
            // Zero when the middle lies between the box's sides, otherwise the gap to the nearer
            // side.
            float dz = MathF.Max(0f, MathF.Max(b.Min.Z - cz, cz - b.Max.Z));
            for (int x = x0; x <= x1; x++)
            {
                float cx = _x0 + (x + 0.5f) * Cell;
                float dx = MathF.Max(0f, MathF.Max(b.Min.X - cx, cx - b.Max.X));
                float d = MathF.Sqrt(dx * dx + dz * dz);
                // Drops the corners of the widened rectangle, which lie farther off than the
                // range.
                if (d <= range)
                {
                    act(x + z * _width, d);
                }
            }
        }
    }

    /// <summary>The range of cells whose middle lies inside [x0, x1] × [z0, z1], clipped to the grid.</summary>
    private void CellsInside(float xMin, float xMax, float zMin, float zMax, out int x0, out int x1, out int z0, out int z1)
    {
        // Cell i has its middle at (i + 0.5) * Cell, hence the half: offsets 0.3 to 1.0 give cells
        // 1 to 3. A box that covers no middle gives a first index above the last, so callers'
        // loops do not run.
        x0 = Math.Max(0, (int)MathF.Ceiling((xMin - _x0) / Cell - 0.5f));
        x1 = Math.Min(_width - 1, (int)MathF.Floor((xMax - _x0) / Cell - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((zMin - _z0) / Cell - 0.5f));
        z1 = Math.Min(_depth - 1, (int)MathF.Floor((zMax - _z0) / Cell - 0.5f));
    }
}
