using System.Numerics;

namespace Glyphcrawl.Engine.Core;

/// <summary>
/// An entity of the scene: name, tag, active flag, ordered parent and children, a transform and
/// attached components. An object that belongs to no scene is a template (or part of one).
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Shared by every object without children (most of a level's objects) until a child arrives or the
    /// children are asked for; never added to.
    /// </summary>
    private static readonly List<SceneObject> NoChildren = new(0);

    private List<SceneObject> _children = NoChildren;
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object", string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    private string _name = "Object";
    private string _tag = "Untagged";

    public string Name
    {
        get => _name;
        set
        {
            string old = _name;
            _name = value;
            Scene?.Rename(this, old, value);
        }
    }

    /// <summary>Tag: set in scenes and templates; the game never changes it at run time.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            string old = _tag;
            _tag = value;
            Scene?.Retag(this, old, value);
        }
    }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The running scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Kept alive across scene loads.</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>True once destruction was requested; the object is removed at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The children in order: a live view that stays this object's list as children come and go.</summary>
    public IReadOnlyList<SceneObject> Children
    {
        get
        {
            if (ReferenceEquals(_children, NoChildren))
            {
                // Asked for: the object gets a list of its own, so the view stays live.
                Interlocked.CompareExchange(ref _children, new List<SceneObject>(), NoChildren);
            }
            return _children;
        }
    }

    internal List<SceneObject> ChildList => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The component list itself, for engine loops that must not allocate an enumerator.</summary>
    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o.Parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Activates or deactivates the object; deactivation hides its children and stops their behaviours.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        Scene?.OnActiveChanged(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException("component is already attached");
        }
        component.Attach(this);
        _components.Add(component);
        Scene?.OnComponentAdded(this, component);
        return component;
    }

    /// <summary>Convenience for scene builders: adds a component and lets the caller set its fields.</summary>
    public SceneObject With<T>(Action<T>? setup = null)
        where T : Component, new()
    {
        var c = new T();
        setup?.Invoke(c);
        AddComponent(c);
        return this;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>First matching component on this object or below it, depth first in hierarchy order; inactive objects included.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (SceneObject c in _children)
        {
            T? found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All matching components on this object and below, in hierarchy order (own first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true)
        where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    internal void CollectComponents<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
        foreach (SceneObject c in _children)
        {
            c.CollectComponents(into, includeInactive);
        }
    }

    /// <summary>Every object below this one, in hierarchy order (a parent before its children), this one excluded.</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        foreach (SceneObject c in _children)
        {
            yield return c;
            foreach (SceneObject d in c.Descendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>Finds a direct or deeper child by a path of names separated by '/', e.g. "Head/Eye".</summary>
    public SceneObject? FindChild(string path)
    {
        SceneObject? cur = this;
        foreach (string part in path.Split('/'))
        {
            if (cur == null)
            {
                return null;
            }
            SceneObject? next = null;
            foreach (SceneObject c in cur._children)
            {
                if (!c.IsDestroyed && c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            cur = next;
        }
        return cur;
    }

    /// <summary>Adds a child built in code (scene builders); returns the child.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this, keepWorldPose: false);
        return child;
    }

    /// <summary>
    /// Re-parents this object (null: to the scene root). With <paramref name="keepWorldPose"/> the world
    /// position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("an object cannot be parented under itself");
        }
        if (parent == Parent)
        {
            return;
        }
        Vector3 pos = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        Vector3 scale = Vector3.One;
        if (keepWorldPose)
        {
            pos = Transform.Position;
            rot = Transform.Rotation;
            scale = Transform.LossyScale;
        }
        bool wasActive = ActiveInHierarchy;
        Scene? oldScene = Scene;
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(this);
        }
        Parent = parent;
        if (parent != null)
        {
            parent.AddChildInternal(this);
        }
        Transform.MarkDirty();
        if (keepWorldPose)
        {
            Vector3 parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = MathUtil.Divide(scale, parentScale);
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        Scene? newScene = parent != null ? parent.Scene : oldScene;
        if (parent == null && oldScene != null)
        {
            oldScene.AddRoot(this);
        }
        if (newScene != oldScene)
        {
            oldScene?.DetachTree(this);
            newScene?.AttachTree(this);
        }
        else if (newScene != null && wasActive != ActiveInHierarchy)
        {
            newScene.OnActiveChanged(this);
        }
        NotifyHierarchyChanged();
    }

    internal void NotifyHierarchyChanged()
    {
        foreach (Component c in _components)
        {
            c.OnHierarchyChanged();
        }
        foreach (SceneObject c in _children)
        {
            c.NotifyHierarchyChanged();
        }
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (SceneObject? o = Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Path of names from the root, for log lines.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Requests destruction at the end of the frame (at once for a template that is in no scene).</summary>
    public void Destroy()
    {
        if (Scene == null)
        {
            Parent?._children.Remove(this);
            Parent = null;
            IsDestroyed = true;
            return;
        }
        Scene.RequestDestroy(this);
    }

    /// <summary>Requests destruction after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds)
    {
        if (Scene == null || delaySeconds <= 0)
        {
            Destroy();
            return;
        }
        Scene.RequestDestroy(this, delaySeconds);
    }

    /// <summary>Makes room for <paramref name="count"/> components at once (copies of templates know their count).</summary>
    internal void ReserveComponents(int count)
    {
        if (count > _components.Capacity)
        {
            _components.Capacity = count;
        }
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    /// <summary>Appends a child to the child list (the caller sets the child's parent).</summary>
    internal void AddChildInternal(SceneObject child)
    {
        if (ReferenceEquals(_children, NoChildren))
        {
            _children = new List<SceneObject>();
        }
        _children.Add(child);
    }

    /// <summary>Makes room for <paramref name="count"/> children at once (copies of templates know their count).</summary>
    internal void ReserveChildren(int count)
    {
        if (count <= 0)
        {
            return;
        }
        if (ReferenceEquals(_children, NoChildren))
        {
            _children = new List<SceneObject>(count);
        }
        else if (count > _children.Capacity)
        {
            _children.Capacity = count;
        }
    }

    internal void SetParentInternal(SceneObject parent) => Parent = parent;

    internal void ClearParentInternal() => Parent = null;

    public override string ToString() => $"SceneObject({Name})";
}
