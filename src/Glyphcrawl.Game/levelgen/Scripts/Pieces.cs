using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;

namespace LevelGenerator.Scripts;

/// <summary>Holds a piece's overlap volumes: the colliders on this object and below it.</summary>
public class Bounds : Behaviour
{
    /// <summary>
    /// Every collider on this object and below it whose object is active (a switched-off collider on an
    /// active object still counts): this object's own first, then its descendants in hierarchy order.
    /// </summary>
    public List<Collider> Colliders
    {
        get
        {
            var list = new List<Collider>();
            Collect(SceneObject, list);
            return list;
        }
    }

    /// <summary>Appends <see cref="Colliders"/> to <paramref name="into"/> (the generator's reused lists).</summary>
    internal void CollectColliders(List<Collider> into) => Collect(SceneObject, into);

    /// <summary>True when <see cref="Colliders"/> would not be empty.</summary>
    internal bool HasColliders => HasAny(SceneObject);

    private static void Collect(SceneObject o, List<Collider> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider col)
            {
                into.Add(col);
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }

    private static bool HasAny(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return false;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider)
            {
                return true;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (HasAny(children[i]))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>Sits on the object whose descendants are a section's exit spots.</summary>
public class Exits : Behaviour
{
    /// <summary>Every active object below this one, at any depth, in hierarchy order; this object excluded.</summary>
    public List<SceneObject> ExitSpots
    {
        get
        {
            var list = new List<SceneObject>();
            if (!SceneObject.ActiveInHierarchy)
            {
                return list;
            }
            IReadOnlyList<SceneObject> children = SceneObject.Children;
            for (int i = 0; i < children.Count; i++)
            {
                Collect(children[i], list);
            }
            return list;
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        // An inactive spot hides its children too, as deactivation does everywhere.
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        into.Add(o);
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }
}

/// <summary>On an exit spot: its own candidate tags, in place of the section's.</summary>
public class AdvancedExit : Behaviour
{
    public List<string> CreatesTags = new();
}

/// <summary>At the root of every dead-end template: a piece that closes an exit spot.</summary>
public class DeadEnd : Behaviour
{
    public Bounds? Bounds;

    /// <summary>Gathers the piece under the generator's container and registers its volumes as obstacles.</summary>
    public void Initialize(LevelGenerator levelGenerator)
    {
        SceneObject.SetParent(levelGenerator.Container, keepWorldPose: true);
        List<Collider> colliders = levelGenerator.ScratchColliders();
        Bounds?.CollectColliders(colliders);
        levelGenerator.RegistrerNewDeadEnd(colliders);
    }
}
