using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// One captured state of one object: world position, local scale, world rotation and the animator's
/// parameter values, with the shared moment it was captured at. A history reuses the frame that drops
/// out of it for the next capture, so a frame stays as it was only while it is in the history.
/// </summary>
public sealed class Frame
{
    private Vector3 pos;
    private Vector3 Scale;
    private Quaternion rot;
    private SceneObject? gameobject;
    private readonly List<AnimationRecord> animation_records;
    private long moment;

    public Frame(SceneObject? gameobject, Vector3 position, Quaternion rotation, Vector3 scale, List<AnimationRecord> animation_records)
    {
        this.gameobject = gameobject;
        pos = position;
        rot = rotation;
        Scale = scale;
        this.animation_records = animation_records;
    }

    public Vector3 Position => pos;

    public Vector3 Scale_ => Scale;

    public SceneObject? Gameobject => gameobject;

    public Quaternion Rotation => rot;

    public List<AnimationRecord> Animation_Records => animation_records;

    /// <summary>The moment of the replay's shared timeline this frame was captured at.</summary>
    public long Moment => moment;

    /// <summary>Refills a frame that dropped out of a history with a new capture; its list is emptied for the caller to fill.</summary>
    internal void Reuse(SceneObject gameobject, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        this.gameobject = gameobject;
        pos = position;
        rot = rotation;
        Scale = scale;
        animation_records.Clear();
    }

    internal void StampMoment(long value) => moment = value;
}
