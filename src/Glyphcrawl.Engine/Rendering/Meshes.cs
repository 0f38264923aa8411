using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

public enum PrimitiveShape
{
    Box,
    Plane,
    Cylinder,
    Sphere,
}

/// <summary>A mesh: one of the built-in primitives, scaled by the object's transform.</summary>
public sealed class Mesh
{
    public Mesh(PrimitiveShape shape)
    {
        Shape = shape;
    }

    public PrimitiveShape Shape { get; }

    public static readonly Mesh Box = new(PrimitiveShape.Box);
    public static readonly Mesh Plane = new(PrimitiveShape.Plane);
    public static readonly Mesh Cylinder = new(PrimitiveShape.Cylinder);
    public static readonly Mesh Sphere = new(PrimitiveShape.Sphere);
}

/// <summary>Draws a mesh with a colour (and optional texture) at its object's pose; composed models are trees of these.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Optional surface texture (tiled by the object's size when <see cref="TextureTiling"/> is set).</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Texture repeats per metre; 0 stretches the texture once over each face.</summary>
    public float TextureTiling { get; set; }

    /// <summary>Glows with its own colour, unlit (flames, crystals).</summary>
    public bool Emissive { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Render layer, 0 to 31: a camera draws the renderer only when its culling mask has this layer's bit.</summary>
    public int Layer { get; set; }

    internal override void OnAttachedToScene(Scene scene) => scene.Register<MeshRenderer>(this);

    internal override void OnRemovedFromScene(Scene scene) => scene.Unregister<MeshRenderer>(this);
}
