/*
 * Plays scripted keyboard, gamepad and pointer input into a test host and checks which widget gets
 * the focus and which callbacks run. Most tests build a Menu, which loads a small scene and steps
 * one frame so that the first focus is settled. Input is either scheduled for one frame with
 * Input.At or kept down through Input.Held, and nothing happens until Step runs the frames. Clicks
 * land in the Pressed list in order, so comparing the whole list also catches double and stray
 * presses. Spy and Pressable are small behaviours that let a test see what the game itself
 * receives.
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Testing;

namespace Glyphcrawl.Engine.Tests.UI;

/// <summary>Buttons and sliders driven as a desktop player drives them: keyboard, gamepad and mouse.</summary>
public sealed class WidgetInputTests
{
    /// <summary>A screen of three buttons one above the other ("Top", "Middle", "Bottom") and a slider below them.</summary>
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// With modal false the screen lies over running play. With firstHidden the default button
        /// starts inactive, and without withBack the screen has no OnBack, so Escape is not its to
        /// take.
        /// </summary>
        public Menu(bool modal = true, bool firstHidden = false, bool withBack = true)
        {
            T = new TestHost();
            T.Load(s =>
            {
                SceneObject root = s.Create("Menu");
                Screen = root.AddComponent(new WidgetScreen { Modal = modal, OnBack = withBack ? () => Pressed.Add("back") : null });
                // Positions and sizes are fractions of the screen. Each button is 0.08 high and
                // the tops are 0.15 apart, which leaves gaps of 0.07 between them.
                Top = Add(root, "Top", 0.2f);
                Middle = Add(root, "Middle", 0.35f);
                Bottom = Add(root, "Bottom", 0.5f);
                var sliderObject = new SceneObject("Volume");
                Volume = sliderObject.AddComponent(new Slider { Position = new(0.4f, 0.65f), Size = new(0.2f, 0.05f), MaxValue = 10, WholeNumbers = true, Value = 5 });
                root.AddChild(sliderObject);
                Screen.FirstSelected = Top;
                if (firstHidden)
                {
                    Top.SceneObject.SetActive(false);
                    // Otherwise the focus could go to another button while Top is hidden, and the
                    // test needs it to stay empty.
                    Screen.FocusFirstWhenNone = false;
                }
                // Created beside the menu's root and not under it, so this button belongs to no
                // WidgetScreen.
                SceneObject hud = s.Create("HudButton");
                Hud = hud.AddComponent(new Button { Position = new(0.85f, 0.05f), Size = new(0.1f, 0.05f), OnClick = () => Pressed.Add("hud") });
            });
            T.Step();
        }

        public TestHost T { get; }

        public List<string> Pressed { get; } = new();

        public WidgetScreen Screen { get; private set; } = null!;

        public Button Top { get; private set; } = null!;

        public Button Middle { get; private set; } = null!;

        public Button Bottom { get; private set; } = null!;

        public Slider Volume { get; private set; } = null!;

        public Button Hud { get; private set; } = null!;

        /// <summary>
        /// Name of the object that holds the focus, or null when nothing does.
        /// </summary>
        public string? Focused => T.Host.Widgets.Focused?.SceneObject.Name;

        private Button Add(SceneObject root, string name, float y)
        {
            var o = new SceneObject(name);
            Button b = o.AddComponent(new Button { Label = name, Position = new(0.4f, y), Size = new(0.2f, 0.08f), OnClick = () => Pressed.Add(name) });
            root.AddChild(o);
            return b;
        }

        /// <summary>Taps a key: down for one frame, then up.</summary>
        public void Tap(Key key, Key? with = null)
        {
            // FrameCount is the number of the frame that Step runs next, so the key is down in
            // that frame. The second frame has it up again, which lets a following Tap of the same
            // key count as a new press.
            long f = T.Host.Clock.FrameCount;
            T.Input.At(f, r =>
            {
                r.KeysHeld.Add(key);
                if (with is Key w)
                {
                    r.KeysHeld.Add(w);
                }
            });
            T.Step(2);
        }

        public void Tap(PadButton button)
        {
            long f = T.Host.Clock.FrameCount;
            T.Input.At(f, r => r.PadHeld.Add(button));
            T.Step(2);
        }

        /// <summary>
        /// Centre of the widget in pixels. For Top that is (0.4 + 0.1, 0.2 + 0.04), so half the
        /// screen width and 0.24 of its height.
        /// </summary>
        public Vector2 PixelOf(Widget w) => (w.Position + w.Size / 2f) * T.Host.Input.ScreenSize;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_arrows_move_the_focus_to_the_next_button_that_way_and_wrap_round()
    {
        using var m = new Menu();
        Assert.Equal("Top", m.Focused);
        m.Tap(Key.Down);
        Assert.Equal("Middle", m.Focused);
        m.Tap(Key.Down);
        Assert.Equal("Bottom", m.Focused);
        // The slider is a stop like the buttons, so the round is Top, Middle, Bottom, Volume and
        // back to Top. The button outside the screen is not part of it.
        m.Tap(Key.Down);
        Assert.Equal("Volume", m.Focused);
        m.Tap(Key.Down);
        Assert.Equal("Top", m.Focused);
        m.Tap(Key.Up);
        Assert.Equal("Volume", m.Focused);
    }

    [Fact]
    public void Tab_walks_the_screen_in_order_and_shift_tab_walks_back()
    {
        using var m = new Menu();
        m.Tap(Key.Tab);
        m.Tap(Key.Tab);
        Assert.Equal("Bottom", m.Focused);
        m.Tap(Key.Tab, with: Key.LeftShift);
        Assert.Equal("Middle", m.Focused);
    }

    /// <summary>
    /// Each row fills exactly one of the two columns; the test taps the key if there is one and
    /// otherwise relies on the pad button being set.
    /// </summary>
    public static TheoryData<Key?, PadButton?> PressControls => new()
    {
        { Key.Enter, null },
        { Key.Space, null },
        { null, PadButton.South },
    };

    [Theory]
    [MemberData(nameof(PressControls))]
    public void Enter_space_and_the_south_button_press_the_focused_button_once(Key? key, PadButton? pad)
    {
        using var m = new Menu();
        m.Tap(Key.Down);
        if (key is Key k)
        {
            m.Tap(k);
        }
        else
        {
            m.Tap(pad!.Value);
        }
        // Tap runs the frame of the press and that of the release, so a widget that reacted to
        // both would show up twice here.
        Assert.Equal(new[] { "Middle" }, m.Pressed);
    }

    [Fact]
    public void The_gamepad_moves_with_the_d_pad_and_the_stick_and_goes_back_with_east()
    {
        using var m = new Menu();
        m.Tap(PadButton.DPadDown);
        Assert.Equal("Middle", m.Focused);
        long f = m.T.Host.Clock.FrameCount;
        // A negative Y pushes the stick down. It is tilted for a single frame, so the focus moves
        // one step and does not repeat.
        m.T.Input.At(f, r => r.LeftStick = new Vector2(0f, -0.9f));
        m.T.Step(2);
        Assert.Equal("Bottom", m.Focused);
        m.Tap(PadButton.East);
        Assert.Equal(new[] { "back" }, m.Pressed);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var m = new Menu();
        // Held input stays down in each following frame, unlike At. The focus moves at once, has
        // not moved again after 0.3 seconds, and has moved once more by 0.45, so the first repeat
        // falls between those two.
        m.T.Input.Held.KeysHeld.Add(Key.Down);
        m.T.Step(1);
        Assert.Equal("Middle", m.Focused);
        m.T.StepSeconds(0.3f);
        Assert.Equal("Middle", m.Focused);
        m.T.StepSeconds(0.15f);
        Assert.Equal("Bottom", m.Focused);
    }

    [Fact]
    public void Escape_calls_the_screens_way_back_and_tells_the_game_it_was_taken()
    {
        using var m = new Menu();
        bool taken = false;
        m.T.Input.At(m.T.Host.Clock.FrameCount, r => r.KeysHeld.Add(Key.Escape));
        // The flag is gathered with |= over both frames, because it is enough that the game saw
        // BackTaken in one of them.
        m.T.Scene.Create("Game").AddComponent(new Spy { Seen = h => taken |= h.Widgets.BackTaken });
        m.T.Step(2);
        Assert.Equal(new[] { "back" }, m.Pressed);
        Assert.True(taken);
    }

    [Fact]
    public void Without_a_way_back_escape_is_left_to_the_game()
    {
        using var m = new Menu(withBack: false);
        bool taken = false;
        m.T.Scene.Create("Game").AddComponent(new Spy { Seen = h => taken |= h.Widgets.BackTaken });
        m.Tap(Key.Escape);
        Assert.False(taken);
        Assert.Empty(m.Pressed);
    }

    [Fact]
    public void A_screen_over_play_leaves_the_arrows_and_space_to_the_game()
    {
        using var m = new Menu(modal: false);
        m.Tap(Key.Down);
        m.Tap(Key.Space);
        // Down and Space belong to the game here, so neither the focus nor the list has changed.
        // Tab and Enter still work the screen, which the next lines show.
        Assert.Equal("Top", m.Focused);
        Assert.Empty(m.Pressed);
        m.Tap(Key.Tab);
        m.Tap(Key.Enter);
        Assert.Equal(new[] { "Middle" }, m.Pressed);
    }

    [Fact]
    public void While_the_default_button_is_hidden_nothing_is_focused_and_it_takes_the_focus_when_shown()
    {
        using var m = new Menu(firstHidden: true);
        Assert.Null(m.T.Host.Widgets.Focused);
        m.Tap(Key.Enter);
        Assert.Empty(m.Pressed);

        // Top is the screen's FirstSelected, so showing it is enough to give it the focus on the
        // next frame, without any key.
        m.Top.SceneObject.SetActive(true);
        m.T.Step();
        Assert.Equal("Top", m.Focused);
        m.Tap(Key.Enter);
        Assert.Equal(new[] { "Top" }, m.Pressed);
    }

    [Fact]
    public void A_button_outside_every_screen_answers_the_mouse_but_never_a_key()
    {
        using var m = new Menu();
        // With the menu inactive, the lone button is the one widget left to answer.
        m.Screen.SceneObject.SetActive(false);
        Vector2 at = m.PixelOf(m.Hud);
        // Held keeps the pointer there for the rest of the test, so the button has the focus while
        // Enter and Space are tried and is still under the pointer when the mouse goes down and
        // up.
        m.T.Input.Held.PointerPosition = at;
        m.T.Step();
        Assert.Equal("HudButton", m.Focused);
        m.Tap(Key.Enter);
        m.Tap(Key.Space);
        Assert.Empty(m.Pressed);

        long f = m.T.Host.Clock.FrameCount;
        m.T.Input.At(f, r => r.PointerHeld[0] = true);
        m.T.Step(2);
        Assert.Equal(new[] { "hud" }, m.Pressed);
    }

    [Fact]
    public void A_click_counts_when_it_is_released_over_the_button_it_went_down_on()
    {
        using var m = new Menu();
        long f = m.T.Host.Clock.FrameCount;
        // Each At call describes one frame, so the position is given again for the release. Frames
        // f and f + 1 press and release on Bottom, which makes one click.
        m.T.Input.At(f, r =>
        {
            r.PointerPosition = m.PixelOf(m.Bottom);
            r.PointerHeld[0] = true;
        });
        m.T.Input.At(f + 1, r => r.PointerPosition = m.PixelOf(m.Bottom));
        // Pressed on Top, let go beside it: no click.
        m.T.Input.At(f + 2, r =>
        {
            r.PointerPosition = m.PixelOf(m.Top);
            r.PointerHeld[0] = true;
        });
        m.T.Input.At(f + 3, r => r.PointerPosition = new Vector2(5, 5));
        m.T.Step(5);
        Assert.Equal(new[] { "Bottom" }, m.Pressed);
    }

    [Fact]
    public void Hovering_moves_the_focus_and_a_captured_pointer_clicks_nothing()
    {
        using var m = new Menu();
        m.T.Input.Held.PointerPosition = m.PixelOf(m.Middle);
        m.T.Step();
        Assert.Equal("Middle", m.Focused);

        // The pointer is still over Middle, so the missing click is due to the capture alone.
        m.T.Host.Input.PointerCaptured = true;
        long f = m.T.Host.Clock.FrameCount;
        m.T.Input.At(f, r => r.PointerHeld[0] = true);
        m.T.Step(2);
        Assert.Empty(m.Pressed);
    }

    [Fact]
    public void A_slider_follows_a_mouse_drag_and_steps_with_left_and_right()
    {
        using var m = new Menu();
        var changes = new List<float>();
        m.Volume.OnValueChanged = v => changes.Add(v);
        float y = m.PixelOf(m.Volume).Y;
        // Left edge and width of the slider in pixels. At 0.2 of the width a range of 0 to 10
        // gives 2, and at 1.5 widths the value is held at 10. Two Left taps then step it from 10
        // to 8.
        float x0 = m.Volume.Position.X * m.T.Host.ScreenWidth;
        float width = m.Volume.Size.X * m.T.Host.ScreenWidth;
        long f = m.T.Host.Clock.FrameCount;
        m.T.Input.At(f, r =>
        {
            r.PointerPosition = new Vector2(x0 + width * 0.2f, y);
            r.PointerHeld[0] = true;
        });
        // Dragged past the right end while held: the value stops at the maximum.
        m.T.Input.At(f + 1, r =>
        {
            r.PointerPosition = new Vector2(x0 + width * 1.5f, y);
            r.PointerHeld[0] = true;
        });
        m.T.Step(3);
        // Exactly two changes: releasing the mouse in the third frame must not report another
        // value.
        Assert.Equal(new[] { 2f, 10f }, changes);
        Assert.Equal("Volume", m.Focused);

        m.Tap(Key.Left);
        m.Tap(Key.Left);
        Assert.Equal(8f, m.Volume.Value);
        Assert.Equal("Volume", m.Focused);
    }

    [Fact]
    public void A_screen_shown_over_another_takes_the_focus_and_gives_it_back_where_it_was()
    {
        using var m = new Menu();
        // Moves off the default button first. Coming back to Middle at the end then shows that the
        // old focus was remembered, since a fresh start would choose Top.
        m.Tap(Key.Down);
        Button? ok = null;
        SceneObject dialog = m.T.Scene.Create("Dialog");
        // The higher Order puts the dialog in front of the menu, whose Order was left at its
        // default.
        dialog.AddComponent(new WidgetScreen { Order = 10 });
        var okObject = new SceneObject("OK");
        ok = okObject.AddComponent(new Button { Label = "OK", Position = new(0.4f, 0.8f), Size = new(0.2f, 0.08f), OnClick = () => dialog.SetActive(false) });
        dialog.AddChild(okObject);
        m.T.Step();
        Assert.Equal("OK", m.Focused);
        // Down does not leave the dialog for the screen behind it.
        m.Tap(Key.Down);
        Assert.Equal("OK", m.Focused);

        m.Tap(Key.Enter);
        m.T.Step();
        Assert.False(dialog.ActiveSelf);
        Assert.Equal("Middle", m.Focused);
    }

    [Fact]
    public void A_press_on_a_button_does_not_also_press_the_object_behind_it()
    {
        using var t = new TestHost(new HostOptions { Physics = s => new JitterPhysicsWorld(s) });
        var presses = new List<string>();
        t.Load(s =>
        {
            s.Create("Main Camera", "MainCamera").AddComponent(new Camera());
            SceneObject chest = s.Create("Chest");
            chest.Transform.LocalPosition = new Vector3(0, 0, 5);
            chest.AddComponent(new BoxCollider { Size = new Vector3(3, 3, 1) });
            chest.AddComponent(new Pressable { Seen = presses });
            // Covers 0.45 to 0.55 of the screen both ways, right in front of the chest at the
            // centre. Button and chest write to the same list, so their order is checked too.
            s.Create("Button").AddComponent(new Button { Position = new(0.45f, 0.45f), Size = new(0.1f, 0.1f), OnClick = () => presses.Add("button") });
        });
        Vector2 middle = t.Host.Input.ScreenSize / 2f;
        t.Input.At(2, r =>
        {
            r.PointerPosition = middle;
            r.PointerHeld[0] = true;
        });
        t.Input.At(3, r => r.PointerPosition = middle);
        // At 0.7 of the middle height the pointer is at 0.35 of the screen, outside the button but
        // still over the chest. This second press proves that the chest can be pressed, so its
        // silence during the first one was the button's doing.
        t.Input.At(5, r =>
        {
            r.PointerPosition = new Vector2(middle.X, middle.Y * 0.7f);
            r.PointerHeld[0] = true;
        });
        t.Step(8);
        Assert.Equal(new[] { "button", "chest" }, presses);
    }

    /// <summary>
    /// Hands the host to the test's callback in every frame, so a test can read widget state at the
    /// moment the game would.
    /// </summary>
    private sealed class Spy : Behaviour
    {
        public Action<EngineHost>? Seen;

        protected internal override void OnFrame() => Seen?.Invoke(Host!);
    }

    private sealed class Pressable : Behaviour
    {
        public List<string> Seen = new();

        protected internal override void OnPress() => Seen.Add("chest");
    }
}
