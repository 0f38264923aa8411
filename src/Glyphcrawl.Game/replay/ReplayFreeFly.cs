using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// The replay's free-flying camera rig: turns with the look axes ("Mouse X", "Mouse Y": gamepad stick,
/// captured mouse) and flies with the movement axes ("Horizontal", "Vertical"). Its turn is a yaw of
/// <see cref="X"/> about the up axis followed by a pitch of <see cref="Y"/> about the left axis, relative
/// to its parent. It flies on real time, not game time, so that it can look round a paused replay.
/// </summary>
public sealed class ReplayFreeFly : Behaviour
{
    /// <summary>Degrees of turn per unit of look axis per frame.</summary>
    public float rSpeed = 3f;

    /// <summary>Metres per second at full movement axis.</summary>
    public float mSpeed = 20f;

    public float X;
    public float Y;

    protected override void OnFrame()
    {
        X += Input.GetAxis("Mouse X") * rSpeed;
        Y += Input.GetAxis("Mouse Y") * rSpeed;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, X * MathUtil.Deg2Rad) *
                                  Quaternion.CreateFromAxisAngle(-Vector3.UnitX, Y * MathUtil.Deg2Rad);
        float dt = Time.UnscaledDeltaTime;
        Transform.Position += Transform.Forward * (mSpeed * Input.GetAxis("Vertical") * dt);
        Transform.Position += Transform.Right * (mSpeed * Input.GetAxis("Horizontal") * dt);
    }
}
