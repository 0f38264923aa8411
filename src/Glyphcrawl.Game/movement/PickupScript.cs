using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Movement;

/// <summary>
/// Carrying by trigger volume: while any body is inside the object's trigger, the primary button hangs
/// the object on <see cref="player"/>; the next press throws it along the player's forward direction.
/// </summary>
public sealed class PickupScript : Behaviour
{
    public SceneObject? player;
    public float throwForce = 10f;
    public bool hasPlayer;
    public bool beingCarried;

    private Rigidbody? Body => GetComponent<Rigidbody>();

    protected override void OnTriggerBegin(Collider other) => hasPlayer = true;

    protected override void OnTriggerEnd(Collider other) => hasPlayer = false;

    protected override void OnFrame()
    {
        if (!Input.GetPointerButtonDown(0))
        {
            return;
        }
        Rigidbody? body = Body;
        if (beingCarried)
        {
            if (body != null)
            {
                body.IsKinematic = false;
            }
            SceneObject.SetParent(null, keepWorldPose: true);
            beingCarried = false;
            if (player != null)
            {
                body?.AddForce(player.Transform.Forward * throwForce, ForceMode.Force);
            }
        }
        else if (hasPlayer && player != null)
        {
            if (body != null)
            {
                body.IsKinematic = true;
            }
            SceneObject.SetParent(player, keepWorldPose: true);
            beingCarried = true;
        }
    }
}
