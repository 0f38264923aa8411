using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Animation;

/// <summary>
/// Gives the game's animated objects their animators as they join the scene: every enemy and bat walks
/// or flies with a <see cref="WalkCycle"/>, every torch flickers. Objects whose template brings an
/// animator of its own keep it. New kinds of enemy get theirs from their tag, without any change here.
/// </summary>
public sealed class GameAnimations : Behaviour
{
    /// <summary>Tags of objects that walk.</summary>
    public List<string> WalkerTags = new() { GameTags.Enemy };

    /// <summary>Tags of objects that fly.</summary>
    public List<string> FlyerTags = new() { GameTags.BatEnemy };

    /// <summary>Names of the objects that flicker.</summary>
    public List<string> TorchNames = new() { "Torch" };

    private Scene? _subscribed;

    protected override void OnLoad()
    {
        _subscribed = Scene;
        _subscribed.ObjectJoined += Animate;
    }

    protected override void OnStart()
    {
        foreach (SceneObject o in Scene.AllObjects().ToList())
        {
            Animate(o);
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null)
        {
            _subscribed.ObjectJoined -= Animate;
            _subscribed = null;
        }
    }

    private void Animate(SceneObject o)
    {
        if (o.IsDestroyed || o.GetComponent<Animator>() != null)
        {
            return;
        }
        bool walker = WalkerTags.Contains(o.Tag);
        if (walker || FlyerTags.Contains(o.Tag))
        {
            o.AddComponent(WalkCycle.For(o, flyer: !walker));
            o.AddComponent(new WalkCycle { IdleRate = walker ? 0f : 4f });
            return;
        }
        if (TorchNames.Contains(o.Name) && TorchFlicker.LightPath(o) is string path)
        {
            o.AddComponent(TorchFlicker.For(path));
            o.AddComponent(new TorchFlicker());
        }
    }
}
