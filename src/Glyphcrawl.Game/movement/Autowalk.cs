using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Movement;

/// <summary>
/// Hands-free walking for the headset: the trigger button, looking down past <see cref="thresholdAngle"/>,
/// or both start and stop walking along the camera's horizontal view direction. Looking up by 20 degrees
/// or more (down to <see cref="jumpAngle"/>, a signed pitch, negative upwards) jumps.
/// </summary>
public sealed class Autowalk : Behaviour
{
    public const int RIGHT_ANGLE = 90;
    public int JUMP_ANGLE = -20;
    public bool isWalking;
    public SceneObject? mainCamera;
    public float speed;
    public bool walkWhenTriggered;
    public bool walkWhenLookDown;
    public bool jumpWhenLookUp;
    public double thresholdAngle;
    public double jumpAngle;
    public bool freezeYPosition;
    public float yOffset;
    public float jumpheight;
    public Rigidbody? rb;

    // The jump fires as the view rises into the jump range, not again on every frame it stays there.
    private bool _inJumpRange;

    protected override void OnStart()
    {
        mainCamera = Host?.MainCamera?.SceneObject;
        rb = GetComponent<Rigidbody>();
    }

    /// <summary>The camera's pitch as the engine reports it: 0 level, growing downwards, from 360 down upwards.</summary>
    private double Pitch => mainCamera?.Transform.EulerAngles.X ?? 0.0;

    protected override void OnFrame()
    {
        bool fire = Input.GetButtonDown("Fire1");
        if (jumpWhenLookUp)
        {
            LookUpJump();
        }
        if (walkWhenTriggered && !walkWhenLookDown)
        {
            if (!isWalking && fire)
            {
                isWalking = true;
            }
            else if (isWalking && fire)
            {
                isWalking = false;
            }
        }
        else if (walkWhenLookDown && !walkWhenTriggered)
        {
            if (!isWalking && thresholdAngle <= Pitch && Pitch <= RIGHT_ANGLE)
            {
                isWalking = true;
            }
            else if (isWalking && (Pitch <= thresholdAngle || Pitch >= RIGHT_ANGLE))
            {
                isWalking = false;
            }
        }
        else if (walkWhenLookDown && walkWhenTriggered)
        {
            if (!isWalking && thresholdAngle <= Pitch && Pitch <= RIGHT_ANGLE && fire)
            {
                isWalking = true;
            }
            else if (isWalking && Pitch >= thresholdAngle && (fire || Pitch >= RIGHT_ANGLE))
            {
                isWalking = false;
            }
        }
        if (isWalking && mainCamera != null)
        {
            Vector3 f = mainCamera.Transform.Forward;
            var flat = new Vector3(f.X, 0, f.Z);
            Vector3 d = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) * (speed * Time.DeltaTime) : Vector3.Zero;
            float yaw = Transform.EulerAngles.Y;
            Vector3 local = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathUtil.Deg2Rad));
            Transform.TranslateLocal(local);
        }
        if (freezeYPosition)
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X, yOffset, p.Z);
        }
    }

    private void LookUpJump()
    {
        double p = Pitch;
        double signed = p > 180.0 ? p - 360.0 : p;
        bool inRange = jumpAngle <= signed && signed <= JUMP_ANGLE;
        if (inRange)
        {
            isWalking = false;
            if (!_inJumpRange)
            {
                rb?.AddRelativeForce(new Vector3(0, jumpheight, 0), ForceMode.Impulse);
            }
        }
        _inJumpRange = inRange;
    }
}
