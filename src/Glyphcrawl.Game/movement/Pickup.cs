using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Movement;

/// <summary>
/// Tap-and-hold carrying: pressed while its item is within 3 m of the guide point in front of the camera,
/// the item is held there until the press is let go, it gets 3 m or more from the guide, or the throw
/// button flings it forward.
/// </summary>
public sealed class Pickup : Behaviour
{
    public const float Reach = 3f;

    public float throwForce = 600f;
    public Vector3 objectPos;
    public float distance;
    public SceneObject? item;
    public SceneObject? tempParent;
    public bool isHolding;

    protected override void OnStart() => tempParent = Scene.Find(ObjectNames.Guide);

    private Rigidbody? Body => item?.GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        if (item == null || tempParent == null)
        {
            return;
        }
        distance = Vector3.Distance(item.Transform.Position, tempParent.Transform.Position);
        if (distance >= Reach)
        {
            isHolding = false;
        }
        Rigidbody? body = Body;
        if (!isHolding)
        {
            objectPos = item.Transform.Position;
            item.SetParent(null, keepWorldPose: true);
            if (body != null)
            {
                body.UseGravity = true;
            }
            item.Transform.Position = objectPos;
            return;
        }
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        item.SetParent(tempParent, keepWorldPose: true);
        if (ThrowInput.Pressed(Input))
        {
            body?.AddForce(tempParent.Transform.Forward * throwForce, ForceMode.Force);
            isHolding = false;
        }
    }

    protected override void OnPress()
    {
        if (item == null || tempParent == null)
        {
            return;
        }
        // Measured now: the press can come before this frame's step has measured it.
        distance = Vector3.Distance(item.Transform.Position, tempParent.Transform.Position);
        if (distance > Reach)
        {
            return;
        }
        isHolding = true;
        if (Body is Rigidbody body)
        {
            body.UseGravity = false;
            body.DetectCollisions = true;
        }
    }

    protected override void OnRelease() => isHolding = false;
}
