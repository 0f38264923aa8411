using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.UI;

/// <summary>
/// A screen of buttons and sliders that the keyboard and gamepad drive together (a menu, a panel): the
/// buttons and sliders below its object belong to it. While it is shown and no shown screen has a
/// higher <see cref="Order"/>, it is the active screen: Tab, the arrow keys, the D-pad and the left stick
/// move the focus among its widgets, Enter, Space and the gamepad's South button press the focused one,
/// and Escape or East call <see cref="OnBack"/>.
///
/// A screen that is not <see cref="Modal"/> sits over play that goes on (a shop beside the walking
/// player): the arrow keys, Space and the stick stay the game's, so only Tab, the D-pad, Enter and South
/// reach it.
/// </summary>
public sealed class WidgetScreen : Component
{
    /// <summary>Of two shown screens, the one with the higher order is active.</summary>
    public int Order { get; set; }

    public bool Modal { get; set; } = true;

    /// <summary>Where the focus goes when the screen becomes active (the first widget if null).</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>
    /// Focus the first widget when nothing is focused even without <see cref="FirstSelected"/>. Off
    /// for screens whose default widget appears later: nothing is focused (and Enter presses nothing)
    /// until it does, or until the player moves the focus.
    /// </summary>
    public bool FocusFirstWhenNone { get; set; } = true;

    /// <summary>Escape or the gamepad's East button while this screen is active; null lets the press through to the game.</summary>
    public Action? OnBack { get; set; }

    /// <summary>The widget that had the focus when the screen was last active.</summary>
    public Selectable? LastFocused { get; internal set; }

    public bool IsShown => IsAttached && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    internal override void OnAttachedToScene(Scene scene) => scene.Register<WidgetScreen>(this);

    internal override void OnRemovedFromScene(Scene scene) => scene.Unregister<WidgetScreen>(this);

    /// <summary>The screen a widget belongs to: the nearest screen on its object or above it.</summary>
    public static WidgetScreen? Of(Widget widget)
    {
        for (SceneObject? o = widget.IsAttached ? widget.SceneObject : null; o != null; o = o.Parent)
        {
            if (o.GetComponent<WidgetScreen>() is WidgetScreen s)
            {
                return s;
            }
        }
        return null;
    }
}
