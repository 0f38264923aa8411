using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.World;

/// <summary>
/// Moves a loose, carriable object out of the level's tree to the scene root when it first runs,
/// keeping its place: carrying lets go of an item by putting it at the root, which is then where it
/// already is.
/// </summary>
public sealed class SceneRootItem : Behaviour
{
    protected override void OnStart()
    {
        if (SceneObject.Parent != null)
        {
            SceneObject.SetParent(null, keepWorldPose: true);
        }
    }
}
