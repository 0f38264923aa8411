using System.Numerics;

namespace Glyphcrawl.Engine.Core;

/// <summary>
/// A running scene: root objects, the behaviours that the frame loop calls, look-ups by name, tag
/// and type, and the queues of structural changes (starts, destroys) applied at fixed points of the frame.
/// This file builds the object tree; the registries and look-ups, the lifecycle calls, the destroy queues
/// and the survivors of a scene change each have a file of their own.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private List<SceneObject>? _spareAttachList;
    private int _objectCount;
    private int _buildDepth;

    internal Scene(EngineHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public EngineHost Host { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Behaviours in the order they joined the scene; the frame loop calls them in this order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public int ObjectCount => _objectCount;

    // ---- building ----

    /// <summary>Adds a root object built in code, with its whole tree.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Scene == this)
        {
            return obj;
        }
        if (obj.Parent != null)
        {
            throw new InvalidOperationException("only a root object can be added to a scene");
        }
        _roots.Add(obj);
        AttachTree(obj);
        return obj;
    }

    /// <summary>Creates an empty root object.</summary>
    public SceneObject Create(string name, string tag = "Untagged") => Add(new SceneObject(name, tag));

    /// <summary>Spawns a copy of <paramref name="template"/> at a world position and rotation, named "name(Clone)".</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        SceneObject copy = Templates.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        _roots.Add(copy);
        AttachTree(copy);
        return copy;
    }

    /// <summary>
    /// Spawns a copy of <paramref name="template"/> as a child of <paramref name="parent"/>: the template
    /// root's own position and rotation are taken relative to the parent.
    /// </summary>
    public SceneObject Spawn(SceneObject template, SceneObject parent)
    {
        SceneObject copy = Templates.Clone(template);
        copy.SetParent(parent, keepWorldPose: false);
        if (copy.Scene != this)
        {
            // Parent outside any scene: keep the copy in this scene as a root instead.
            copy.SetParent(null, keepWorldPose: true);
            _roots.Add(copy);
            AttachTree(copy);
        }
        return copy;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void AttachTree(SceneObject obj)
    {
        // The list is kept between attaches; an attach made from an engine moment of this one takes a fresh one.
        List<SceneObject> newlyLive = _spareAttachList ?? new List<SceneObject>();
        _spareAttachList = null;
        try
        {
            AttachRecursive(obj, newlyLive);
            if (_buildDepth > 0)
            {
                // While the scene is being built, engine moments wait until the whole scene is in place.
                return;
            }
            // Engine moments run after the whole tree is in place, so a behaviour can look up its siblings.
            foreach (SceneObject o in newlyLive)
            {
                RefreshObject(o);
            }
            if (ObjectJoined != null)
            {
                for (int i = 0; i < newlyLive.Count; i++)
                {
                    ObjectJoined(newlyLive[i]);
                }
            }
        }
        finally
        {
            newlyLive.Clear();
            _spareAttachList = newlyLive;
        }
    }

    /// <summary>
    /// Starts building the scene: until the matching <see cref="EndBuild"/>, objects and components join
    /// without engine moments, so load and activation calls see the whole scene with every field set.
    /// </summary>
    internal void BeginBuild() => _buildDepth++;

    /// <summary>Ends a build: every object that is active now gets its load and activation calls, in hierarchy order.</summary>
    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }
        foreach (SceneObject root in _roots.ToArray())
        {
            if (root.Scene == this)
            {
                RefreshObject(root);
            }
        }
    }

    /// <summary>True while the scene's builder runs (load and activation calls are held back).</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>
    /// Raised for every object of a tree that joins the scene once it is built (a spawned copy, an added
    /// object, each of their descendants), parents first, after the tree's load and activation calls.
    /// </summary>
    public event Action<SceneObject>? ObjectJoined;

    private void AttachRecursive(SceneObject obj, List<SceneObject> order)
    {
        obj.Scene = this;
        _objectCount++;
        Index(_byName, obj.Name, obj);
        Index(_byTag, obj.Tag, obj);
        foreach (Component c in obj.ComponentList)
        {
            RegisterComponent(c);
        }
        order.Add(obj);
        foreach (SceneObject child in obj.ChildList)
        {
            AttachRecursive(child, order);
        }
    }

    internal void DetachTree(SceneObject obj) => DetachTree(obj, moving: false);

    /// <summary>
    /// Takes a tree out of this scene. A tree that is <paramref name="moving"/> to the next scene (it
    /// survives a scene load) keeps its behaviours live: they get no deactivation and no second activation.
    /// </summary>
    private void DetachTree(SceneObject obj, bool moving)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                if (!moving)
                {
                    SetLive(b, false);
                }
                _behaviours.Remove(b);
                RemoveCaller(b);
                if (b.StartQueued)
                {
                    b.StartQueued = false;
                    _pendingStart.Remove(b);
                }
            }
            c.OnRemovedFromScene(this);
        }
        Unindex(_byName, obj.Name, obj);
        Unindex(_byTag, obj.Tag, obj);
        _objectCount--;
        obj.Scene = null;
        foreach (SceneObject child in obj.ChildList)
        {
            DetachTree(child, moving);
        }
    }

    private void RegisterComponent(Component c)
    {
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            AddCaller(b);
            if (b.Live && !b.Started)
            {
                // A survivor of the last scene that had not run yet.
                QueueStart(b);
            }
        }
        c.OnAttachedToScene(this);
    }

    private void QueueStart(Behaviour b)
    {
        if (!b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    internal void OnComponentAdded(SceneObject obj, Component c)
    {
        RegisterComponent(c);
        if (c is Behaviour b)
        {
            RefreshLive(b);
        }
    }
}
