using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Engine.Physics;

/// <summary>
/// The first-person controller: walks its object with the movement axes ("Horizontal", "Vertical": WASD,
/// arrow keys, gamepad stick, on-screen joystick), looks with the look axes ("Mouse X", "Mouse Y": mouse,
/// gamepad, touch) and jumps with "Jump".
///
/// Looking turns this object about the vertical axis (yaw) and the camera object below it about its own
/// horizontal axis (pitch, held within ±<see cref="MaxPitch"/> degrees; positive looks down).
///
/// With a <see cref="Rigidbody"/> on the object the controller walks by setting the body's horizontal
/// velocity every physics step, and leaves the vertical velocity to gravity, jumps and the solver.
/// Impulses that other behaviours give the body (knock-back) are kept on top of the walking velocity as a
/// push that fades out at <see cref="KnockBackDamping"/> per second, ends early when the push runs into
/// something, and is never wiped out by the next step's walking. Without a rigid body the controller moves
/// a <see cref="CharacterController"/> on the object, or failing that, the transform itself.
/// </summary>
public sealed partial class FirstPersonController : Behaviour
{
    private float _yaw;
    private float _pitch;
    private Vector3 _push;
    private Vector3 _lastSet;
    private bool _hasLastSet;
    private bool _jumpRequested;
    private float _jumpRequestAge;
    private long _jumpFrame = -1;
    private float _fallSpeed;
    private Rigidbody? _body;
    private CharacterController? _character;
    private Quaternion _setRotation = Quaternion.Identity;
    private Quaternion _setPitch = Quaternion.Identity;

    /// <summary>Horizontal look sensitivity (degrees per unit of "Mouse X").</summary>
    public float LookSensitivityX { get; set; } = 7f;

    /// <summary>Vertical look sensitivity (degrees per unit of "Mouse Y").</summary>
    public float LookSensitivityY { get; set; } = 7f;

    /// <summary>Running speed in metres per second; the game reads and writes it.</summary>
    public float RunSpeed { get; set; } = 5f;

    /// <summary>Upward speed of a jump, metres per second.</summary>
    public float JumpSpeed { get; set; } = 5f;

    /// <summary>How fast a knock-back push fades, per second (0 keeps it until it runs into something).</summary>
    public float KnockBackDamping { get; set; } = 2.5f;

    /// <summary>Largest pitch up or down, degrees.</summary>
    public float MaxPitch { get; set; } = 89f;

    /// <summary>The object that pitches; when not assigned, the first child object that carries a camera.</summary>
    public SceneObject? CameraObject { get; set; }

    /// <summary>Walking and looking can be switched off (menus, replays) without disabling the behaviour.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>Current yaw in degrees, as this controller keeps it.</summary>
    public float Yaw => _yaw;

    /// <summary>Current pitch in degrees (positive looks down, in −<see cref="MaxPitch"/> to +<see cref="MaxPitch"/>).</summary>
    public float Pitch => _pitch;

    /// <summary>The knock-back push still on the body (horizontal, metres per second).</summary>
    public Vector3 KnockBackVelocity => _push;

    /// <summary>Standing on floor at the last physics step (or the last move of the character controller).</summary>
    public bool IsGrounded => _body != null ? _body.IsTouchingGround : _character?.IsGrounded ?? false;

    protected internal override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _character = _body == null ? GetComponent<CharacterController>() : null;
        CameraObject ??= FindCameraChild(SceneObject);
        ReadPose();
        TakeBody();
    }

    protected internal override void OnActivated()
    {
        if (Started)
        {
            TakeBody();
        }
    }

    protected internal override void OnDeactivated()
    {
        if (_body != null)
        {
            _body.ControllerDriven = false;
        }
    }

    private void TakeBody()
    {
        _hasLastSet = false;
        _push = Vector3.Zero;
        if (_body != null)
        {
            _body.ExternalVelocityChange = Vector3.Zero;
            _body.ControllerDriven = true;
        }
    }

    /// <summary>Takes yaw and pitch from the transforms (at the start, and after other code turned them).</summary>
    private void ReadPose()
    {
        _yaw = Transform.EulerAngles.Y;
        _pitch = CameraObject != null ? Math.Clamp(Signed(CameraObject.Transform.LocalEulerAngles.X), -MaxPitch, MaxPitch) : 0f;
        _setRotation = Transform.Rotation;
        _setPitch = CameraObject?.Transform.LocalRotation ?? Quaternion.Identity;
    }

    protected internal override void OnFrame()
    {
        if (InputEnabled)
        {
            Look(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
            LatchJump();
        }
        if (_body == null)
        {
            WalkWithoutBody(Time.DeltaTime);
        }
        if (_jumpRequested)
        {
            _jumpRequestAge += Time.UnscaledDeltaTime;
            if (_jumpRequestAge > 0.2f)
            {
                _jumpRequested = false;
            }
        }
    }

    protected internal override void OnPhysicsStep()
    {
        if (InputEnabled)
        {
            LatchJump();
        }
        if (_body != null)
        {
            WalkWithBody(_body, Time.FixedDeltaTime);
        }
    }

    /// <summary>Turns by the given look axes (one frame's worth), as the mouse does.</summary>
    public void Look(float axisX, float axisY)
    {
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, _setRotation)) < 0.99999f ||
            (CameraObject != null && MathF.Abs(Quaternion.Dot(CameraObject.Transform.LocalRotation, _setPitch)) < 0.99999f))
        {
            // Other code turned the player or the camera (a respawn, a cut-scene): carry on from there.
            ReadPose();
        }
        _yaw = MathUtil.Wrap360(_yaw + axisX * LookSensitivityX);
        // A positive "Mouse Y" raises the view; a positive pitch looks down.
        _pitch = Math.Clamp(_pitch - axisY * LookSensitivityY, -MaxPitch, MaxPitch);
        Transform.Rotation = MathUtil.Euler(0f, _yaw, 0f);
        _setRotation = Transform.Rotation;
        if (CameraObject != null)
        {
            CameraObject.Transform.LocalRotation = MathUtil.Euler(_pitch, 0f, 0f);
            _setPitch = CameraObject.Transform.LocalRotation;
        }
    }

    private void LatchJump()
    {
        // Keys pressed while the game stands still, or that pressed a button (Space on the pause panel's Resume), are the screen's, not a jump.
        if (Time.TimeScale <= 0f || Host!.Widgets.PressTaken)
        {
            _jumpRequested = false;
            return;
        }
        long frame = Time.FrameCount;
        if (frame != _jumpFrame && Input.GetButtonDown("Jump"))
        {
            _jumpFrame = frame;
            _jumpRequested = true;
            _jumpRequestAge = 0f;
        }
    }

    /// <summary>The walking velocity that the movement axes ask for, on the ground plane of the current yaw.</summary>
    private Vector3 WalkVelocity()
    {
        if (!InputEnabled)
        {
            return Vector3.Zero;
        }
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        Quaternion yaw = MathUtil.Euler(0f, _yaw, 0f);
        Vector3 dir = Vector3.Transform(Vector3.UnitX, yaw) * h + Vector3.Transform(Vector3.UnitZ, yaw) * v;
        float len = dir.Length();
        if (len > 1f)
        {
            dir /= len;
        }
        return dir * RunSpeed;
    }

    private void WalkWithBody(Rigidbody body, float dt)
    {
        Vector3 velocity = body.Velocity;
        Vector3 added = body.ExternalVelocityChange;
        body.ExternalVelocityChange = Vector3.Zero;

        if (_hasLastSet && _push != Vector3.Zero)
        {
            // What the solver took away from last step's horizontal velocity (a wall, an obstacle, friction)
            // comes off the push first, so a push into a wall ends there instead of pressing on.
            Vector3 after = Horizontal(velocity - added);
            Vector3 removed = _lastSet - after;
            float pushLength = _push.Length();
            Vector3 pushDir = _push / pushLength;
            float blocked = Vector3.Dot(removed, pushDir);
            if (blocked > 0f)
            {
                _push -= pushDir * MathF.Min(blocked, pushLength);
            }
        }
        _push += Horizontal(added);
        _push *= MathF.Max(0f, 1f - KnockBackDamping * dt);
        if (_push.LengthSquared() < 1e-4f)
        {
            _push = Vector3.Zero;
        }

        Vector3 horizontal = WalkVelocity() + _push;
        float vertical = velocity.Y;
        if (_jumpRequested && body.IsTouchingGround && vertical <= 0.5f)
        {
            vertical = JumpSpeed;
            _jumpRequested = false;
            body.IsTouchingGround = false;
        }
        body.Velocity = new Vector3(horizontal.X, vertical, horizontal.Z);
        _lastSet = horizontal;
        _hasLastSet = true;
    }

    private void WalkWithoutBody(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        Vector3 walk = WalkVelocity();
        if (_character == null)
        {
            Transform.Position += walk * dt;
            return;
        }
        IPhysicsWorld? world = Host?.PhysicsFor(Scene);
        float g = world?.Gravity.Y ?? -9.81f;
        if (_character.IsGrounded && _fallSpeed < 0f)
        {
            _fallSpeed = -1f;
        }
        if (_jumpRequested && _character.IsGrounded)
        {
            _fallSpeed = JumpSpeed;
            _jumpRequested = false;
        }
        _fallSpeed += g * dt;
        CollisionFlags f = _character.Move(new Vector3(walk.X * dt, _fallSpeed * dt, walk.Z * dt));
        if ((f & CollisionFlags.Above) != 0 && _fallSpeed > 0f)
        {
            _fallSpeed = 0f;
        }
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static SceneObject? FindCameraChild(SceneObject root)
    {
        foreach (SceneObject child in root.Children)
        {
            if (child.GetComponentInChildren<Camera>() is { } cam)
            {
                return cam.SceneObject;
            }
        }
        return null;
    }
}
