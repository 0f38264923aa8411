using Glyphcrawl.Engine.Animation;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Engine.Rendering;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// The hold of a recorded object while a replay plays, and what it shows. Held, the object's own
/// behaviours (and those of its parts that have no recorder of their own) are switched off, so that
/// the player's controller, the contact rules and the enemies' moves do not run again on replayed
/// poses; its rigid body turns kinematic and stops colliding. Leaving the replay gives everything back
/// as it was. An object with no frame for the moment shown is hidden; an object that is gone is shown
/// by a stand-in of its visible parts, made when it was destroyed.
/// </summary>
public sealed partial class ReplayRecord
{
    private bool _held;
    private readonly List<Behaviour> _heldBehaviours = new();
    private Rigidbody? _body;
    private bool _bodyKinematic;
    private bool _bodyCollides;
    private System.Numerics.Vector3 _bodyVelocity;
    private System.Numerics.Vector3 _bodyAngularVelocity;

    private bool _hidden;
    private readonly List<MeshRenderer> _hiddenRenderers = new();
    private readonly List<Light> _hiddenLights = new();

    /// <summary>The object was inactive when playback reached a frame of it, so playback activated it.</summary>
    private bool _activated;

    private SceneObject? _standIn;
    private Animator? _standInAnimator;

    /// <summary>True while a replay holds this object.</summary>
    public bool IsHeld => _held;

    /// <summary>The stand-in that shows this object in replays after it was destroyed, if it has one.</summary>
    public SceneObject? StandIn => _standIn;

    internal void Hold()
    {
        if (_held || SceneObject.IsDestroyed)
        {
            return;
        }
        _held = true;
        oynatici?.NoteHeld();
        if (hold_behaviours)
        {
            HoldBehaviours(SceneObject);
        }
        _body = GetComponent<Rigidbody>();
        if (_body != null)
        {
            _bodyKinematic = _body.IsKinematic;
            _bodyCollides = _body.DetectCollisions;
            _bodyVelocity = _body.Velocity;
            _bodyAngularVelocity = _body.AngularVelocity;
            _body.IsKinematic = true;
            _body.DetectCollisions = false;
        }
    }

    private void HoldBehaviours(SceneObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b is not ReplayRecord && b is not Animator && !b.IsRenderPass && b.Enabled)
            {
                b.Enabled = false;
                _heldBehaviours.Add(b);
            }
        }
        foreach (SceneObject child in o.Children)
        {
            // A part with a recorder of its own is held by it.
            if (child.GetComponent<ReplayRecord>() == null)
            {
                HoldBehaviours(child);
            }
        }
    }

    /// <summary>Gives back what the hold took: behaviours, body, visibility. The object keeps the pose last applied.</summary>
    internal void Release()
    {
        if (!_held)
        {
            return;
        }
        _held = false;
        Unhide();
        if (_activated)
        {
            _activated = false;
            SceneObject.SetActive(false);
        }
        _standIn?.SetActive(false);
        foreach (Behaviour b in _heldBehaviours)
        {
            b.Enabled = true;
        }
        _heldBehaviours.Clear();
        if (_body != null)
        {
            _body.IsKinematic = _bodyKinematic;
            _body.DetectCollisions = _bodyCollides;
            _body.Velocity = _bodyVelocity;
            _body.AngularVelocity = _bodyAngularVelocity;
            _body = null;
        }
    }

    /// <summary>The object that shows this record's frames now, made visible: the object itself, or its stand-in once it is gone.</summary>
    private SceneObject? Shown()
    {
        if (SceneObject.IsDestroyed)
        {
            if (_standIn is { IsDestroyed: false } standIn)
            {
                standIn.SetActive(true);
                return standIn;
            }
            return null;
        }
        if (!SceneObject.ActiveSelf)
        {
            _activated = true;
            SceneObject.SetActive(true);
        }
        Unhide();
        return SceneObject;
    }

    /// <summary>Hides the object for a moment it has no frame for.</summary>
    private void HideForMoment()
    {
        if (SceneObject.IsDestroyed)
        {
            _standIn?.SetActive(false);
            return;
        }
        if (_activated)
        {
            _activated = false;
            SceneObject.SetActive(false);
            return;
        }
        if (!_hidden)
        {
            _hidden = true;
            HideParts(SceneObject);
        }
    }

    private void HideParts(SceneObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } r:
                    r.Enabled = false;
                    _hiddenRenderers.Add(r);
                    break;
                case Light { Enabled: true } l:
                    l.Enabled = false;
                    _hiddenLights.Add(l);
                    break;
            }
        }
        foreach (SceneObject child in o.Children)
        {
            if (child.GetComponent<ReplayRecord>() == null)
            {
                HideParts(child);
            }
        }
    }

    private void Unhide()
    {
        if (!_hidden)
        {
            return;
        }
        _hidden = false;
        foreach (MeshRenderer r in _hiddenRenderers)
        {
            r.Enabled = true;
        }
        foreach (Light l in _hiddenLights)
        {
            l.Enabled = true;
        }
        _hiddenRenderers.Clear();
        _hiddenLights.Clear();
    }

    protected override void OnDestroyed()
    {
        // Not when the whole scene goes: the replay player goes with it.
        if (lenght == 0 || oynatici == null || oynatici.SceneObject.IsDestroyed || SceneObject.Scene is not Scene scene)
        {
            return;
        }
        // The stand-in's animator starts from the parts' rest poses, as this one did.
        animasyon?.RestorePose();
        SceneObject copy = Templates.CloneStandIn(SceneObject, static c => c is MeshRenderer or Light or Animator);
        copy.SetActive(false);
        scene.Add(copy);
        _standIn = copy;
        _standInAnimator = copy.GetComponent<Animator>();
    }

    private void DropStandIn()
    {
        if (_standIn is { IsDestroyed: false } standIn)
        {
            standIn.Destroy();
        }
        _standIn = null;
        _standInAnimator = null;
    }
}
