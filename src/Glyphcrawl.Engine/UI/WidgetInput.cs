using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;

namespace Glyphcrawl.Engine.UI;

/// <summary>
/// How the player drives the widgets, once a frame before the behaviours run:
/// <list type="bullet">
/// <item>mouse (while the pointer is free): hovering focuses, a button clicks when the press is released
/// over it, a slider follows the pointer while it is held;</item>
/// <item>keyboard and gamepad, on the active <see cref="WidgetScreen"/>: Tab and Shift+Tab walk its widgets
/// in order, the arrows, the D-pad and the left stick move to the nearest one in that direction (held, they
/// repeat), left and right step a focused slider, Enter, Space or South press the focused button, Escape or
/// East go back.</item>
/// </list>
/// Buttons outside every screen (a HUD button) answer the mouse only, so Space or Enter during play never
/// press them.
/// </summary>
public sealed class WidgetInput
{
    private const int None = -1;
    private const int Up = 0;
    private const int Down = 1;
    private const int Left = 2;
    private const int Right = 3;

    private static readonly Vector2[] Directions = { new(0, -1), new(0, 1), new(-1, 0), new(1, 0) };

    private readonly List<Selectable> _candidates = new();
    private Selectable? _pressed;
    private Slider? _dragging;
    private WidgetScreen? _lastActive;
    private int _repeatDirection = None;
    private float _repeatWait;

    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    public float RepeatInterval { get; set; } = 0.12f;

    /// <summary>The widget with the keyboard and gamepad focus (also the one the mouse hovers).</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The shown screen with the highest order, or null.</summary>
    public WidgetScreen? ActiveScreen { get; private set; }

    /// <summary>The primary pointer button went down on a widget this frame: the press is the interface's, not the world's.</summary>
    public bool PointerTookPress { get; private set; }

    /// <summary>The free pointer is over a button or slider.</summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>A screen took Escape or East this frame (the game should not also act on it).</summary>
    public bool BackTaken { get; private set; }

    /// <summary>A key or gamepad button pressed a widget this frame.</summary>
    public bool PressTaken { get; private set; }

    /// <summary>Gives the focus to <paramref name="widget"/> (null: nothing focused).</summary>
    public void Focus(Selectable? widget)
    {
        Focused = widget;
        if (widget != null && WidgetScreen.Of(widget) is WidgetScreen s)
        {
            s.LastFocused = widget;
        }
    }

    /// <summary>The top-most shown, operable widget at a screen point (fractions of the screen), or null.</summary>
    public static Selectable? TopmostAt(Scene scene, Vector2 at)
    {
        Selectable? hit = null;
        foreach (Widget w in scene.Registered<Widget>())
        {
            if (w is Selectable s && s.IsFocusable && s.Contains(at) && (hit == null || s.Order >= hit.Order))
            {
                hit = s;
            }
        }
        return hit;
    }

    internal void Update(Scene scene, InputState input, float unscaledDelta, bool pointerUsable)
    {
        PointerTookPress = false;
        PointerOverWidget = false;
        BackTaken = false;
        PressTaken = false;
        if (Focused != null && (Focused.SceneObject?.Scene != scene || Focused.SceneObject.IsDestroyed))
        {
            Focused = null;
        }
        ActiveScreen = FindActive(scene);
        if (ActiveScreen != _lastActive)
        {
            _lastActive = ActiveScreen;
            if (ActiveScreen != null)
            {
                Focused = ActiveScreen.LastFocused is { IsFocusable: true } last && !Foreign(last) ? last : null;
            }
        }
        if (Focused != null && (!Focused.IsFocusable || Foreign(Focused)))
        {
            Focused = null;
        }
        if (Focused == null && ActiveScreen != null)
        {
            Selectable? first = ActiveScreen.FirstSelected;
            if (first is { IsFocusable: true } && !Foreign(first))
            {
                Focus(first);
            }
            else if (ActiveScreen.FocusFirstWhenNone)
            {
                Focus(FirstCandidate(scene));
            }
        }

        if (pointerUsable)
        {
            UpdatePointer(scene, input);
        }
        else
        {
            ReleaseDrag();
            _pressed = null;
        }

        if (ActiveScreen != null)
        {
            UpdateKeys(scene, input, unscaledDelta);
        }
        else
        {
            _repeatDirection = None;
        }
    }

    /// <summary>A widget outside the active screen while that screen is modal.</summary>
    private bool Foreign(Selectable s) => ActiveScreen is { Modal: true } && WidgetScreen.Of(s) != ActiveScreen;

    private static WidgetScreen? FindActive(Scene scene)
    {
        WidgetScreen? best = null;
        foreach (WidgetScreen s in scene.Registered<WidgetScreen>())
        {
            if (s.IsShown && (best == null || s.Order >= best.Order))
            {
                best = s;
            }
        }
        return best;
    }

    private void UpdatePointer(Scene scene, InputState input)
    {
        Vector2 screen = input.ScreenSize;
        Vector2 at = screen.X > 0 && screen.Y > 0 ? input.PointerPosition / screen : Vector2.Zero;
        Selectable? hit = TopmostAt(scene, at);
        PointerOverWidget = hit != null;
        if (hit != null && input.PointerMoved && !Foreign(hit))
        {
            Focus(hit);
        }
        if (input.GetPointerButtonDown(0) && hit != null)
        {
            PointerTookPress = true;
            _pressed = hit;
            if (!Foreign(hit))
            {
                Focus(hit);
            }
            if (hit is Slider slider)
            {
                _dragging = slider;
                slider.OnPress?.Invoke();
            }
        }
        if (_dragging != null && input.GetPointerButton(0))
        {
            _dragging.Value = _dragging.ValueAt(at);
        }
        if (input.GetPointerButtonUp(0))
        {
            Selectable? pressed = _pressed;
            _pressed = null;
            ReleaseDrag();
            if (pressed is Button b && hit == b)
            {
                b.Click();
            }
        }
    }

    private void ReleaseDrag()
    {
        Slider? s = _dragging;
        _dragging = null;
        s?.OnRelease?.Invoke();
    }

    private void UpdateKeys(Scene scene, InputState input, float unscaledDelta)
    {
        WidgetScreen screen = ActiveScreen!;
        bool modal = screen.Modal;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);

        if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.East))
        {
            if (screen.OnBack != null)
            {
                BackTaken = true;
                screen.OnBack();
                return;
            }
        }

        bool press = (input.GetKeyDown(Key.Enter) && !alt) || input.GetPadDown(PadButton.South) || (modal && input.GetKeyDown(Key.Space));
        if (press && Focused is Button button && WidgetScreen.Of(button) == screen)
        {
            PressTaken = true;
            button.Click();
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Step(scene, back ? -1 : 1);
        }

        int held = HeldDirection(input, modal);
        if (held == None)
        {
            _repeatDirection = None;
            return;
        }
        if (held != _repeatDirection)
        {
            _repeatDirection = held;
            _repeatWait = RepeatDelay;
            Move(scene, held);
            return;
        }
        _repeatWait -= unscaledDelta;
        if (_repeatWait <= 0f)
        {
            _repeatWait += RepeatInterval;
            Move(scene, held);
        }
    }

    private static int HeldDirection(InputState input, bool modal)
    {
        if (input.GetPad(PadButton.DPadUp))
        {
            return Up;
        }
        if (input.GetPad(PadButton.DPadDown))
        {
            return Down;
        }
        if (input.GetPad(PadButton.DPadLeft))
        {
            return Left;
        }
        if (input.GetPad(PadButton.DPadRight))
        {
            return Right;
        }
        if (!modal)
        {
            return None;
        }
        if (input.GetKey(Key.Up))
        {
            return Up;
        }
        if (input.GetKey(Key.Down))
        {
            return Down;
        }
        if (input.GetKey(Key.Left))
        {
            return Left;
        }
        if (input.GetKey(Key.Right))
        {
            return Right;
        }
        Vector2 stick = input.LeftStick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < 0.5f)
        {
            return None;
        }
        return MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? (stick.Y > 0 ? Up : Down) : (stick.X < 0 ? Left : Right);
    }

    private void Move(Scene scene, int direction)
    {
        if (Focused is Slider slider && direction is Left or Right && WidgetScreen.Of(slider) == ActiveScreen)
        {
            slider.Value += direction == Left ? -slider.KeyStep : slider.KeyStep;
            return;
        }
        Collect(scene);
        if (_candidates.Count == 0)
        {
            return;
        }
        if (Focused == null || !_candidates.Contains(Focused))
        {
            Focus(_candidates[0]);
            return;
        }
        Vector2 size = scene.Host.Input.ScreenSize;
        Vector2 from = Centre(Focused, size);
        Vector2 d = Directions[direction];
        bool across = direction is Left or Right;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        Selectable? wrap = null;
        float wrapScore = float.MinValue;
        foreach (Selectable c in _candidates)
        {
            if (c == Focused)
            {
                continue;
            }
            Vector2 v = Centre(c, size) - from;
            float along = Vector2.Dot(v, d);
            float off = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // A widget in line with the focused one (on its row, or in its column) comes before any other.
            float score = (InLine(Focused, c, across) ? 0f : 100000f) + along + off * 2f;
            if (along > 1f)
            {
                if (score < bestScore)
                {
                    bestScore = score;
                    best = c;
                }
            }
            else if (along < -1f)
            {
                // Past the last widget in that direction the focus wraps round to the far end.
                float back = (InLine(Focused, c, across) ? 100000f : 0f) - along - off * 2f;
                if (back > wrapScore)
                {
                    wrapScore = back;
                    wrap = c;
                }
            }
        }
        if ((best ?? wrap) is Selectable next)
        {
            Focus(next);
        }
    }

    private void Step(Scene scene, int by)
    {
        Collect(scene);
        if (_candidates.Count == 0)
        {
            return;
        }
        int i = Focused == null ? -1 : _candidates.IndexOf(Focused);
        if (i < 0)
        {
            Focus(by > 0 ? _candidates[0] : _candidates[^1]);
            return;
        }
        Focus(_candidates[(i + by + _candidates.Count) % _candidates.Count]);
    }

    private Selectable? FirstCandidate(Scene scene)
    {
        Collect(scene);
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private void Collect(Scene scene)
    {
        _candidates.Clear();
        foreach (Widget w in scene.Registered<Widget>())
        {
            if (w is Selectable s && s.IsFocusable && WidgetScreen.Of(s) == ActiveScreen)
            {
                _candidates.Add(s);
            }
        }
    }

    /// <summary>True when the two widgets overlap across the direction of travel (a row for left and right, a column for up and down).</summary>
    private static bool InLine(Widget a, Widget b, bool row) => row
        ? a.Position.Y < b.Position.Y + b.Size.Y && b.Position.Y < a.Position.Y + a.Size.Y
        : a.Position.X < b.Position.X + b.Size.X && b.Position.X < a.Position.X + a.Size.X;

    private static Vector2 Centre(Widget w, Vector2 screen) => (w.Position + w.Size * 0.5f) * screen;
}
