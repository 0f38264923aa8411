using System.Numerics;

namespace Glyphcrawl.Engine.Input;

/// <summary>What an input device reports for one frame: held keys and buttons, pointer, raw axes.</summary>
public sealed class RawInput
{
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>
    /// Keys whose press reached the device for this frame, also those let go again (or let go and pressed
    /// anew) before the frame read them: each counts as a press in this frame.
    /// </summary>
    public HashSet<Key> KeysPressed { get; } = new();

    public HashSet<PadButton> PadHeld { get; } = new();

    /// <summary>Pointer buttons held: 0 primary (left / touch), 1 secondary (right), 2 middle.</summary>
    public bool[] PointerHeld { get; } = new bool[3];

    /// <summary>Pointer position in window pixels, (0, 0) at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement since the last frame in pixels (right and down positive).</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Left gamepad stick, each axis from −1 to 1 (up positive).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Right gamepad stick, each axis from −1 to 1 (up positive).</summary>
    public Vector2 RightStick { get; set; }

    /// <summary>Named axes set directly (scripted input, on-screen joystick); added to the device axes.</summary>
    public Dictionary<string, float> AxisOverrides { get; } = new(StringComparer.Ordinal);

    public void Clear()
    {
        KeysHeld.Clear();
        KeysPressed.Clear();
        PadHeld.Clear();
        Array.Clear(PointerHeld);
        PointerDelta = Vector2.Zero;
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        AxisOverrides.Clear();
    }

    public void CopyFrom(RawInput other)
    {
        // Plain loops over the sets' own enumerators: this runs every frame and must not allocate.
        KeysHeld.Clear();
        foreach (Key k in other.KeysHeld)
        {
            KeysHeld.Add(k);
        }
        KeysPressed.Clear();
        foreach (Key k in other.KeysPressed)
        {
            KeysPressed.Add(k);
        }
        PadHeld.Clear();
        foreach (PadButton b in other.PadHeld)
        {
            PadHeld.Add(b);
        }
        Array.Copy(other.PointerHeld, PointerHeld, PointerHeld.Length);
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        AxisOverrides.Clear();
        foreach ((string k, float v) in other.AxisOverrides)
        {
            AxisOverrides[k] = v;
        }
    }
}

/// <summary>Something that reports the input devices once per frame (window devices, scripted input).</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> with the state for frame <paramref name="frame"/>.</summary>
    void Poll(long frame, RawInput into);
}

/// <summary>
/// Input as behaviours read it: the named axes and buttons ("Mouse X", "Mouse Y", "Horizontal",
/// "Vertical", "Fire1", "Use", "Jump"), keys and pointer buttons, each held / pressed this frame /
/// released this frame.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _current = new();
    private readonly RawInput _previous = new();
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);

    /// <summary>Which keys work the named axes, buttons and a game's own named actions.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Mouse look: degrees-like units per pixel of pointer movement.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    /// <summary>Whether pointer movement feeds "Mouse X" and "Mouse Y" (the window host sets it while the mouse is captured).</summary>
    public bool PointerDrivesLook { get; set; } = true;

    public Vector2 PointerPosition => _current.PointerPosition;

    /// <summary>Screen size in pixels, set by the host (for pointer rays).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Whether the second pair of sideways keys ("HorizontalAlt", the left and right arrows unless rebound) feed "Horizontal"; off when the game turns with them.</summary>
    public bool ArrowKeysStrafe { get; set; } = true;

    /// <summary>True while the pointer is captured for looking: clicks go through the middle of the view.</summary>
    public bool PointerCaptured { get; set; }

    /// <summary>
    /// Whether a click of the free (not captured) pointer presses the collider under it. A game that
    /// takes the first click to capture the pointer turns it off, so that click presses nothing; a
    /// captured pointer always presses through the middle of the view.
    /// </summary>
    public bool FreePointerPressesObjects { get; set; } = true;

    internal void Advance(IInputSource? source, long frame)
    {
        _previous.CopyFrom(_current);
        _current.Clear();
        source?.Poll(frame, _current);
    }

    public bool GetKey(Key key) => _current.KeysHeld.Contains(key);

    public bool GetKeyDown(Key key) => (_current.KeysHeld.Contains(key) && !_previous.KeysHeld.Contains(key)) || _current.KeysPressed.Contains(key);

    public bool GetKeyUp(Key key) => !_current.KeysHeld.Contains(key) && _previous.KeysHeld.Contains(key);

    public bool GetPad(PadButton button) => _current.PadHeld.Contains(button);

    public bool GetPadDown(PadButton button) => _current.PadHeld.Contains(button) && !_previous.PadHeld.Contains(button);

    /// <summary>The left gamepad stick this frame, each axis from −1 to 1 (up positive).</summary>
    public Vector2 LeftStick => _current.LeftStick;

    /// <summary>Pointer movement since the last frame in pixels (right and down positive).</summary>
    public Vector2 PointerDelta => _current.PointerDelta;

    /// <summary>The right gamepad stick this frame, each axis from −1 to 1 (up positive).</summary>
    public Vector2 RightStick => _current.RightStick;

    /// <summary>True when the pointer is at another pixel than in the last frame.</summary>
    public bool PointerMoved => _current.PointerPosition != _previous.PointerPosition;

    public bool GetPointerButton(int button) => button is >= 0 and < 3 && _current.PointerHeld[button];

    public bool GetPointerButtonDown(int button) => button is >= 0 and < 3 && _current.PointerHeld[button] && !_previous.PointerHeld[button];

    public bool GetPointerButtonUp(int button) => button is >= 0 and < 3 && !_current.PointerHeld[button] && _previous.PointerHeld[button];

    /// <summary>
    /// Adds <paramref name="value"/> to the axis <paramref name="name"/> from now until it is set again
    /// (on-screen controls worked with the pointer); 0 takes it away.
    /// </summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = value;

    public bool GetPadButton(PadButton button) => _current.PadHeld.Contains(button);

    public bool GetPadButtonDown(PadButton button) => _current.PadHeld.Contains(button) && !_previous.PadHeld.Contains(button);

    public bool GetPadButtonUp(PadButton button) => !_current.PadHeld.Contains(button) && _previous.PadHeld.Contains(button);

    /// <summary>
    /// A gamepad button that presses whatever lies under the middle of the view, as a primary click with a
    /// captured pointer does; null (the default) binds none.
    /// </summary>
    public PadButton? PressPadButton { get; set; }

    /// <summary>Value of a named axis this frame.</summary>
    public float GetAxis(string name)
    {
        float v = _current.AxisOverrides.TryGetValue(name, out float o) ? o : 0f;
        if (_virtualAxes.TryGetValue(name, out float virtualValue))
        {
            v += virtualValue;
        }
        switch (name)
        {
            case "Horizontal":
                v += KeyAxis(_current, KeyBindings.HorizontalPositive, KeyBindings.HorizontalNegative) + (ArrowKeysStrafe ? KeyAxis(_current, KeyBindings.HorizontalAltPositive, KeyBindings.HorizontalAltNegative) : 0f) + _current.LeftStick.X;
                break;
            case "Vertical":
                v += KeyAxis(_current, KeyBindings.VerticalPositive, KeyBindings.VerticalNegative) + _current.LeftStick.Y;
                break;
            case "Mouse X":
                v += (PointerDrivesLook ? _current.PointerDelta.X * MouseAxisScale : 0f) + _current.RightStick.X;
                break;
            case "Mouse Y":
                v += (PointerDrivesLook ? -_current.PointerDelta.Y * MouseAxisScale : 0f) + _current.RightStick.Y;
                break;
            default:
                break;
        }
        return name is "Horizontal" or "Vertical" ? Math.Clamp(v, -1f, 1f) : v;
    }

    /// <summary>A named button held this frame.</summary>
    public bool GetButton(string name) => ButtonHeld(_current, name);

    /// <summary>A named button that went down this frame.</summary>
    public bool GetButtonDown(string name) => ButtonHeld(_current, name) && !ButtonHeld(_previous, name);

    /// <summary>A named button that went up this frame.</summary>
    public bool GetButtonUp(string name) => !ButtonHeld(_current, name) && ButtonHeld(_previous, name);

    /// <summary>A key bound to <paramref name="name"/> is held this frame (the keyboard only: no pointer or gamepad button).</summary>
    public bool GetBinding(string name) => Bindings.AnyHeld(_current.KeysHeld, name);

    /// <summary>A key bound to <paramref name="name"/> went down this frame, the others bound to it not held before.</summary>
    public bool GetBindingDown(string name) =>
        (Bindings.AnyHeld(_current.KeysHeld, name) && !Bindings.AnyHeld(_previous.KeysHeld, name)) || Bindings.AnyHeld(_current.KeysPressed, name);

    /// <summary>A key bound to <paramref name="name"/> was let go this frame and none is held now.</summary>
    public bool GetBindingUp(string name) => !Bindings.AnyHeld(_current.KeysHeld, name) && Bindings.AnyHeld(_previous.KeysHeld, name);

    private float KeyAxis(RawInput s, string plus, string minus) =>
        (Bindings.AnyHeld(s.KeysHeld, plus) ? 1f : 0f) - (Bindings.AnyHeld(s.KeysHeld, minus) ? 1f : 0f);

    private bool ButtonHeld(RawInput s, string name) => Bindings.AnyHeld(s.KeysHeld, name) || name switch
    {
        "Fire1" => s.PointerHeld[0] || s.PadHeld.Contains(PadButton.South),
        "Fire2" => s.PointerHeld[1] || s.PadHeld.Contains(PadButton.East),
        "Use" => s.PadHeld.Contains(PadButton.West),
        "Jump" => s.PadHeld.Contains(PadButton.North),
        "Cancel" => s.PadHeld.Contains(PadButton.Start),
        _ => false,
    };
}

/// <summary>
/// Scripted input for headless runs and tests: per frame, the keys, pointer buttons and axes to hold.
/// Anything not set for a frame is released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<long, Action<RawInput>> _frames = new();

    /// <summary>State held every frame until changed (for tests that set input between steps).</summary>
    public RawInput Held { get; } = new();

    /// <summary>Adds what frame <paramref name="frame"/> reports (on top of <see cref="Held"/>).</summary>
    public ScriptedInput At(long frame, Action<RawInput> set)
    {
        if (_frames.TryGetValue(frame, out Action<RawInput>? prev))
        {
            _frames[frame] = r =>
            {
                prev(r);
                set(r);
            };
        }
        else
        {
            _frames[frame] = set;
        }
        return this;
    }

    public void Poll(long frame, RawInput into)
    {
        into.CopyFrom(Held);
        if (_frames.TryGetValue(frame, out Action<RawInput>? set))
        {
            set(into);
        }
    }
}
