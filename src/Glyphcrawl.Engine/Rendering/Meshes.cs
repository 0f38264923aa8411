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

/// <summary>How a picture's alpha channel carries the surface class of each pixel (see <see cref="MeshRenderer.SurfaceClass"/>).</summary>
public static class SurfaceClassCoding
{
    public const int Count = 16;

    /// <summary>The alpha written for class <paramref name="surfaceClass"/>: 1 for class 0, one 1/16 step less per class.</summary>
    public static float ToAlpha(int surfaceClass) => 1f - Math.Clamp(surfaceClass, 0, Count - 1) / (float)Count;

    /// <summary>The class an 8-bit alpha stands for (the nearest step).</summary>
    public static int FromAlpha(float alpha) => Math.Clamp((int)MathF.Round((1f - alpha) * Count), 0, Count - 1);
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

    /// <summary>
    /// What kind of surface this is, 0 to 15, for screen passes that draw kinds of surface apart: the
    /// picture carries it in its alpha channel (0 opaque, each class one step of 1/16 below). 0 is "none".
    /// </summary>
    public int SurfaceClass { get; set; }

    /// <summary>Render layer, 0 to 31: a camera draws the renderer only when its culling mask has this layer's bit.</summary>
    public int Layer { get; set; }

    internal override void OnAttachedToScene(Scene scene) => scene.Register<MeshRenderer>(this);

    internal override void OnRemovedFromScene(Scene scene) => scene.Unregister<MeshRenderer>(this);
}
