using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Keeps its object alive across scene loads. Scenes that each carry the same object would pile up one
/// copy per visit, so a copy that finds an earlier survivor of its name already there removes itself.
/// </summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnLoad()
    {
        foreach (SceneObject root in Scene.Roots)
        {
            if (root != SceneObject && root.SurvivesSceneLoad && !root.IsDestroyed && root.Name == SceneObject.Name && root.GetComponent<DontDestroy>() != null)
            {
                SceneObject.Destroy();
                return;
            }
        }
        SceneObject.SurvivesSceneLoad = true;
    }
}
