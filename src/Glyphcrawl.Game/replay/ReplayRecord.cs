using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// The replay's recorder of one object. While the game records, it captures the object's world position,
/// world rotation, local scale and its animator's parameters (triggers skipped) into a rolling history
/// of the newest <see cref="max_lenght"/> frames; when the replay player steps it, it puts the object
/// back into one of them.
///
/// Every frame is stamped with a moment of the replay player's shared timeline, and the playback position
/// (<see cref="frame_index"/>) is a position on that timeline: position i shows, on every record, what
/// was captured at the same moment. A record that has no frame for a moment (its object was not there
/// yet, or no longer) leaves its object hidden until it has one. While a replay plays, the object's own
/// behaviours and its rigid body are held (see the hold below), so the game's rules are not played again.
/// </summary>
public sealed partial class ReplayRecord : Behaviour
{
    public ReplayPlayer? oynatici;
    public Animator? animasyon;
    public FrameHistory? frames;
    public List<AnimationRecord>? animasyon_records;
    public int max_lenght = 100;
    public int lenght;
    public int frame_index = -1;

    /// <summary>Whether playback holds the behaviours of the object and its parts (off for a camera: its passes keep drawing).</summary>
    public bool hold_behaviours = true;

    /// <summary>Moments counted by a record that has no replay player (its own timeline).</summary>
    private long _ownMoments;

    /// <summary>Set by <see cref="Get_Frame"/> when the playback ran past the newest frame.</summary>
    private bool _ranOut;

    public int Lenght => lenght;

    /// <summary>The length of the timeline the playback position runs on: the replay player's, or this record's own history without one.</summary>
    public int Span => oynatici?.Lenght ?? lenght;

    /// <summary>The moment of the newest frame held, or -1.</summary>
    public long NewestMoment => lenght > 0 ? frames![lenght - 1].Moment : -1;

    public void SetFrame(int value) => frame_index = value;

    public int GetFrame() => frame_index;

    protected override void OnStart()
    {
        oynatici ??= Scene.FindComponent<ReplayPlayer>();
        animasyon ??= GetComponent<Animator>();
        if (oynatici != null)
        {
            oynatici.Ekle(this);
            max_lenght = oynatici.max_lenght;
        }
        if (max_lenght < 1)
        {
            Log.Warning($"Replay history of '{SceneObject.Name}' was given a length of {max_lenght}; it keeps 1 frame");
            max_lenght = 1;
        }
        frames = new FrameHistory(max_lenght);
    }

    // After every behaviour and timed sequence of the frame, so that a frame holds the pose that is drawn.
    protected override void OnAfterFrame()
    {
        if (Game.Game_Mode == Game_Modes.RECORD && frames != null)
        {
            Capture();
        }
    }

    private void Capture()
    {
        Transform t = Transform;
        Frame frm = TakeFrame(t.Position, t.Rotation, t.LocalScale);
        animasyon_records = frm.Animation_Records;
        Animator? a = animasyon;
        if (a != null)
        {
            for (int i = 0; i < a.ParameterCount; i++)
            {
                AnimatorParameter p = a.GetParameter(i);
                switch (p.Type)
                {
                    case AnimatorParameterType.Bool:
                        animasyon_records.Add(new AnimationRecord(p.Name, p.BoolValue, p.Type));
                        break;
                    case AnimatorParameterType.Float:
                        animasyon_records.Add(new AnimationRecord(p.Name, p.FloatValue, p.Type));
                        break;
                    case AnimatorParameterType.Int:
                        animasyon_records.Add(new AnimationRecord(p.Name, p.IntValue, p.Type));
                        break;
                }
            }
        }
        frm.StampMoment(oynatici?.NoteMoment(Time.FrameCount) ?? _ownMoments++);
        Ekle(frm);
    }

    /// <summary>The frame for a capture: the one about to drop out of a full history, a spare one, or a new one.</summary>
    private Frame TakeFrame(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, System.Numerics.Vector3 scale)
    {
        Frame? reuse = lenght >= max_lenght ? frames!.Oldest : oynatici?.TakeSpareFrame();
        if (reuse != null)
        {
            reuse.Reuse(SceneObject, position, rotation, scale);
            return reuse;
        }
        return new Frame(SceneObject, position, rotation, scale, new List<AnimationRecord>(animasyon?.ParameterCount ?? 0));
    }

    /// <summary>Appends a frame; a full history first drops its oldest.</summary>
    private void Ekle(Frame frm)
    {
        if (lenght >= max_lenght)
        {
            while (frames!.Count >= max_lenght)
            {
                frames.RemoveOldest();
            }
            lenght = max_lenght - 1;
        }
        frames!.Add(frm, max_lenght);
        lenght++;
    }

    /// <summary>One step of the playback position; the frame to show, or nothing (see <see cref="_ranOut"/>).</summary>
    private Frame? Get_Frame()
    {
        _ranOut = false;
        frame_index++;
        Clock? clock = PlaybackHost?.Clock;
        if (Game.Game_Mode == Game_Modes.PAUSE)
        {
            frame_index--;
            clock?.TimeScale = 0f;
        }
        else
        {
            clock?.TimeScale = 1f;
        }
        int span = Span;
        if (frame_index >= span)
        {
            Game.Game_Mode = Game_Modes.PAUSE;
            frame_index = span - 1;
            _ranOut = true;
            return null;
        }
        // A record paused before playback began shows its newest frame, and keeps its position before
        // the oldest, so that play afterwards starts from the oldest frame.
        int shown = frame_index == -1 ? span - 1 : frame_index;
        // An empty timeline has no frame to give.
        return shown < 0 ? null : FrameAt(MomentAt(shown));
    }

    /// <summary>One playback step: the frame at the new position applied, the object hidden when it has none, or the end of the replay.</summary>
    public void Play()
    {
        Hold();
        Frame? frm = Get_Frame();
        if (frm != null)
        {
            Apply(frm);
            return;
        }
        if (_ranOut)
        {
            PlaybackHost?.Log.Info("REplay bitti");
            Game.Game_Mode = Game_Modes.PAUSE;
            return;
        }
        HideForMoment();
    }

    private void Apply(Frame frm)
    {
        SceneObject? target = Shown();
        if (target == null)
        {
            return;
        }
        target.Transform.RestoreWorldPose(frm.Position, frm.Rotation, frm.Scale_);
        Animator? a = target == SceneObject ? animasyon : _standInAnimator;
        if (a == null)
        {
            return;
        }
        List<AnimationRecord> records = frm.Animation_Records;
        for (int i = 0; i < records.Count; i++)
        {
            AnimationRecord r = records[i];
            switch (r.Type)
            {
                case AnimatorParameterType.Bool:
                    a.SetBool(r.Name, r.Bool_);
                    break;
                case AnimatorParameterType.Int:
                    a.SetInteger(r.Name, r.Int_);
                    break;
                case AnimatorParameterType.Float:
                    a.SetFloat(r.Name, r.Float_);
                    break;
            }
        }
    }

    /// <summary>The host that runs playback: this record's, or the replay player's once this record's object is gone.</summary>
    private EngineHost? PlaybackHost => Host ?? oynatici?.Host;

    private long MomentAt(int position) => oynatici?.MomentAt(position) ?? _ownMoments - lenght + position;

    /// <summary>The frame captured at <paramref name="moment"/>, or null; constant time while the record captured every moment of its life.</summary>
    private Frame? FrameAt(long moment)
    {
        if (lenght == 0 || frames == null)
        {
            return null;
        }
        long k = moment - frames[0].Moment;
        if (k >= 0 && k < lenght && frames[(int)k].Moment == moment)
        {
            return frames[(int)k];
        }
        // Gaps (the object was inactive for a while): the moments still rise, so search.
        int lo = 0;
        int hi = lenght - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long m = frames[mid].Moment;
            if (m == moment)
            {
                return frames[mid];
            }
            if (m < moment)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return null;
    }

    /// <summary>Hands every frame to the replay player's spares and forgets the stand-in (the record is dropped).</summary>
    internal void Discard(Stack<Frame> spares)
    {
        frames?.Release(spares);
        lenght = 0;
        DropStandIn();
    }
}
