using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Engine.UI;

/// <summary>Horizontal placement of text inside its widget.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A screen widget, drawn on top of the cameras' pictures while its object is active. Its rectangle is
/// given as fractions of the screen, (0, 0) top left, (1, 1) bottom right. Widgets draw in ascending
/// <see cref="Order"/>, then in scene order.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(0.2f, 0.05f);

    public int Order { get; set; }

    public bool Enabled { get; set; } = true;

    public bool Visible => Enabled && IsAttached && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    internal override void OnAttachedToScene(Scene scene) => scene.Register<Widget>(this);

    internal override void OnRemovedFromScene(Scene scene) => scene.Unregister<Widget>(this);


    public bool Contains(Vector2 screenFraction) =>
        screenFraction.X >= Position.X && screenFraction.X <= Position.X + Size.X &&
        screenFraction.Y >= Position.Y && screenFraction.Y <= Position.Y + Size.Y;
}

/// <summary>A text label.</summary>
public sealed class TextLabel : Widget
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Text height as a fraction of the screen height.</summary>
    public float FontSize { get; set; } = 0.04f;

    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>
    /// A plate drawn behind the text itself (fitted to it, with a little margin), so the text stays
    /// readable over a busy picture; fully transparent draws none. Empty text draws no plate.
    /// </summary>
    public Color Backing { get; set; } = new(0f, 0f, 0f, 0f);
}

/// <summary>A filled rectangle with a colour (panels, overlays, tints).</summary>
public sealed class ImageWidget : Widget
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>A widget the player operates: with the mouse, or with the keyboard and gamepad once it has the focus.</summary>
public abstract class Selectable : Widget
{
    public bool Interactable { get; set; } = true;

    /// <summary>Shown and operable: it can take the focus.</summary>
    public bool IsFocusable => Interactable && Visible;

    /// <summary>True while this widget has the keyboard and gamepad focus of its host.</summary>
    public bool HasFocus => Host?.Widgets.Focused == this;
}

/// <summary>A push button; its click can be invoked from code as if it had been tapped.</summary>
public sealed class Button : Selectable
{
    public string Label { get; set; } = string.Empty;

    public Color Color { get; set; } = new(0.15f, 0.15f, 0.2f, 0.9f);

    public Color TextColor { get; set; } = Color.White;

    /// <summary>What a click does.</summary>
    public Action? OnClick { get; set; }

    public void Click()
    {
        if (Interactable)
        {
            OnClick?.Invoke();
        }
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
    }
}

/// <summary>
/// A slider with a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: dragged with the
/// mouse, stepped by <see cref="KeyStep"/> with the left and right keys (or the D-pad) while it has the focus.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public Color Color { get; set; } = new(0.3f, 0.8f, 0.4f, 1f);

    public Action<float>? OnValueChanged { get; set; }

    /// <summary>What one key press adds or takes away; 0 steps a tenth of the range (1 for whole numbers, at least).</summary>
    public float Step { get; set; }

    public float KeyStep
    {
        get
        {
            if (Step > 0f)
            {
                return Step;
            }
            float tenth = (MaxValue - MinValue) / 10f;
            return WholeNumbers ? MathF.Max(1f, MathF.Round(tenth)) : tenth;
        }
    }

    /// <summary>Pressed and released on the slider (the replay's seek control).</summary>
    public Action? OnPress { get; set; }

    public Action? OnRelease { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            if (WholeNumbers)
            {
                v = MathF.Round(v);
            }
            if (v != _value)
            {
                _value = v;
                OnValueChanged?.Invoke(v);
            }
        }
    }

    /// <summary>The value that a pointer at <paramref name="screenFraction"/> points at along the slider (clamped to its ends).</summary>
    public float ValueAt(Vector2 screenFraction)
    {
        float t = Size.X > 0 ? Math.Clamp((screenFraction.X - Position.X) / Size.X, 0f, 1f) : 0f;
        return MinValue + t * (Math.Max(MinValue, MaxValue) - MinValue);
    }

    /// <summary>Sets the maximum; the value is clamped into the new range.</summary>
    public void SetMax(float max)
    {
        MaxValue = max;
        Value = _value;
    }
}
