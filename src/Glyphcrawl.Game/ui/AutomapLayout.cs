using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using LevelGenerator.Scripts;
using Bounds = Glyphcrawl.Engine.Physics.Bounds;
using Generator = LevelGenerator.Scripts.LevelGenerator;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The level as the automap knows it: a top-down grid of one-metre cells, each empty, floor or wall,
/// and the section it belongs to (a dead end counts as part of the section it closes). Built once per
/// level from the solid boxes of its pieces; ceilings are left out.
/// </summary>
public sealed class AutomapLayout
{
    public const byte Empty = 0;
    public const byte Floor = 1;
    public const byte Wall = 2;

    /// <summary>A box this tall or taller is a wall; a lower one is floor (or steps).</summary>
    public const float WallHeight = 1.5f;

    private readonly byte[] _kind;
    private readonly short[] _owner;
    private readonly Dictionary<SceneObject, int> _sectionOf;

    private AutomapLayout(SceneObject level, IReadOnlyList<SceneObject> sections, float minX, float minZ, int width, int height)
    {
        Level = level;
        Sections = sections;
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Height = height;
        _kind = new byte[width * height];
        _owner = new short[width * height];
        Array.Fill(_owner, (short)-1);
        _sectionOf = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < sections.Count; i++)
        {
            _sectionOf[sections[i]] = i;
        }
    }

    /// <summary>The level object the layout was read from.</summary>
    public SceneObject Level { get; }

    /// <summary>The placed sections' root objects, by index.</summary>
    public IReadOnlyList<SceneObject> Sections { get; }

    public float MinX { get; }

    public float MinZ { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The layout of a generated level; null while its generator has not finished (or placed nothing).</summary>
    public static AutomapLayout? Read(SceneObject level)
    {
        Generator? gen = level.GetComponent<Generator>();
        if (gen == null || gen.Report.Sections.Count == 0 || (!gen.Report.Completed && gen.Report.Error == null))
        {
            return null;
        }
        var sections = new List<SceneObject>();
        var boxes = new List<(Bounds Box, byte Kind, int Section)>();
        foreach (PlacedPiece piece in gen.Report.Sections)
        {
            if (piece.Object.IsDestroyed)
            {
                continue;
            }
            int index = sections.Count;
            sections.Add(piece.Object);
            foreach (SceneObject o in piece.Object.Descendants())
            {
                byte kind = KindOf(o, out Bounds box);
                if (kind != Empty)
                {
                    boxes.Add((box, kind, index));
                }
            }
        }
        if (boxes.Count == 0)
        {
            return null;
        }
        float minX = boxes.Min(b => b.Box.Min.X), maxX = boxes.Max(b => b.Box.Max.X);
        float minZ = boxes.Min(b => b.Box.Min.Z), maxZ = boxes.Max(b => b.Box.Max.Z);
        int width = (int)MathF.Ceiling(maxX - minX) + 1;
        int height = (int)MathF.Ceiling(maxZ - minZ) + 1;
        if ((long)width * height > 4_000_000)
        {
            return null;
        }
        var layout = new AutomapLayout(level, sections, minX, minZ, width, height);
        foreach ((Bounds box, byte kind, int section) in boxes)
        {
            layout.Fill(box, kind, section);
        }
        return layout;
    }

    /// <summary>What a level object adds to the map: a solid, drawn box that is not a ceiling.</summary>
    private static byte KindOf(SceneObject o, out Bounds box)
    {
        box = default;
        if (!o.ActiveInHierarchy || o.GetComponent<MeshRenderer>() == null || o.Name.EndsWith("Ceiling", StringComparison.Ordinal))
        {
            return Empty;
        }
        foreach (Collider c in o.GetComponents<Collider>())
        {
            if (c.Enabled && !c.IsTrigger && c is MeshCollider)
            {
                box = c.WorldBounds;
                return box.Size.Y >= WallHeight ? Wall : Floor;
            }
        }
        return Empty;
    }

    private void Fill(Bounds box, byte kind, int section)
    {
        int x0 = (int)MathF.Floor(box.Min.X - MinX), x1 = (int)MathF.Floor(box.Max.X - MinX - 0.001f);
        int z0 = (int)MathF.Floor(box.Min.Z - MinZ), z1 = (int)MathF.Floor(box.Max.Z - MinZ - 0.001f);
        for (int z = Math.Max(0, z0); z <= Math.Min(Height - 1, z1); z++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                int i = z * Width + x;
                if (kind > _kind[i])
                {
                    _kind[i] = kind;
                    _owner[i] = (short)section;
                }
                else if (_owner[i] < 0)
                {
                    _owner[i] = (short)section;
                }
            }
        }
    }

    /// <summary>The cell (column, row) of a world point; it may lie outside the grid.</summary>
    public (int X, int Z) CellOf(Vector3 world) => ((int)MathF.Floor(world.X - MinX), (int)MathF.Floor(world.Z - MinZ));

    public byte KindAt(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height ? _kind[z * Width + x] : Empty;

    /// <summary>The section a cell belongs to, or −1.</summary>
    public int SectionAt(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height ? _owner[z * Width + x] : -1;

    /// <summary>The section an object of the level belongs to (itself or its nearest placed ancestor), or −1.</summary>
    public int SectionOf(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            if (_sectionOf.TryGetValue(o, out int i))
            {
                return i;
            }
        }
        return -1;
    }
}
