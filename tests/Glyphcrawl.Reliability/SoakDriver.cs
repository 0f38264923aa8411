using System.Collections;
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.UI;

namespace Glyphcrawl.Reliability;

/// <summary>
/// A player made of code for the soak and kill runs. It looks at what a player would see (the scene
/// shown, its panels, buttons and labels, where the keys and the exit stand) and acts only through the
/// input devices: keys, the mouse and the gamepad, reported to the engine once a frame like a real
/// device's. Its plans are coroutines: each <c>yield return null</c> is one frame of input; a plan may
/// yield another plan to run it first. A full-screen ad interrupts whatever plan runs: the driver deals
/// with the ad first, as a player must.
/// </summary>
public sealed partial class SoakDriver : IInputSource
{
    private readonly RawInput _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<Key> _sentLastFrame = new();
    private readonly HashSet<PadButton> _padSentLastFrame = new();
    private readonly HashSet<PadButton> _padTapped = new();
    private readonly bool[] _pointerTapped = new bool[3];
    private readonly Stack<IEnumerator> _plans = new();
    private readonly Func<SoakDriver, IEnumerable> _main;
    private Vector2 _pointerDelta;
    private bool _handlingAd;
    private bool _abandoned;
    private bool _finishing;

    /// <param name="main">The driver's plan from the start; when it ends the driver starts it again.</param>
    public SoakDriver(int seed, Func<SoakDriver, IEnumerable> main)
    {
        Rng = new Random(seed);
        _main = main;
        _held.PointerPosition = new Vector2(640, 360);
    }

    /// <summary>The host it plays; set once the host is made (the host needs the driver as its input first).</summary>
    public EngineHost? Host { get; set; }

    /// <summary>The soak's own random numbers (the game's are its own): a seed repeats the run.</summary>
    public Random Rng { get; }

    /// <summary>What the run has counted and found.</summary>
    public SoakTally Tally { get; } = new();

    /// <summary>The autopilot's controls, when the game was built with it (it plays the driver's "autopilot" turns).</summary>
    public Game.UI.AutopilotInput? AutopilotControls { get; set; }

    /// <summary>Where the driver says what it presses (to follow a run that goes wrong); null says nothing.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>Frames the driver has fed so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Set by a plan that waited or pressed: whether it got what it wanted.</summary>
    internal bool Ok { get; private set; }

    public void Poll(long frame, RawInput into)
    {
        Frame = frame;
        if (Host?.Scene != null)
        {
            try
            {
                Watch();
                Advance();
            }
            catch (Exception e)
            {
                // A fault of the driver itself, not of the game: counted, and the driver starts over.
                Tally.Fail(frame, $"the soak driver failed: {e.GetType().Name}: {e.Message}");
                _plans.Clear();
                _handlingAd = false;
            }
        }
        into.CopyFrom(_held);
        foreach (Key k in _tapped)
        {
            into.KeysHeld.Add(k);
            into.KeysPressed.Add(k);
        }
        foreach (PadButton b in _padTapped)
        {
            into.PadHeld.Add(b);
        }
        for (int i = 0; i < 3; i++)
        {
            into.PointerHeld[i] |= _pointerTapped[i];
        }
        into.PointerDelta = _pointerDelta;
        _sentLastFrame.Clear();
        _sentLastFrame.UnionWith(into.KeysHeld);
        _padSentLastFrame.Clear();
        _padSentLastFrame.UnionWith(into.PadHeld);
        _tapped.Clear();
        _padTapped.Clear();
        Array.Clear(_pointerTapped);
        _pointerDelta = Vector2.Zero;
    }

    /// <summary>Runs the plans until one of them yields a frame.</summary>
    private void Advance()
    {
        if (FinishRequested && !_finishing)
        {
            // Whatever the tour was doing, the final choices come now.
            _finishing = true;
            _plans.Clear();
            _handlingAd = false;
            LetGoOfEverything();
            // A tour cut short in an autopilot turn leaves the autopilot at the controls: its pointer
            // would take the place of the driver's on every screen after.
            if (Host!.Scene!.FindComponent<Autopilot>() is Autopilot pilot)
            {
                pilot.Enabled = false;
            }
            HandsOff();
        }
        if (!_handlingAd && AdOnScreen)
        {
            // The driver deals with it: the autopilot's hands (which close ads on its turns) let go.
            HandsOff();
            _handlingAd = true;
            _plans.Push(Run(DealWithAd()).GetEnumerator());
        }
        for (int guard = 0; guard < 10_000; guard++)
        {
            if (_plans.Count == 0)
            {
                _plans.Push(_main(this).GetEnumerator());
            }
            IEnumerator top = _plans.Peek();
            bool more = top.MoveNext();
            if (_abandoned)
            {
                _abandoned = false;
                _plans.Clear();
                _handlingAd = false;
                continue;
            }
            if (!more)
            {
                _plans.Pop();
                if (top is AdPlan)
                {
                    _handlingAd = false;
                }
                continue;
            }
            if (top.Current is IEnumerable sub)
            {
                _plans.Push(sub.GetEnumerator());
                continue;
            }
            return;
        }
        throw new InvalidOperationException("a plan ran 10,000 steps without yielding a frame");
    }

    /// <summary>Marks the ad plan, so that the runner knows when the ad is dealt with.</summary>
    private static IEnumerable Run(IEnumerable adPlan) => new AdPlanList(adPlan);

    private sealed class AdPlanList(IEnumerable inner) : IEnumerable
    {
        public IEnumerator GetEnumerator() => new AdPlan(inner.GetEnumerator());
    }

    private sealed class AdPlan(IEnumerator inner) : IEnumerator
    {
        public object? Current => inner.Current;

        public bool MoveNext() => inner.MoveNext();

        public void Reset() => inner.Reset();
    }

    /// <summary>Drops every plan: the next frame starts the main plan again (after a failure).</summary>
    internal void Abandon(string why)
    {
        Trace?.WriteLine($"{Frame} [{Doing}] abandoned: {why}");
        Tally.Fail(Frame, why);
        _abandoned = true;
        LetGoOfEverything();
    }

    // ---- hands ----

    internal void Hold(Key key) => _held.KeysHeld.Add(key);

    internal void Release(Key key) => _held.KeysHeld.Remove(key);

    internal void LetGoOfEverything()
    {
        _held.KeysHeld.Clear();
        _held.PadHeld.Clear();
        Array.Clear(_held.PointerHeld);
        _held.LeftStick = Vector2.Zero;
        _held.RightStick = Vector2.Zero;
        _held.AxisOverrides.Clear();
    }

    internal void Stick(Vector2 left, Vector2 right)
    {
        _held.LeftStick = left;
        _held.RightStick = right;
    }

    internal void PointTo(Vector2 pixels) => _held.PointerPosition = pixels;

    internal void MoveMouse(Vector2 delta)
    {
        _held.PointerPosition += delta;
        _pointerDelta += delta;
    }

    internal Vector2 Pointer => _held.PointerPosition;

    internal void HoldPointer(int button, bool down) => _held.PointerHeld[button] = down;

    internal void HoldPad(PadButton button, bool down)
    {
        if (down)
        {
            _held.PadHeld.Add(button);
        }
        else
        {
            _held.PadHeld.Remove(button);
        }
    }

    /// <summary>A key pressed and let go within one frame (the frame after sees it up).</summary>
    internal IEnumerable Tap(Key key, int framesAfter = 1)
    {
        if (_sentLastFrame.Contains(key))
        {
            // Still down from the frame before (the monkey's last press): it must come up first to go down again.
            yield return null;
        }
        _tapped.Add(key);
        yield return null;
        for (int i = 0; i < framesAfter; i++)
        {
            yield return null;
        }
    }

    internal IEnumerable TapPad(PadButton button)
    {
        if (_padSentLastFrame.Contains(button))
        {
            yield return null;
        }
        _padTapped.Add(button);
        yield return null;
        yield return null;
    }

    /// <summary>A click at a point of the screen (fractions): the pointer goes there, the button goes down for a frame and up.</summary>
    internal IEnumerable ClickAt(Vector2 at)
    {
        PointTo(ToPixels(at));
        yield return null;
        _pointerTapped[0] = true;
        yield return null;
        yield return null;
    }

    internal Vector2 ToPixels(Vector2 at) => at * new Vector2(Host!.ScreenWidth, Host.ScreenHeight);

    internal static IEnumerable Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return null;
        }
    }

    /// <summary>Waits until <paramref name="done"/> holds, at most <paramref name="frames"/> frames; sets <see cref="Ok"/>.</summary>
    internal IEnumerable Until(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                Ok = true;
                yield break;
            }
            yield return null;
        }
        Ok = done();
    }

    /// <summary>
    /// Presses a button as a player would: with the keyboard (Tab to it, then Enter or Space) or the
    /// gamepad (the D-pad to it, then South) when it is on a screen that takes them, else with the mouse;
    /// in the headset view only the keyboard and the gamepad reach it. Sets <see cref="Ok"/>.
    /// </summary>
    internal IEnumerable Press(Button? button)
    {
        Ok = false;
        if (button is not { IsFocusable: true })
        {
            Trace?.WriteLine($"{Frame} [{Doing}] cannot press {button?.SceneObject.Name ?? "a missing button"} on {SoakScreens.Classify(Host!)}");
            yield break;
        }
        bool onScreen = WidgetScreen.Of(button) is { IsShown: true };
        bool stereo = Host!.Graphics.StereoEnabled;
        Trace?.WriteLine($"{Frame} [{Doing}] press {button.SceneObject.Name} on {SoakScreens.Classify(Host)}");
        if (onScreen && (stereo || Rng.Next(3) > 0))
        {
            // A few moves with the D-pad first (for the variety), then Tab walks every widget of the screen in turn.
            for (int i = 0; i < 120 && Host.Widgets.Focused != button; i++)
            {
                if (!button.IsFocusable)
                {
                    yield break;
                }
                if (i < 3 && Rng.Next(3) == 0)
                {
                    yield return TapPad(PadButton.DPadDown);
                }
                else
                {
                    yield return Tap(Key.Tab);
                }
            }
            Trace?.WriteLine($"{Frame} [{Doing}] focus on {Host.Widgets.Focused?.SceneObject.Name ?? "nothing"}");
            if (Host.Widgets.Focused == button)
            {
                // Space presses only on a screen that takes the keys for itself (the win screen leaves it to the replay).
                switch (Rng.Next(3))
                {
                    case 0:
                        yield return Tap(Key.Enter);
                        break;
                    case 1 when WidgetScreen.Of(button) is { Modal: true }:
                        yield return Tap(Key.Space);
                        break;
                    case 1:
                        yield return Tap(Key.Enter);
                        break;
                    default:
                        yield return TapPad(PadButton.South);
                        break;
                }
                Ok = true;
                yield break;
            }
        }
        Vector2 middle = button.Position + button.Size / 2f;
        if (stereo || Host.Input.PointerCaptured || WidgetInput.TopmostAt(Scene, middle) != button)
        {
            // Out of the mouse's reach, or under another panel: a click there would press what is on top.
            Trace?.WriteLine($"{Frame} [{Doing}] cannot reach {button.SceneObject.Name} on {SoakScreens.Classify(Host)} (interactable {button.Interactable}, enabled {button.Enabled}, active {button.SceneObject.ActiveInHierarchy}, order {button.Order}, on top {WidgetInput.TopmostAt(Scene, middle)?.SceneObject.Name}, captured {Host.Input.PointerCaptured}, stereo {stereo})");
            yield break;
        }
        yield return ClickAt(middle);
        Ok = true;
    }

    /// <summary>
    /// In the headset view: turns the gaze onto a button with the free mouse, as a player at a desktop
    /// does, holds it there until the button presses itself, then turns back to the middle.
    /// </summary>
    internal IEnumerable GazeAt(Button? button)
    {
        Ok = false;
        if (button is not { IsFocusable: true } || !Host!.Graphics.StereoEnabled || Host.Input.PointerCaptured)
        {
            yield break;
        }
        Vector2 size = new(Math.Max(1, Host.ScreenWidth), Math.Max(1, Host.ScreenHeight));
        Vector2 wanted = button.Position + button.Size / 2f - new Vector2(0.5f, 0.5f);
        MoveMouse((wanted - Host.Stereo.GazeOffset) * size);
        yield return Frames(75);
        Ok = true;
        MoveMouse(-Host.Stereo.GazeOffset * size);
        yield return null;
    }

    // ---- eyes ----

    internal Scene Scene => Host!.Scene!;

    internal string SceneName => Host?.Scene?.Name ?? string.Empty;

    internal bool AdOnScreen => Host!.Ads.IsShowingFullScreenAd;

    /// <summary>A root object of the scene by name (active or not), or null.</summary>
    internal SceneObject? Root(string name)
    {
        foreach (SceneObject r in Scene.Roots)
        {
            if (r.Name == name && !r.IsDestroyed)
            {
                return r;
            }
        }
        return null;
    }

    internal bool Shown(string root) => Root(root) is { ActiveInHierarchy: true };

    /// <summary>A button below a root object, by its path ("MainMenu/Play"), or null.</summary>
    internal Button? ButtonAt(string path)
    {
        string[] parts = path.Split('/', 2);
        SceneObject? root = Root(parts[0]);
        SceneObject? o = parts.Length == 1 ? root : root?.FindChild(parts[1]);
        return o?.GetComponent<Button>();
    }

    /// <summary>The buttons a player can press on a shown root object.</summary>
    internal List<Button> ButtonsOn(string root)
    {
        var list = Root(root) is SceneObject r && r.ActiveInHierarchy ? r.GetComponentsInChildren<Button>(includeInactive: false) : new List<Button>();
        list.RemoveAll(b => !b.IsFocusable);
        return list;
    }

    /// <summary>Buttons whose press ends the game: the soak never presses them until it means to stop.</summary>
    internal static bool Quits(Selectable? widget) =>
        widget?.SceneObject is SceneObject o && (o.Name.Contains("Quit", StringComparison.OrdinalIgnoreCase) || o.Parent?.Name.Contains("Quit", StringComparison.OrdinalIgnoreCase) == true);

    internal T Pick<T>(IReadOnlyList<T> from) => from[Rng.Next(from.Count)];
}
