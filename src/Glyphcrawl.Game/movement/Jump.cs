using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Movement;

/// <summary>
/// Hold-to-rise for the headset: while the primary pointer button is held, every physics step replaces
/// the body's whole velocity by a fixed upward one, so it also stops moving sideways.
/// </summary>
public sealed class Jump : Behaviour
{
    public float jumpheight;
    public Rigidbody? rb;

    protected override void OnStart() => rb = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (rb != null && Input.GetPointerButton(0))
        {
            rb.Velocity = new System.Numerics.Vector3(0, jumpheight * 10f * Time.DeltaTime, 0);
        }
    }
}
