using System.Collections;
using Glyphcrawl.Engine.Input;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;
using Glyphcrawl.Engine.Settings;

namespace Glyphcrawl.Engine.Core;

/// <summary>
/// A piece of game logic attached to a scene object. The engine calls the virtual moments below;
/// the frame order in which it calls them is documented on <see cref="EngineHost.Frame"/>.
///
/// Lifecycle contract:
/// <list type="bullet">
/// <item><see cref="OnLoad"/> runs once, the first time the object is active in the hierarchy
/// (at scene load or spawn), whether or not the behaviour is enabled. While a scene is being built,
/// load and activation calls wait until the builder has finished, so they see the whole scene with
/// every field set; a spawned copy gets them once its whole tree is in place.</item>
/// <item>Objects that survive a scene load move to the next scene still live: no second load,
/// activation or start, and their timed sequences go on.</item>
/// <item><see cref="OnActivated"/> / <see cref="OnDeactivated"/> run every time the behaviour becomes
/// live (enabled and its object active in the hierarchy) or stops being live.</item>
/// <item><see cref="OnStart"/> runs once, while live, before the behaviour's first physics step and
/// first frame step, also for objects spawned during a frame.</item>
/// <item><see cref="OnFrame"/>, <see cref="OnPhysicsStep"/> and <see cref="OnAfterFrame"/> run only while live and started.</item>
/// <item>Inside a physics step, <see cref="Clock.DeltaTime"/> reads as the physics step time.</item>
/// <item>Timed sequences end when the object is deactivated or destroyed (not when the behaviour is
/// merely disabled).</item>
/// <item>Contact, trigger, press and release calls arrive only while the object is active.</item>
/// <item><see cref="OnDestroyed"/> runs once when the object is removed, at the end of the frame.</item>
/// </list>
/// An exception thrown from any moment is logged with the object's name and the behaviour's type,
/// and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Loaded;
    internal bool Started;
    internal bool Live;
    internal bool StartQueued;
    internal List<Sequence> Sequences = new();

    /// <summary>Enabled flag. A disabled behaviour gets no frame, step or pass calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAttached)
            {
                SceneObject.Scene?.RefreshLive(this);
            }
        }
    }

    /// <summary>True while enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && SceneObject.ActiveInHierarchy;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        Loaded = false;
        Started = false;
        Live = false;
        StartQueued = false;
        Sequences = new List<Sequence>();
    }

    protected Clock Time => RequireHost().Clock;

    protected InputState Input => RequireHost().Input;

    protected SettingsStore Settings => RequireHost().Settings;

    protected EngineRandom Random => RequireHost().Random;

    protected EngineLog Log => RequireHost().Log;

    protected Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException("not in a scene");

    protected SceneManager Scenes => RequireHost().Scenes;

    private EngineHost RequireHost() => Host ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a running scene");

    /// <summary>The object was loaded (first active in a running scene).</summary>
    protected internal virtual void OnLoad()
    {
    }

    /// <summary>The behaviour became live (enabled, object active).</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>The behaviour stopped being live.</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>First run: before the first physics step and the first frame step.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every fixed physics step (0.02 s of game time).</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>After every behaviour's frame step and the timed sequences of this frame.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Another body started touching a collider of this object.</summary>
    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    /// <summary>Another body stopped touching a collider of this object.</summary>
    protected internal virtual void OnContactEnd(Contact contact)
    {
    }

    /// <summary>A collider entered a trigger volume of this object (or this object entered one).</summary>
    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>A collider left a trigger volume of this object (or this object left one).</summary>
    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    /// <summary>The pointer was pressed on a collider of this object (tap or click).</summary>
    protected internal virtual void OnPress()
    {
    }

    /// <summary>The pointer that pressed this object was released.</summary>
    protected internal virtual void OnRelease()
    {
    }

    /// <summary>The gaze (or mouse) pointer entered this object.</summary>
    protected internal virtual void OnPointerEnter()
    {
    }

    /// <summary>The gaze (or mouse) pointer left this object.</summary>
    protected internal virtual void OnPointerExit()
    {
    }

    /// <summary>
    /// Full-screen pass after the camera on this object has rendered: draw <paramref name="source"/>
    /// into <paramref name="destination"/>. Passes run in component order. A behaviour that does not
    /// override this is not a pass.
    /// </summary>
    protected internal virtual void OnRenderPass(RenderImage source, RenderImage destination)
    {
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PassTypes = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameMoments> MomentTypes = new();

    /// <summary>The every-frame moments a behaviour's type overrides: the scene calls it at those alone.</summary>
    [Flags]
    internal enum FrameMoments
    {
        None = 0,
        Frame = 1,
        PhysicsStep = 2,
        AfterFrame = 4,
    }

    internal FrameMoments Overrides => MomentTypes.GetOrAdd(GetType(), static t =>
        (Overridden(t, nameof(OnFrame)) ? FrameMoments.Frame : FrameMoments.None) |
        (Overridden(t, nameof(OnPhysicsStep)) ? FrameMoments.PhysicsStep : FrameMoments.None) |
        (Overridden(t, nameof(OnAfterFrame)) ? FrameMoments.AfterFrame : FrameMoments.None));

    private static bool Overridden(Type t, string moment) =>
        t.GetMethod(moment, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);

    /// <summary>True when this behaviour's type overrides <see cref="OnRenderPass"/>.</summary>
    public bool IsRenderPass => PassTypes.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(OnRenderPass), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!.DeclaringType != typeof(Behaviour));

    /// <summary>The object is being removed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Starts a timed sequence; its first step runs at once, before this call returns. A sequence
    /// ends with its owner: on an object that is not active (or destroyed) it does not start, and the
    /// returned sequence has already ended.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        EngineHost host = RequireHost();
        if (SceneObject.IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            host.Log.Warning($"{GetType().Name} on '{SceneObject.Name}' cannot start a timed sequence while its object is inactive");
            return Sequence.Ended(this);
        }
        var seq = new Sequence(this, routine);
        Sequences.Add(seq);
        SceneObject.Scene?.Host.Sequences.Register(seq);
        seq.Step(RequireHost().Clock);
        return seq;
    }

    /// <summary>Stops every timed sequence of this behaviour.</summary>
    public void StopAllSequences()
    {
        foreach (Sequence s in Sequences)
        {
            s.Stop();
        }
        Sequences.Clear();
    }

    /// <summary>Destroys a scene object at the end of this frame.</summary>
    protected void Destroy(SceneObject obj) => obj.Destroy();

    /// <summary>Destroys a scene object <paramref name="delaySeconds"/> of game time from now.</summary>
    protected void Destroy(SceneObject obj, float delaySeconds) => obj.Destroy(delaySeconds);

    /// <summary>Spawns a copy of a template at a position and rotation in this behaviour's scene.</summary>
    protected SceneObject Spawn(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Scene.Spawn(template, position, rotation);

    /// <summary>Spawns a copy of a template as a child of <paramref name="parent"/>.</summary>
    protected SceneObject Spawn(SceneObject template, SceneObject parent) => Scene.Spawn(template, parent);
}
