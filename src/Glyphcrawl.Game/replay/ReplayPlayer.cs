using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// The replay facility's controller in the game scene. Created with the scene, it puts the game into
/// recording; whenever the mode is anything else it steps every registered record once per frame and
/// keeps the position slider in step with them. It owns the viewer's controls: pause, play, replay
/// from the start, leave, seek with the slider, and the viewing cameras (see the cameras' part).
///
/// It also keeps the shared timeline: one moment per frame in which records captured, and the window of
/// the newest <see cref="max_lenght"/> moments that playback runs over. Records of objects that are gone
/// are dropped once their last frame has left the window, and their frames are kept for new records.
/// </summary>
public sealed partial class ReplayPlayer : Behaviour
{
    public List<ReplayRecord> replay_records = new();
    public int max_lenght = 100;
    public bool slider_controlling;
    public Slider? slider;

    private long _moments;
    private long _lastMomentFrame = -1;
    private bool _holding;
    private readonly Stack<Frame> _spareFrames = new();

    /// <summary>Frames in the shared window now: what playback runs over, and the slider's maximum.</summary>
    public int Lenght => (int)Math.Min(_moments, Math.Max(1, max_lenght));

    /// <summary>Moments captured since the scene started.</summary>
    public long Moments => _moments;

    // Creation with the scene, not the template: the mode changes when the object joins a running scene.
    protected override void OnLoad()
    {
        Game.Game_Mode = Game_Modes.RECORD;
        slider_controlling = false;
    }

    protected override void OnFrame()
    {
        if (Game.Game_Mode != Game_Modes.RECORD)
        {
            // Live play keeps its keys: the viewer's act only while a replay is up, and not under a modal screen (the pause panel).
            if (Host!.Widgets.ActiveScreen is not { Modal: true })
            {
                CameraKeys();
            }
            StepRecords();
        }
        if (Game.Game_Mode == Game_Modes.REPLAY)
        {
            Game.Game_Mode = Game_Modes.PLAY;
        }
        if (Game.Game_Mode == Game_Modes.Exit)
        {
            Game.Game_Mode = Game_Modes.RECORD;
            Time.TimeScale = 1f;
        }
        if (Game.Game_Mode == Game_Modes.RECORD)
        {
            if (_holding)
            {
                ReleaseAll();
            }
            DropGoneRecords();
        }
    }

    private void StepRecords()
    {
        // Records register while the list is stepped (objects that join meanwhile): step those known now.
        int count = replay_records.Count;
        for (int i = 0; i < count && i < replay_records.Count; i++)
        {
            ReplayRecord rec = replay_records[i];
            if (slider != null)
            {
                if (slider_controlling)
                {
                    rec.frame_index = (int)Math.Round(slider.Value, MidpointRounding.ToEven);
                }
                else
                {
                    slider.Value = rec.frame_index;
                    slider.SetMax(rec.Span);
                }
            }
            if (Game.Game_Mode == Game_Modes.REPLAY)
            {
                rec.frame_index = -1;
            }
            if (Game.Game_Mode == Game_Modes.Exit)
            {
                rec.frame_index = rec.Span - 2;
            }
            rec.Play();
        }
    }

    /// <summary>Registers a record. One that joins while a replay plays starts at the others' position, so it shows the same moment.</summary>
    public void Ekle(ReplayRecord rec)
    {
        if (Game.Game_Mode != Game_Modes.RECORD && replay_records.Count > 0)
        {
            rec.frame_index = replay_records[^1].frame_index;
        }
        replay_records.Add(rec);
    }

    public void Pause()
    {
        Game.Game_Mode = Game_Modes.PAUSE;
        Time.TimeScale = 0f;
    }

    public void Play()
    {
        Game.Game_Mode = Game_Modes.PLAY;
        Time.TimeScale = 1f;
    }

    /// <summary>Plays the recording from its oldest frame, at time scale 1.</summary>
    public void Replay()
    {
        Game.Game_Mode = Game_Modes.REPLAY;
        Time.TimeScale = 1f;
    }

    /// <summary>Leaves the replay: the next frame puts every object back on its newest frame and records again.</summary>
    public void Exit() => Game.Game_Mode = Game_Modes.Exit;

    public void Click_Slider() => slider_controlling = true;

    public void Slider_Break()
    {
        slider_controlling = false;
        Game.Game_Mode = Game_Modes.PLAY;
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Pauses on the frame <paramref name="frames"/> away from the one shown (the viewer's step and seek
    /// keys), staying within the window. Nothing happens during live play.
    /// </summary>
    public void Seek(int frames)
    {
        if (Game.Game_Mode == Game_Modes.RECORD)
        {
            return;
        }
        Pause();
        foreach (ReplayRecord rec in replay_records)
        {
            int span = rec.Span;
            int from = rec.frame_index < 0 ? span - 1 : rec.frame_index;
            rec.frame_index = Math.Clamp(from + frames, 0, Math.Max(0, span - 1));
        }
    }

    /// <summary>The playback position shown now (the last record's, as the slider shows it), or -1.</summary>
    public int Position => replay_records.Count > 0 ? replay_records[^1].frame_index : -1;

    /// <summary>The moment of the shared timeline that records capturing in frame <paramref name="frame"/> stamp their frames with.</summary>
    internal long NoteMoment(long frame)
    {
        if (frame != _lastMomentFrame)
        {
            _lastMomentFrame = frame;
            _moments++;
        }
        return _moments - 1;
    }

    /// <summary>The moment at <paramref name="position"/> of the window.</summary>
    internal long MomentAt(int position) => _moments - Lenght + position;

    internal void NoteHeld() => _holding = true;

    internal Frame? TakeSpareFrame() => _spareFrames.Count > 0 ? _spareFrames.Pop() : null;

    private void ReleaseAll()
    {
        _holding = false;
        foreach (ReplayRecord rec in replay_records)
        {
            rec.Release();
        }
    }

    private void DropGoneRecords()
    {
        long windowStart = _moments - Lenght;
        for (int i = replay_records.Count - 1; i >= 0; i--)
        {
            ReplayRecord rec = replay_records[i];
            if (rec.SceneObject.IsDestroyed && rec.NewestMoment < windowStart)
            {
                rec.Discard(_spareFrames);
                replay_records.RemoveAt(i);
            }
        }
    }
}
