using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.World;

/// <summary>A follower: faces the player and walks after him through its character controller, standing still once within <see cref="MinDist"/>.</summary>
public sealed class AI : Behaviour
{
    public CharacterController? _controller;
    public SceneObject? target;
    public int MinDist = 2;
    public SceneObject? Player;
    public float _moveSpeed = 5f;

    protected override void OnStart()
    {
        Player = Scene.FindWithTag(GameTags.Player);
        target = Player;
        _controller = GetComponent<CharacterController>();
    }

    protected override void OnFrame()
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        Vector3 to = target.Transform.Position - Transform.Position;
        float length = to.Length();
        // On top of its target there is no direction to face or to walk in.
        if (length < 1e-4f)
        {
            return;
        }
        Transform.LookAt(target.Transform.Position);
        if (length >= MinDist)
        {
            _controller?.Move(to / length * (_moveSpeed * Time.DeltaTime));
        }
    }
}
