using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.Physics;

/// <summary>
/// The first-person controller: walks its object with the movement axes (WASD, arrow keys, gamepad
/// stick, on-screen joystick), looks with the look axes, and jumps.
/// </summary>
public sealed partial class FirstPersonController : Behaviour
{
    /// <summary>Horizontal look sensitivity (degrees per unit of "Mouse X").</summary>
    public float LookSensitivityX { get; set; } = 7f;

    /// <summary>Vertical look sensitivity (degrees per unit of "Mouse Y").</summary>
    public float LookSensitivityY { get; set; } = 7f;

    /// <summary>Running speed in metres per second; the game reads and writes it.</summary>
    public float RunSpeed { get; set; } = 5f;
}
