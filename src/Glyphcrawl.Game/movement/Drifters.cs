using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Movement;

/// <summary>Keeps its object facing the player, world up kept up.</summary>
public sealed class LookPlayer : Behaviour
{
    public SceneObject? Player;

    protected override void OnStart() => Player = Scene.FindWithTag(GameTags.Player);

    protected override void OnFrame()
    {
        if (Player == null || Player.IsDestroyed)
        {
            return;
        }
        Vector3 target = Player.Transform.Position;
        if (Vector3.DistanceSquared(target, Transform.Position) > 1e-8f)
        {
            Transform.LookAt(target, Vector3.UnitY);
        }
    }
}

/// <summary>Drifts along the world's z axis at 0.3 m/s, whatever its rotation.</summary>
public sealed class WallMove : Behaviour
{
    protected override void OnFrame() => Transform.Position += new Vector3(0, 0, CameraMove.DriftSpeed * Time.DeltaTime);
}

/// <summary>Turns its object by half a degree about its own x axis every frame (so faster at higher frame rates).</summary>
public sealed class Rotator : Behaviour
{
    public const float DegreesPerFrame = 0.5f;

    protected override void OnFrame() => Transform.RotateLocal(Vector3.UnitX, DegreesPerFrame);
}
