using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>Turns its object about the world's vertical axis by <see cref="speed"/> degrees every frame (a step per frame, not per second).</summary>
public sealed class CanvasRotation : Behaviour
{
    public float speed = 5f;

    protected override void OnFrame() => Rotation();

    public void Rotation()
    {
        System.Numerics.Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = e with { Y = e.Y + speed };
    }
}
