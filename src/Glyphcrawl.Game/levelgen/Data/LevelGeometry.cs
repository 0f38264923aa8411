using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Levelgen;

/// <summary>A named surface of the level: a colour, an optional generated texture, and the kind of surface boxes of it are (walls by default).</summary>
public sealed record LevelMaterial(string Name, Color Color, Texture2D? Texture, float Tiling, int Surface = Render.SurfaceClasses.Wall);

/// <summary>Builds the pieces' geometry: solid boxes (a mesh and a static collider), rooms with door openings, stairs.</summary>
public static class LevelGeometry
{
    /// <summary>Thickness of room walls, floors and ceilings, in metres.</summary>
    public const float Wall = 0.3f;

    /// <summary>How far a piece's overlap volume stays inside its outer faces, so pieces that only abut do not touch.</summary>
    public const float BoundsInset = 0.05f;

    public static readonly Dictionary<string, float> SideYaw = new(StringComparer.Ordinal)
    {
        ["n"] = 0f,
        ["e"] = 90f,
        ["s"] = 180f,
        ["w"] = 270f,
    };

    /// <summary>
    /// A solid box: <see cref="MeshRenderer"/> and <see cref="MeshCollider"/> scaled to <paramref name="size"/>,
    /// drawn as the kind of surface <paramref name="surface"/> (the material's own when not given).
    /// </summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 center, Vector3 size, LevelMaterial material, bool solid = true, int? surface = null)
    {
        var box = new SceneObject(name);
        parent.AddChild(box);
        box.Transform.LocalPosition = center;
        box.Transform.LocalScale = size;
        box.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Box,
            Color = material.Color,
            Texture = material.Texture,
            TextureTiling = material.Tiling,
            SurfaceClass = surface ?? material.Surface,
        });
        if (solid)
        {
            box.AddComponent(new MeshCollider { Size = Vector3.One });
        }
        return box;
    }

    /// <summary>A box from two corners.</summary>
    public static SceneObject Span(SceneObject parent, string name, Vector3 min, Vector3 max, LevelMaterial material, int? surface = null) =>
        Box(parent, name, (min + max) * 0.5f, max - min, material, surface: surface);

    /// <summary>An overlap volume: a trigger box under a piece's Bounds object.</summary>
    public static SceneObject Volume(SceneObject boundsObject, string name, Vector3 center, Vector3 size)
    {
        var v = new SceneObject(name);
        boundsObject.AddChild(v);
        v.Transform.LocalPosition = center;
        v.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return v;
    }

    /// <summary>A door opening in a room wall.</summary>
    public sealed record Door(string Side, float At, float Width, float Height, float Bottom);

    /// <summary>
    /// A room around the interior box <paramref name="min"/>–<paramref name="max"/>: a floor slab below, a
    /// ceiling slab above and four walls outside it, with openings for <paramref name="doors"/>. Sides
    /// listed in <paramref name="openSides"/> get no wall.
    /// </summary>
    public static void Room(SceneObject parent, string name, Vector3 min, Vector3 max, LevelMaterial floor, LevelMaterial walls, LevelMaterial? ceiling, IReadOnlyList<Door> doors, ISet<string> openSides)
    {
        const float t = Wall;
        float bottom = min.Y - 0.2f;
        float top = max.Y + 0.2f;
        Span(parent, name + "Floor", new Vector3(min.X - t, bottom, min.Z - t), new Vector3(max.X + t, min.Y, max.Z + t), floor, Render.SurfaceClasses.Floor);
        if (ceiling != null)
        {
            Span(parent, name + "Ceiling", new Vector3(min.X - t, max.Y, min.Z - t), new Vector3(max.X + t, top, max.Z + t), ceiling, Render.SurfaceClasses.Ceiling);
        }
        foreach (string side in new[] { "n", "e", "s", "w" })
        {
            if (openSides.Contains(side))
            {
                continue;
            }
            // Along-wall axis u (x for north and south walls, z for east and west) and the wall's slab.
            bool alongX = side is "n" or "s";
            float u0 = alongX ? min.X - t : min.Z;
            float u1 = alongX ? max.X + t : max.Z;
            float w0 = side switch { "n" => max.Z, "s" => min.Z - t, "e" => max.X, _ => min.X - t };
            float w1 = w0 + t;
            var cuts = doors.Where(d => d.Side == side).OrderBy(d => d.At).ToList();
            float cursor = u0;
            int piece = 0;
            foreach (Door d in cuts)
            {
                float a = d.At - d.Width * 0.5f;
                float b = d.At + d.Width * 0.5f;
                if (a > cursor + 0.001f)
                {
                    WallPiece(parent, $"{name}Wall{side.ToUpperInvariant()}{piece++}", alongX, cursor, a, w0, w1, bottom, top, walls, Render.SurfaceClasses.Wall);
                }
                if (d.Bottom > bottom + 0.001f)
                {
                    WallPiece(parent, $"{name}Sill{side.ToUpperInvariant()}{piece++}", alongX, a, b, w0, w1, bottom, d.Bottom, floor, Render.SurfaceClasses.Floor);
                }
                if (d.Bottom + d.Height < top - 0.001f)
                {
                    WallPiece(parent, $"{name}Lintel{side.ToUpperInvariant()}{piece++}", alongX, a, b, w0, w1, d.Bottom + d.Height, top, walls, Render.SurfaceClasses.Wall);
                }
                DoorFrame(parent, $"{name}Frame{side.ToUpperInvariant()}{piece++}", alongX, a, b, w0, w1, d.Bottom, d.Bottom + d.Height);
                cursor = Math.Max(cursor, b);
            }
            if (u1 > cursor + 0.001f)
            {
                WallPiece(parent, $"{name}Wall{side.ToUpperInvariant()}{piece}", alongX, cursor, u1, w0, w1, bottom, top, walls, Render.SurfaceClasses.Wall);
            }
        }
    }

    /// <summary>Where the exit spot of a door sits (on the outer face of its wall, at the door's sill) and which way it faces.</summary>
    public static (Vector3 Position, float Yaw) DoorSpot(Door d, Vector3 min, Vector3 max) => d.Side switch
    {
        "n" => (new Vector3(d.At, d.Bottom, max.Z + Wall), 0f),
        "s" => (new Vector3(d.At, d.Bottom, min.Z - Wall), 180f),
        "e" => (new Vector3(max.X + Wall, d.Bottom, d.At), 90f),
        _ => (new Vector3(min.X - Wall, d.Bottom, d.At), 270f),
    };

    /// <summary>The overlap volume of a room: its outer faces, inset.</summary>
    public static (Vector3 Center, Vector3 Size) RoomVolume(Vector3 min, Vector3 max)
    {
        var lo = new Vector3(min.X - Wall + BoundsInset, min.Y - 0.2f + BoundsInset, min.Z - Wall + BoundsInset);
        var hi = new Vector3(max.X + Wall - BoundsInset, max.Y + 0.2f - BoundsInset, max.Z + Wall - BoundsInset);
        return ((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>Solid steps climbing from <paramref name="from"/> (the front edge of the lowest step, at its foot) towards <paramref name="side"/>.</summary>
    public static void Stairs(SceneObject parent, string name, Vector3 from, string side, int steps, float rise, float tread, float width, LevelMaterial material)
    {
        Vector3 dir = side switch { "n" => Vector3.UnitZ, "s" => -Vector3.UnitZ, "e" => Vector3.UnitX, _ => -Vector3.UnitX };
        Vector3 across = new(MathF.Abs(dir.Z), 0, MathF.Abs(dir.X));
        for (int i = 0; i < steps; i++)
        {
            Vector3 a = from + dir * (i * tread) - across * (width * 0.5f);
            Vector3 b = from + dir * ((i + 1) * tread) + across * (width * 0.5f) + new Vector3(0, rise * (i + 1), 0);
            Span(parent, $"{name}Step{i}", Vector3.Min(a, b), Vector3.Max(a, b), material, Render.SurfaceClasses.Floor);
        }
    }

    private static void WallPiece(SceneObject parent, string name, bool alongX, float u0, float u1, float w0, float w1, float y0, float y1, LevelMaterial m, int surface)
    {
        Vector3 min = alongX ? new Vector3(u0, y0, w0) : new Vector3(w0, y0, u0);
        Vector3 max = alongX ? new Vector3(u1, y1, w1) : new Vector3(w1, y1, u1);
        Span(parent, name, min, max, m, surface);
    }

    /// <summary>Dressed stone around every doorway, so an opening reads at a glance even far off.</summary>
    public static readonly LevelMaterial FrameStone = new("frame", new Color(0.62f, 0.58f, 0.5f), null, 0f, Render.SurfaceClasses.Frame);

    /// <summary>Width of a door frame's posts and height of its head, in metres; they stand proud of the wall by <see cref="FrameProud"/>.</summary>
    public const float FrameWidth = 0.22f;

    public const float FrameProud = 0.06f;

    /// <summary>
    /// Posts on both sides of the opening from <paramref name="a"/> to <paramref name="b"/> and a head over
    /// it, standing a little proud of both faces of the wall. Looks only: the frame has no collider, so
    /// the doorway is as wide and as high as before.
    /// </summary>
    private static void DoorFrame(SceneObject parent, string name, bool alongX, float a, float b, float w0, float w1, float y0, float y1)
    {
        float f0 = w0 - FrameProud, f1 = w1 + FrameProud;
        // The posts reach a hair into the opening, so their inner faces do not flicker against the wall's ends.
        FramePiece(parent, name + "L", alongX, a - FrameWidth, a + 0.02f, f0, f1, y0, y1 + FrameWidth);
        FramePiece(parent, name + "R", alongX, b - 0.02f, b + FrameWidth, f0, f1, y0, y1 + FrameWidth);
        FramePiece(parent, name + "Head", alongX, a - FrameWidth, b + FrameWidth, f0, f1, y1 - 0.02f, y1 + FrameWidth);
    }

    private static void FramePiece(SceneObject parent, string name, bool alongX, float u0, float u1, float w0, float w1, float y0, float y1)
    {
        Vector3 min = alongX ? new Vector3(u0, y0, w0) : new Vector3(w0, y0, u0);
        Vector3 max = alongX ? new Vector3(u1, y1, w1) : new Vector3(w1, y1, u1);
        Box(parent, name, (min + max) * 0.5f, max - min, FrameStone, solid: false);
    }
}
