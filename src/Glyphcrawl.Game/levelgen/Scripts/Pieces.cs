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

    private static void Collect(SceneObject o, List<Collider> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        foreach (Component c in o.Components)
        {
            if (c is Collider col)
            {
                into.Add(col);
            }
        }
        foreach (SceneObject child in o.Children)
        {
            Collect(child, into);
        }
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
            foreach (SceneObject child in SceneObject.Children)
            {
                Collect(child, list);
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
        foreach (SceneObject child in o.Children)
        {
            Collect(child, into);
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
        levelGenerator.RegistrerNewDeadEnd(Bounds != null ? Bounds.Colliders : new List<Collider>());
    }
}
