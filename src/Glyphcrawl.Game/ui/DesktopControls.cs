using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// What the three control schemes mean at a desktop, read from the stored scheme keys every frame (the
/// turning keys are the left and right arrows unless the player has given them others):
/// <list type="bullet">
/// <item>"Joystick" (the first-launch default), keys and mouse: the mouse looks once a click in the view
/// has captured it, and the left and right arrow keys turn;</item>
/// <item>"Touch", mouse look: the mouse looks, and every walking key steps (the arrows sideways too);</item>
/// <item>"Mixed", keyboard turning: the left and right arrows turn, the mouse stays free (a click strikes
/// what is under the cursor) and never turns the view.</item>
/// </list>
/// W, S, A, D and the gamepad's sticks work alike in all three.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Degrees a second that a held arrow key turns.</summary>
    public float TurnSpeed = 120f;

    public FirstPersonController? Controller;
    public ScreenControls? Screen;

    /// <summary>The arrows turn in this scheme.</summary>
    public bool KeysTurn { get; private set; }

    /// <summary>The mouse looks in this scheme.</summary>
    public bool MouseLooks { get; private set; } = true;

    protected override void OnStart() => Controller ??= Scene.FindComponent<FirstPersonController>();

    protected override void OnFrame()
    {
        bool touch = Settings.GetInt(SettingsKeys.Touch, 0) == 1;
        bool mixed = Settings.GetInt(SettingsKeys.Mixed, 0) == 1;
        KeysTurn = !touch;
        MouseLooks = !mixed;
        Input.ArrowKeysStrafe = !KeysTurn;
        if (Screen != null)
        {
            Screen.MouseLook = MouseLooks;
        }
        if (!KeysTurn || Controller is not { InputEnabled: true, IsActiveAndEnabled: true })
        {
            return;
        }
        float turn = (Input.GetBinding(KeyBindings.HorizontalAltPositive) ? 1f : 0f) - (Input.GetBinding(KeyBindings.HorizontalAltNegative) ? 1f : 0f);
        if (turn != 0f && Time.DeltaTime > 0f && Controller.LookSensitivityX > 0f)
        {
            // Look takes axis units that it multiplies by the sensitivity; a key turns at the same speed whatever the sensitivity.
            Controller.Look(turn * TurnSpeed * Time.DeltaTime / Controller.LookSensitivityX, 0f);
        }
    }

    protected override void OnDestroyed()
    {
        if (Host != null)
        {
            Host.Input.ArrowKeysStrafe = true;
        }
    }
}
