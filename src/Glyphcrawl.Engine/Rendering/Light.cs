using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Rendering;

public enum LightType
{
    /// <summary>A sun: parallel light along the object's forward axis.</summary>
    Directional,

    /// <summary>A torch: light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>Light from everywhere: adds colour × intensity to every lit surface.</summary>
    Ambient,
}

/// <summary>A light source on a scene object.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public bool Enabled { get; set; } = true;

    internal override void OnAttachedToScene(Scene scene) => scene.Register<Light>(this);

    internal override void OnRemovedFromScene(Scene scene) => scene.Unregister<Light>(this);
}
