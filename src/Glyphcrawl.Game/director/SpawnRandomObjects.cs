using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Director;

/// <summary>Places one object, chosen at random from its list, at a spawn point when it first runs.</summary>
public sealed class SpawnRandomObjects : Behaviour
{
    public List<SceneObject?> prefabs = new() { null };
    public SceneObject? Parent;
    public SceneObject? My;

    protected override void OnStart() => Spawn();

    private void Spawn()
    {
        // No pick is made from an empty list.
        if (prefabs.Count == 0 || My == null)
        {
            return;
        }
        SceneObject? template = prefabs[Random.Range(0, prefabs.Count)];
        if (template == null)
        {
            return;
        }
        SceneObject copy = Spawn(template, My.Transform.Position, Quaternion.Identity);
        if (Parent != null)
        {
            copy.SetParent(Parent, keepWorldPose: true);
        }
    }
}
