using System.Numerics;

namespace Glyphcrawl.Engine.Core;

/// <summary>
/// A running scene: root objects, the behaviours that the frame loop calls, look-ups by name, tag
/// and type, and the queues of structural changes (starts, destroys) applied at fixed points of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> _delayedDestroys = new();
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _registries = new();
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

    // ---- registries of component kinds (cameras, colliders, lights ...) ----

    /// <summary>Components of one kind that registered themselves with this scene, in registration order.</summary>
    public List<T> Registered<T>()
        where T : class
    {
        if (!_registries.TryGetValue(typeof(T), out object? list))
        {
            list = new List<T>();
            _registries[typeof(T)] = list;
        }
        return (List<T>)list;
    }

    public void Register<T>(T item)
        where T : class => Registered<T>().Add(item);

    public void Unregister<T>(T item)
        where T : class => Registered<T>().Remove(item);

    // ---- activation ----

    internal void OnActiveChanged(SceneObject obj) => RefreshObject(obj);

    private void RefreshObject(SceneObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                RefreshLive(b);
            }
            c.OnHierarchyChanged();
        }
        foreach (SceneObject child in obj.ChildList)
        {
            RefreshObject(child);
        }
    }

    internal void RefreshLive(Behaviour b)
    {
        if (_buildDepth > 0)
        {
            return;
        }
        SceneObject o = b.SceneObject;
        bool active = !o.IsDestroyed && o.Scene == this && o.ActiveInHierarchy;
        if (active && !b.Loaded)
        {
            b.Loaded = true;
            Guard(b, "load", static x => x.OnLoad());
        }
        if (!active && b.Sequences.Count > 0)
        {
            b.StopAllSequences();
        }
        SetLive(b, active && b.Enabled && !o.IsDestroyed);
    }

    private void SetLive(Behaviour b, bool live)
    {
        if (b.Live == live)
        {
            return;
        }
        b.Live = live;
        if (live)
        {
            Guard(b, "activation", static x => x.OnActivated());
            if (!b.Started && b.Live)
            {
                QueueStart(b);
            }
        }
        else
        {
            Guard(b, "deactivation", static x => x.OnDeactivated());
        }
    }

    // ---- frame phases, called by the host ----

    /// <summary>Runs the first-run call of every live behaviour that has not started yet, including those spawned meanwhile.</summary>
    internal void RunPendingStarts()
    {
        // First-run calls may spawn or activate more objects; those start in the next round. The two
        // lists swap roles so that this runs without allocating.
        int rounds = 0;
        while (_pendingStart.Count > 0 && rounds++ < 1000)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Behaviour b = _startBatch[i];
                b.StartQueued = false;
                if (!b.Live || b.Started || b.SceneObject.Scene != this)
                {
                    continue;
                }
                b.Started = true;
                Guard(b, "start", static x => x.OnStart());
            }
            _startBatch.Clear();
        }
    }

    internal void RunFrame()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n && i < _behaviours.Count; i++)
        {
            Behaviour b = _behaviours[i];
            if (b.Live && b.Started)
            {
                try
                {
                    b.OnFrame();
                }
                catch (Exception e)
                {
                    ReportException(b, "frame", e);
                }
            }
        }
    }

    internal void RunPhysicsStep()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n && i < _behaviours.Count; i++)
        {
            Behaviour b = _behaviours[i];
            if (b.Live && b.Started)
            {
                try
                {
                    b.OnPhysicsStep();
                }
                catch (Exception e)
                {
                    ReportException(b, "physics step", e);
                }
            }
        }
    }

    internal void RunAfterFrame()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n && i < _behaviours.Count; i++)
        {
            Behaviour b = _behaviours[i];
            if (b.Live && b.Started)
            {
                try
                {
                    b.OnAfterFrame();
                }
                catch (Exception e)
                {
                    ReportException(b, "after-frame", e);
                }
            }
        }
    }

    /// <summary>Calls <paramref name="call"/> on every live behaviour of <paramref name="obj"/>, guarded.</summary>
    public void Dispatch(SceneObject obj, string moment, Action<Behaviour> call)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        foreach (Component c in obj.Components.ToArray())
        {
            if (c is Behaviour b && b.Live)
            {
                Guard(b, moment, call);
            }
        }
    }

    internal void Guard(Behaviour b, string moment, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportException(b, moment, e);
        }
    }

    private void ReportException(Behaviour b, string moment, Exception e) =>
        Host.Log.Error($"Exception in {b.GetType().Name} ({moment}) on '{b.SceneObject.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    // ---- destruction ----

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(SceneObject obj, float delay) =>
        _delayedDestroys.Add((obj, Host.Clock.TimeExact + delay));

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (Component c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                b.StopAllSequences();
                SetLive(b, false);
            }
            c.OnHierarchyChanged();
        }
        foreach (SceneObject child in obj.ChildList)
        {
            MarkDestroyed(child);
        }
    }

    /// <summary>Destroys objects whose delay has passed (on game time).</summary>
    internal void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }
        double now = Host.Clock.TimeExact;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject obj, double at) = _delayedDestroys[i];
            if (now >= at - 1e-9 || obj.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                if (!obj.IsDestroyed && obj.Scene == this)
                {
                    RequestDestroy(obj);
                }
            }
        }
    }

    /// <summary>Removes every object whose destruction was requested this frame.</summary>
    internal void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject obj = _destroyQueue[i];
            if (obj.Scene != this)
            {
                continue;
            }
            CallDestroyed(obj);
            if (obj.Parent != null)
            {
                obj.Parent.RemoveChildInternal(obj);
                obj.ClearParentInternal();
            }
            else
            {
                _roots.Remove(obj);
            }
            DetachTree(obj);
        }
        _destroyQueue.Clear();
    }

    private void CallDestroyed(SceneObject obj)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is Behaviour b && b.Loaded)
            {
                Guard(b, "destroy", static x => x.OnDestroyed());
            }
        }
        foreach (SceneObject child in obj.ChildList)
        {
            CallDestroyed(child);
        }
    }

    /// <summary>Tears the scene down (scene change): every object not marked to survive is destroyed at once.</summary>
    internal List<SceneObject> Unload() => Unload(out _);

    /// <summary>
    /// Tears the scene down (scene change): every root object not marked to survive is destroyed at
    /// once. Survivors leave the scene still live, with their timed sequences and their pending delayed
    /// destructions (returned in <paramref name="survivorDestroys"/> as seconds of game time still to wait).
    /// </summary>
    internal List<SceneObject> Unload(out List<(SceneObject Obj, double Remaining)> survivorDestroys)
    {
        var survivors = new List<SceneObject>();
        foreach (SceneObject root in _roots.ToArray())
        {
            if (root.SurvivesSceneLoad && !root.IsDestroyed)
            {
                survivors.Add(root);
                continue;
            }
            WarnAboutMarkedChildren(root);
            RequestDestroy(root);
        }
        FlushDestroys();
        double now = Host.Clock.TimeExact;
        survivorDestroys = new List<(SceneObject, double)>();
        foreach ((SceneObject obj, double at) in _delayedDestroys)
        {
            if (obj.Scene == this && !obj.IsDestroyed)
            {
                survivorDestroys.Add((obj, Math.Max(0, at - now)));
            }
        }
        _delayedDestroys.Clear();
        foreach (SceneObject s in survivors)
        {
            _roots.Remove(s);
            DetachTree(s, moving: true);
        }
        return survivors;
    }

    private void WarnAboutMarkedChildren(SceneObject root)
    {
        foreach (SceneObject d in root.Descendants())
        {
            if (d.SurvivesSceneLoad)
            {
                Host.Log.Warning($"'{d.Path}' is marked to survive scene loads, but only a root object can; it goes with its scene");
            }
        }
    }

    internal void AdoptSurvivor(SceneObject obj)
    {
        _roots.Add(obj);
        AttachTree(obj);
    }

    internal void AdoptDelayedDestroy(SceneObject obj, double remaining) =>
        _delayedDestroys.Add((obj, Host.Clock.TimeExact + remaining));

    // ---- look-ups ----

    /// <summary>
    /// First active object with this name; a name with '/' is a path ("Rig/Head/Eye"):
    /// the first segment names any object, the rest its descendants.
    /// </summary>
    public SceneObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            SceneObject? head = Find(name[..slash]);
            SceneObject? found = head?.FindChild(name[(slash + 1)..]);
            return found != null && found.ActiveInHierarchy ? found : null;
        }
        if (_byName.TryGetValue(name, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>First active object bearing <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>Every active object bearing <paramref name="tag"/>.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    result.Add(o);
                }
            }
        }
        return result;
    }

    /// <summary>First component of type T on an active object of the scene, in hierarchy order.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (SceneObject root in _roots)
        {
            T? found = FindIn<T>(root);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> FindComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (SceneObject root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.CollectComponents(list, includeInactive: false);
            }
        }
        return list;
    }

    private static T? FindIn<T>(SceneObject o)
        where T : class
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return null;
        }
        T? own = o.GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (SceneObject c in o.ChildList)
        {
            T? f = FindIn<T>(c);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Every object in the scene, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (SceneObject r in _roots)
        {
            yield return r;
            foreach (SceneObject d in r.Descendants())
            {
                yield return d;
            }
        }
    }

    internal void Rename(SceneObject obj, string oldName, string newName)
    {
        Unindex(_byName, oldName, obj);
        Index(_byName, newName, obj);
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        Unindex(_byTag, oldTag, obj);
        Index(_byTag, newTag, obj);
    }

    private static void Index(Dictionary<string, List<SceneObject>> map, string key, SceneObject obj)
    {
        if (!map.TryGetValue(key, out List<SceneObject>? list))
        {
            list = new List<SceneObject>(1);
            map[key] = list;
        }
        list.Add(obj);
    }

    private static void Unindex(Dictionary<string, List<SceneObject>> map, string key, SceneObject obj)
    {
        if (map.TryGetValue(key, out List<SceneObject>? list))
        {
            list.Remove(obj);
        }
    }
}
