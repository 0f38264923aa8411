using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The autopilot's hands on the controls: what it asks for is added to the devices' own input when the
/// engine reads the input for a frame, as a player's stick, mouse, keys and button would be.
/// </summary>
public sealed class AutopilotInput : IInputSource
{
    public AutopilotInput(IInputSource? devices = null) => Devices = devices;

    /// <summary>The real devices (window input, a test's scripted input), read first.</summary>
    public IInputSource? Devices { get; }

    /// <summary>Forward and back, −1 to 1 ("Vertical").</summary>
    public float Walk { get; set; }

    /// <summary>Sideways, −1 to 1 ("Horizontal").</summary>
    public float Strafe { get; set; }

    /// <summary>Look axes for the next frame ("Mouse X", "Mouse Y"); taken once, like one frame of mouse movement.</summary>
    public float LookX { get; set; }

    public float LookY { get; set; }

    /// <summary>Holds the primary pointer button in the next frame.</summary>
    public bool Fire { get; set; }

    /// <summary>Holds the jump key in the next frame.</summary>
    public bool Jump { get; set; }

    /// <summary>Where the free pointer is, in screen pixels; null leaves it where the devices put it.</summary>
    public Vector2? PointerAt { get; set; }

    /// <summary>
    /// The host whose screen it watches, set when the autopilot starts: a full-screen ad holds the game,
    /// and with it the autopilot's own behaviour, so the hands close the ad by themselves.
    /// </summary>
    public EngineHost? Host { get; set; }

    public void Poll(long frame, RawInput into)
    {
        Devices?.Poll(frame, into);
        if (Host != null && Host.Ads.IsShowingFullScreenAd)
        {
            // The hands leave the stick and the keys for the mouse.
            Release();
            CloseAd(frame, into);
            return;
        }
        Add(into, "Vertical", Walk);
        Add(into, "Horizontal", Strafe);
        Add(into, "Mouse X", LookX);
        Add(into, "Mouse Y", LookY);
        LookX = 0f;
        LookY = 0f;
        if (PointerAt is Vector2 at)
        {
            into.PointerPosition = at;
        }
        if (Fire)
        {
            into.PointerHeld[0] = true;
        }
        if (Jump)
        {
            into.KeysHeld.Add(Key.Space);
        }
    }

    /// <summary>
    /// Clicks the ad's close control once it shows, as a player does; not its skip control, so that a
    /// rewarded ad runs until it has paid out.
    /// </summary>
    private void CloseAd(long frame, RawInput into)
    {
        IReadOnlyList<OverlayLayer> layers = Host!.Overlay.Layers;
        for (int l = 0; l < layers.Count; l++)
        {
            IReadOnlyList<OverlayItem> items = layers[l].Items;
            for (int i = 0; i < items.Count; i++)
            {
                OverlayItem item = items[i];
                if (item.Shape == OverlayShape.Text && item.Text.StartsWith(AdCloseCaption, StringComparison.Ordinal))
                {
                    into.PointerPosition = (item.Position + item.Size * 0.5f) * Host.Input.ScreenSize;
                    // Down one frame, up the next: a click is a press.
                    into.PointerHeld[0] = frame % 2 == 0;
                    return;
                }
            }
        }
    }

    /// <summary>The caption of a full-screen ad's close control.</summary>
    private const string AdCloseCaption = "Close";

    /// <summary>Lets go of everything.</summary>
    public void Release()
    {
        Walk = 0f;
        Strafe = 0f;
        LookX = 0f;
        LookY = 0f;
        Fire = false;
        Jump = false;
    }

    private static void Add(RawInput into, string axis, float value)
    {
        if (value != 0f)
        {
            into.AxisOverrides[axis] = (into.AxisOverrides.TryGetValue(axis, out float v) ? v : 0f) + value;
        }
    }
}
