using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.Movement;

/// <summary>
/// Carrying with "Use": within 2 m, pressing it hangs the object on the camera; letting go of it, or the
/// object entering a trigger volume, lets it fall. The throw button, while it is carried, lets it go with
/// a push of <see cref="throwForce"/> along the view.
/// </summary>
public sealed class ThrowObject : Behaviour
{
    public const float Reach = 2f;

    public SceneObject? player;
    public SceneObject? playerCam;
    public float throwForce = 10f;
    public bool hasPlayer;
    public bool beingCarried;
    public bool touched;

    private Rigidbody? Body => GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        player = Scene.FindWithTag(GameTags.Player);
        playerCam = Scene.FindWithTag(GameTags.MainCamera);
        if (player == null)
        {
            return;
        }
        float d = Vector3.Distance(Transform.Position, player.Transform.Position);
        hasPlayer = d <= Reach;
        if (hasPlayer && playerCam != null && Input.GetButtonDown("Use"))
        {
            SetKinematic(true);
            SceneObject.SetParent(playerCam, keepWorldPose: true);
            beingCarried = true;
        }
        if (!beingCarried)
        {
            return;
        }
        if (touched)
        {
            LetGo();
            touched = false;
        }
        else if (Input.GetButtonUp("Use"))
        {
            LetGo();
        }
        else if (ThrowInput.Pressed(Input) && playerCam != null)
        {
            LetGo();
            Body?.AddForce(playerCam.Transform.Forward * throwForce, ForceMode.Impulse);
        }
    }

    private void LetGo()
    {
        SetKinematic(false);
        SceneObject.SetParent(null, keepWorldPose: true);
        beingCarried = false;
    }

    private void SetKinematic(bool on)
    {
        if (Body is Rigidbody body)
        {
            body.IsKinematic = on;
        }
    }

    protected override void OnContactBegin(Contact contact) => SetKinematic(false);

    protected override void OnTriggerBegin(Collider other)
    {
        if (beingCarried)
        {
            touched = true;
        }
    }
}
