using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.UI;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// The game screen's pointer and keys: a click on a button presses it (the engine's widgets do that); a
/// click elsewhere captures the pointer for looking (clicks then strike through the middle of the view);
/// Escape pauses and resumes.
/// The pointer turns the view only while it is captured, so a free cursor can reach the buttons; it is
/// freed while a panel with buttons is up (the trader's shop, the end-of-run screens). The click that
/// captures the pointer strikes nothing; Resume captures it again.
/// </summary>
public sealed class ScreenControls : Behaviour
{
    public PlayerScript? Player;
    public SceneObject? PausePanel;

    /// <summary>A screen opened from the pause panel (the options), closed too when play resumes.</summary>
    public SceneObject? OptionsPanel;

    /// <summary>Further screens opened from the pause panel (the help, the key table), closed too when play resumes.</summary>
    public List<SceneObject> MorePanels = new();

    /// <summary>The on-screen controls: a press on their joystick pad works the pad and captures nothing.</summary>
    public OnScreenControls? Pads;

    public bool Paused { get; private set; }

    /// <summary>The won run's replay was playing when the game paused: the pause holds it, and Resume lets it play on.</summary>
    private bool _replayHeld;

    /// <summary>Whether a click in the view captures the pointer for looking (off in the keyboard-turning scheme).</summary>
    public bool MouseLook { get; set; } = true;

    protected override void OnStart()
    {
        // With mouse look a free pointer clicks buttons or captures itself: it strikes nothing.
        Input.FreePointerPressesObjects = !MouseLook;
        Input.PointerDrivesLook = Input.PointerCaptured;
        // A continue leaves the game standing still: the pause panel says how to play on.
        if (Player != null)
        {
            Player.Continued += Pause;
        }
    }

    protected override void OnFrame()
    {
        // Escape on a panel with a way back (the options over the pause panel) is that panel's. An ended
        // run has no pause of its own, only its replay has (the pause holds it).
        if (Input.GetButtonDown("Cancel") && !Host!.Widgets.BackTaken && (Paused || !RunIsOver || ReplayShown != null))
        {
            if (Paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        // The end-of-run screens and the trader's shop need the pointer back for their buttons.
        if (Input.PointerCaptured && (!MouseLook || Time.TimeScale <= 0 || Player?.BGWIN is { ActiveSelf: true } || ShopShown))
        {
            Input.PointerCaptured = false;
        }
        Input.PointerDrivesLook = Input.PointerCaptured;
        // Without mouse look (keyboard turning) the free pointer is the hand: its click strikes what is under it.
        Input.FreePointerPressesObjects = !MouseLook;
        // A press on a button is the button's (the widgets click it on release); elsewhere it captures the pointer.
        if (!Input.GetPointerButtonDown(0) || Host!.Widgets.PointerTookPress)
        {
            return;
        }
        Vector2 screen = Input.ScreenSize;
        Vector2 at = screen.X > 0 && screen.Y > 0 ? Input.PointerPosition / screen : Vector2.Zero;
        if (!Input.PointerCaptured && Pads?.PadAt(at) != null)
        {
            return;
        }
        if (MouseLook && !Paused && Time.TimeScale > 0 && !OnSlider(at))
        {
            Capture();
        }
    }

    /// <summary>Captures the pointer for looking; from the next frame on, clicks strike through the middle of the view.</summary>
    private void Capture()
    {
        Input.PointerCaptured = true;
        Input.PointerDrivesLook = true;
    }

    /// <summary>A click on a slider is the slider's own (the replay's position), not a click to look round.</summary>
    private bool OnSlider(Vector2 at)
    {
        foreach (Widget w in Scene.Registered<Widget>())
        {
            if (w is Slider s && s.Visible && Replay.ReplayViewer.OnSlider(s, at))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The game-over or the win screen is up.</summary>
    private bool RunIsOver => Player?.BGGAMEOVER is { ActiveSelf: true } || Player?.BGWIN is { ActiveSelf: true };

    /// <summary>The replay player while a replay is up (the mode is anything but recording), else null.</summary>
    private Replay.ReplayPlayer? ReplayShown =>
        Replay.Game.Game_Mode != Replay.Game_Modes.RECORD ? Player?.Record?.GetComponent<Replay.ReplayPlayer>() : null;

    /// <summary>The trader's shop panel is up (every trader opens the same one).</summary>
    private bool ShopShown => Player?.TraderGO?.GetComponent<TraderScript>()?.Trader is { ActiveInHierarchy: true };

    public void Pause()
    {
        Paused = true;
        Input.PointerCaptured = false;
        // A replay plays frame by frame whatever the time scale: the pause must hold it as it holds the game.
        Replay.ReplayPlayer? replay = ReplayShown;
        _replayHeld = replay != null && Replay.Game.Game_Mode is Replay.Game_Modes.PLAY or Replay.Game_Modes.REPLAY;
        if (_replayHeld)
        {
            replay!.Pause();
        }
        if (Player != null)
        {
            Player.PauseGame();
            Player.PlayMENUAudio();
        }
        else
        {
            Time.TimeScale = 0f;
        }
        PausePanel?.SetActive(true);
    }

    /// <summary>Back to the game, with the pointer captured for looking again (unless mouse look is off or a panel with buttons is up).</summary>
    public void Resume()
    {
        Paused = false;
        PausePanel?.SetActive(false);
        OptionsPanel?.SetActive(false);
        foreach (SceneObject panel in MorePanels)
        {
            panel.SetActive(false);
        }
        if (Player != null)
        {
            Player.ResumeGame();
            Player.PlayMENUAudio();
        }
        else
        {
            Time.TimeScale = 1f;
        }
        if (ReplayShown is Replay.ReplayPlayer replay && Replay.Game.Game_Mode == Replay.Game_Modes.PAUSE)
        {
            // Resumed, a replay plays on if the pause held it, and stays paused (and the world still) if the player had paused it.
            if (_replayHeld)
            {
                replay.Play();
            }
            else
            {
                Time.TimeScale = 0f;
            }
        }
        _replayHeld = false;
        if (MouseLook && !ShopShown && Player?.BGWIN is not { ActiveSelf: true } && Player?.BGGAMEOVER is not { ActiveSelf: true })
        {
            Capture();
        }
    }

    protected override void OnDestroyed()
    {
        if (Host != null)
        {
            Host.Input.PointerCaptured = false;
            Host.Input.PointerDrivesLook = true;
            Host.Input.FreePointerPressesObjects = true;
        }
    }
}
