using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// The replay viewer's bar on the win screen: shown while a replay is up or the win screen is. The
/// position slider is dragged with the mouse (pressed, it holds the replay on the frame under the
/// pointer; released, play goes on from there). Keys: K or Space pause and play, J and L step back and
/// forward one frame (held, they scrub; with Shift, one second), Backspace plays from the start. On a
/// gamepad: A pauses and plays, the shoulders step and scrub, Back plays from the start, Y changes the
/// camera. The replay player's own keys change, zoom and turn the camera. The free camera flies only
/// while it is the view; the first time it is, it starts where the player's camera is.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    /// <summary>How long a step key is held before it scrubs, in seconds.</summary>
    public const float ScrubDelay = 0.35f;

    /// <summary>Frames per step of a scrub.</summary>
    public const int ScrubFrames = 2;

    public ReplayPlayer? Player;
    public SceneObject? Bar;
    public SceneObject? Win;
    public Slider? Slider;
    public TextLabel? TimeLabel;
    public Button? CameraButton;
    public Button? PanelButton;
    public Camera? PlayerCamera;
    public Camera? FreeCamera;
    public SceneObject? FreeBase;
    public Behaviour? FreeFly;

    /// <summary>Frames per second of the recording, for the time shown.</summary>
    public float FrameRate = 60f;

    /// <summary>Names of the cameras in the replay player's list, for the camera button, in English and in Russian.</summary>
    public List<string> CameraNames = new();
    public List<string> CameraNamesRUS = new();

    private bool _dragging;
    private float _backHeld;
    private float _forwardHeld;
    private bool _freePlaced;
    private bool _panelHidden;
    private List<Widget>? _panelWidgets;
    private string[] _times = Array.Empty<string>();
    private int _timesTotal = -1;
    private int _shownTenths = -1;
    private int _shownCamera = -1;
    private bool _shownRussian;

    protected override void OnFrame()
    {
        bool shown = Game.Game_Mode != Game_Modes.RECORD || Win is { ActiveSelf: true };
        if (Bar != null && Bar.ActiveSelf != shown)
        {
            Bar.SetActive(shown);
        }
        if (!shown || Player == null)
        {
            EndDrag();
            return;
        }
        // A modal screen over the replay (the pause panel, the options) has the keys and the pointer.
        if (Game.Game_Mode != Game_Modes.RECORD && Host!.Widgets.ActiveScreen is not { Modal: true })
        {
            Drag();
            Keys();
        }
        else
        {
            EndDrag();
        }
        FollowCameras();
        ShowTime();
        ShowCamera();
    }

    /// <summary>Pauses a playing replay and plays a paused one; at the end of the history, play starts again from the oldest frame.</summary>
    public void TogglePause()
    {
        if (Game.Game_Mode == Game_Modes.PAUSE)
        {
            PlayOrRestart();
        }
        else
        {
            Player?.Pause();
        }
    }

    /// <summary>Plays on; a replay paused at its newest frame starts again from the oldest.</summary>
    public void PlayOrRestart()
    {
        if (Player == null)
        {
            return;
        }
        int span = Player.Lenght;
        if (Game.Game_Mode == Game_Modes.PAUSE && Player.Position >= span - 1)
        {
            Player.Replay();
        }
        else
        {
            Player.Play();
        }
    }

    /// <summary>Hides the win screen's panel so the whole replay can be seen, or shows it again.</summary>
    public void TogglePanel()
    {
        _panelWidgets ??= Win?.GetComponentsInChildren<Widget>() ?? new List<Widget>();
        _panelHidden = !_panelHidden;
        foreach (Widget w in _panelWidgets)
        {
            w.Enabled = !_panelHidden;
        }
        ShowPanelLabel();
    }

    private void Drag()
    {
        if (Slider == null)
        {
            return;
        }
        Vector2 screen = Input.ScreenSize;
        Vector2 at = screen.X > 0 && screen.Y > 0 ? Input.PointerPosition / screen : Vector2.Zero;
        if (!_dragging && Input.GetPointerButtonDown(0) && !Input.PointerCaptured && Slider.Visible && OnSlider(Slider, at))
        {
            _dragging = true;
            Player!.Click_Slider();
        }
        if (!_dragging)
        {
            return;
        }
        if (Input.GetPointerButton(0))
        {
            Slider.Value = Slider.ValueAt(at);
        }
        else
        {
            _dragging = false;
            Player!.Slider_Break();
        }
    }

    /// <summary>The slider's rectangle, a little taller than drawn so that a thin bar is easy to catch.</summary>
    public static bool OnSlider(Slider s, Vector2 at) =>
        at.X >= s.Position.X && at.X <= s.Position.X + s.Size.X && at.Y >= s.Position.Y - 0.015f && at.Y <= s.Position.Y + s.Size.Y + 0.015f;

    private void EndDrag()
    {
        if (_dragging)
        {
            _dragging = false;
            Player?.Slider_Break();
        }
    }

    private void Keys()
    {
        ReplayPlayer p = Player!;
        if (Input.GetKeyDown(Key.K) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(PadButton.South))
        {
            TogglePause();
        }
        if (Input.GetKeyDown(Key.Backspace) || Input.GetPadButtonDown(PadButton.Select))
        {
            p.Replay();
        }
        if (Input.GetPadButtonDown(PadButton.North))
        {
            p.Camera_Change();
        }
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        int step = shift ? (int)MathF.Round(FrameRate) : 1;
        StepKey(Input.GetKey(Key.J) || Input.GetPadButton(PadButton.LeftShoulder), Input.GetKeyDown(Key.J) || Input.GetPadButtonDown(PadButton.LeftShoulder), -step, ref _backHeld);
        StepKey(Input.GetKey(Key.L) || Input.GetPadButton(PadButton.RightShoulder), Input.GetKeyDown(Key.L) || Input.GetPadButtonDown(PadButton.RightShoulder), step, ref _forwardHeld);
    }

    // A press steps once; held past the delay, the key scrubs a few frames every frame.
    private void StepKey(bool held, bool pressed, int step, ref float heldFor)
    {
        if (!held)
        {
            heldFor = 0f;
            return;
        }
        if (pressed)
        {
            heldFor = 0f;
            Player!.Seek(step);
            return;
        }
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor >= ScrubDelay)
        {
            Player!.Seek(Math.Sign(step) * Math.Max(ScrubFrames, Math.Abs(step)));
        }
    }

    private void FollowCameras()
    {
        if (FreeCamera == null)
        {
            return;
        }
        bool free = FreeCamera.Enabled;
        if (FreeFly != null && FreeFly.Enabled != free)
        {
            FreeFly.Enabled = free;
        }
        if (!free || _freePlaced)
        {
            return;
        }
        _freePlaced = true;
        if (PlayerCamera != null && FreeBase != null)
        {
            // Start a little behind and above the player's view, looking the same way.
            Transform from = PlayerCamera.Transform;
            Vector3 f = from.Forward;
            Vector3 flat = new Vector3(f.X, 0f, f.Z);
            flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            FreeBase.Transform.Position = from.Position - flat * 2.5f + new Vector3(0f, 1.2f, 0f);
            FreeBase.Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
            if (FreeFly != null)
            {
                FreeFly.Transform.LocalPosition = Vector3.Zero;
            }
            CopyPasses(PlayerCamera.SceneObject, FreeCamera.SceneObject);
        }
    }

    /// <summary>The free camera draws through the same character pass as the player's.</summary>
    private static void CopyPasses(SceneObject from, SceneObject to)
    {
        foreach (Component c in from.Components)
        {
            if (c is not Behaviour b || !b.IsRenderPass)
            {
                continue;
            }
            foreach (Component d in to.Components)
            {
                if (d.GetType() == b.GetType() && d is Behaviour target)
                {
                    target.Enabled = b.Enabled;
                    break;
                }
            }
        }
    }

    private void ShowTime()
    {
        if (TimeLabel == null || Player == null)
        {
            return;
        }
        int total = Tenths(Player.Lenght);
        if (total != _timesTotal)
        {
            // One label per tenth of a second, made once per length: the running replay builds no text.
            _timesTotal = total;
            _times = new string[total + 1];
            _shownTenths = -1;
        }
        int tenths = Math.Clamp(Tenths(Player.Position + 1), 0, total);
        if (tenths == _shownTenths)
        {
            return;
        }
        _shownTenths = tenths;
        TimeLabel.Text = _times[tenths] ??= $"{tenths / 10}.{tenths % 10} / {total / 10}.{total % 10} s";
    }

    private int Tenths(int frames) => FrameRate > 0 ? (int)(frames * 10L / (long)MathF.Round(FrameRate)) : 0;

    private bool Russian => UI.CaptionLanguage.RussianOnly(Settings);

    private void ShowPanelLabel()
    {
        if (PanelButton != null)
        {
            bool ru = Russian;
            PanelButton.Label = _panelHidden ? (ru ? "Показать панель" : "Show panel") : (ru ? "Скрыть панель" : "Hide panel");
        }
    }

    private void ShowCamera()
    {
        bool ru = Russian;
        if (ru != _shownRussian)
        {
            _shownRussian = ru;
            _shownCamera = -1;
            ShowPanelLabel();
        }
        if (CameraButton == null || Player == null || Player.camera_index == _shownCamera)
        {
            return;
        }
        _shownCamera = Player.camera_index;
        List<string> names = ru && CameraNamesRUS.Count == CameraNames.Count ? CameraNamesRUS : CameraNames;
        string name = _shownCamera >= 0 && _shownCamera < names.Count ? names[_shownCamera] : (ru ? "камера" : "camera");
        CameraButton.Label = ru ? $"Вид: {name} (V)" : $"View: {name} (V)";
    }
}
