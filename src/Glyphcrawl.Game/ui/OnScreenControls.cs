using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The control schemes' on-screen controls on the desktop. The scheme objects stay active as the options
/// set them, but their pictures are drawn only while the player works them with the pointer as a finger:
/// a press on the joystick pad of the active scheme (with the pointer free) shows the pad, and dragging
/// walks like the stick. While the keyboard, mouse look or a gamepad play, nothing of them is drawn.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    public PlayerScript? Player;

    /// <summary>What holds the schemes' pictures where there is no player behaviour (the tutorial); else the player's <c>CONTROL</c>.</summary>
    public SceneObject? Controls;

    /// <summary>The joystick pads of the schemes that have one (each an image, with its knob as a child named "Knob").</summary>
    public List<SceneObject> Pads = new();

    private Widget? _pad;
    private Widget? _knob;
    private Vector2 _knobRest;

    /// <summary>True while the pointer holds the joystick pad.</summary>
    public bool FingerDown => _pad != null;

    protected override void OnStart() => HideAll();

    protected override void OnFrame()
    {
        if (_pad == null && Input.GetPointerButtonDown(0) && !Input.PointerCaptured && Time.TimeScale > 0)
        {
            _pad = PadAt(PointerFraction());
            if (_pad != null)
            {
                _knob = FindKnob(_pad.SceneObject);
                _knobRest = _knob?.Position ?? Vector2.Zero;
                SetShown(_pad.SceneObject, true);
            }
        }
        if (_pad == null)
        {
            return;
        }
        if (!Input.GetPointerButton(0) || !_pad.SceneObject.ActiveInHierarchy || Input.PointerCaptured)
        {
            Release();
            return;
        }
        Vector2 half = _pad.Size * 0.5f;
        Vector2 offset = (PointerFraction() - (_pad.Position + half)) / half;
        if (offset.LengthSquared() > 1f)
        {
            offset = Vector2.Normalize(offset);
        }
        // Screen y grows downwards; forward is up the pad.
        Input.SetVirtualAxis("Horizontal", offset.X);
        Input.SetVirtualAxis("Vertical", -offset.Y);
        if (_knob != null)
        {
            _knob.Position = _pad.Position + half + offset * half - _knob.Size * 0.5f;
        }
    }

    /// <summary>The joystick pad of an active scheme under <paramref name="at"/> (screen fractions), or null.</summary>
    public Widget? PadAt(Vector2 at)
    {
        foreach (SceneObject pad in Pads)
        {
            if (pad.ActiveInHierarchy && pad.GetComponent<ImageWidget>() is ImageWidget w && w.Contains(at))
            {
                return w;
            }
        }
        return null;
    }

    private void Release()
    {
        Input.SetVirtualAxis("Horizontal", 0f);
        Input.SetVirtualAxis("Vertical", 0f);
        if (_knob != null)
        {
            _knob.Position = _knobRest;
        }
        _pad = null;
        _knob = null;
        HideAll();
    }

    private Vector2 PointerFraction()
    {
        Vector2 screen = Input.ScreenSize;
        return screen.X > 0 && screen.Y > 0 ? Input.PointerPosition / screen : Vector2.Zero;
    }

    private static Widget? FindKnob(SceneObject pad) => pad.FindChild("Knob")?.GetComponent<Widget>();

    private void HideAll()
    {
        if ((Player?.CONTROL ?? Controls) is SceneObject control)
        {
            SetShown(control, false);
        }
    }

    private static void SetShown(SceneObject root, bool on)
    {
        foreach (Widget w in root.GetComponentsInChildren<Widget>(includeInactive: true))
        {
            w.Enabled = on;
        }
    }

    protected override void OnDestroyed()
    {
        if (Host != null && _pad != null)
        {
            Host.Input.SetVirtualAxis("Horizontal", 0f);
            Host.Input.SetVirtualAxis("Vertical", 0f);
        }
    }
}
