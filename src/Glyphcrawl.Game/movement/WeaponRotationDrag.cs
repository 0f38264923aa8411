using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Movement;

/// <summary>Sways a held weapon model by the horizontal look input, easing towards the swayed pose.</summary>
public sealed class WeaponRotationDrag : Behaviour
{
    public float drag = 2.5f;
    public float dragThreshold = -5f;
    public float smooth = 5f;
    public Quaternion localRotation = Quaternion.Identity;

    protected override void OnStart() => localRotation = Transform.LocalRotation;

    protected override void OnFrame()
    {
        float v = Input.GetAxis("Mouse X") * drag;
        float z = drag >= 0
            ? MathF.Max(MathF.Min(v, dragThreshold), -dragThreshold)
            : MathF.Min(MathF.Max(v, dragThreshold), -dragThreshold);
        // The saved rotation's x and z components stand in for angles in degrees, as the sway was tuned.
        Quaternion target = MathUtil.Euler(localRotation.X, 60f, z + localRotation.Z);
        float t = MathF.Min(Time.DeltaTime * smooth, 1f);
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, target, t);
    }
}
