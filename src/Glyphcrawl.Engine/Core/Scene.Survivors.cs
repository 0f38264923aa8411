namespace Glyphcrawl.Engine.Core;

/// <summary>A scene change: the old scene is torn down and the objects marked to survive move into the new one, still live.</summary>
public sealed partial class Scene
{
    /// <summary>Tears the scene down (scene change): every object not marked to survive is destroyed at once.</summary>
    internal List<SceneObject> Unload() => Unload(out _);

    /// <summary>
    /// Tears the scene down (scene change): every root object not marked to survive is destroyed at
    /// once. Survivors leave the scene still live, with their timed sequences and their pending delayed
    /// destructions (returned in <paramref name="survivorDestroys"/> as seconds of game time still to wait).
    /// </summary>
    internal List<SceneObject> Unload(out List<(SceneObject Obj, double Remaining)> survivorDestroys)
    {
        var survivors = new List<SceneObject>();
        foreach (SceneObject root in _roots.ToArray())
        {
            if (root.SurvivesSceneLoad && !root.IsDestroyed)
            {
                survivors.Add(root);
                continue;
            }
            WarnAboutMarkedChildren(root);
            RequestDestroy(root);
        }
        FlushDestroys();
        double now = Host.Clock.TimeExact;
        survivorDestroys = new List<(SceneObject, double)>();
        foreach ((SceneObject obj, double at) in _delayedDestroys)
        {
            if (obj.Scene == this && !obj.IsDestroyed)
            {
                survivorDestroys.Add((obj, Math.Max(0, at - now)));
            }
        }
        _delayedDestroys.Clear();
        foreach (SceneObject s in survivors)
        {
            _roots.Remove(s);
            DetachTree(s, moving: true);
        }
        return survivors;
    }

    private void WarnAboutMarkedChildren(SceneObject root)
    {
        foreach (SceneObject d in root.Descendants())
        {
            if (d.SurvivesSceneLoad)
            {
                Host.Log.Warning($"'{d.Path}' is marked to survive scene loads, but only a root object can; it goes with its scene");
            }
        }
    }

    internal void AdoptSurvivor(SceneObject obj)
    {
        _roots.Add(obj);
        AttachTree(obj);
    }

    internal void AdoptDelayedDestroy(SceneObject obj, double remaining) =>
        _delayedDestroys.Add((obj, Host.Clock.TimeExact + remaining));
}
