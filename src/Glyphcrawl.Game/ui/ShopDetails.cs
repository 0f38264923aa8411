using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>Shows what a ware does while its button has the focus (or the mouse over it).</summary>
public sealed class ShopDetails : Behaviour
{
    public List<(Button Ware, SceneObject Details)> Wares = new();

    protected override void OnFrame()
    {
        Selectable? focused = Host!.Widgets.Focused;
        foreach ((Button ware, SceneObject details) in Wares)
        {
            bool show = focused == ware;
            if (details.ActiveSelf != show)
            {
                details.SetActive(show);
            }
        }
    }
}
