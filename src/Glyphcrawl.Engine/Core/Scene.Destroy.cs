/*
 * Takes objects out of the scene in two stages: RequestDestroy flags a whole tree as destroyed and
 * deactivates its behaviours, then FlushDestroys runs OnDestroyed and detaches the tree. In
 * between, the object keeps its parent and its name and tag entries, which is why look-ups by name
 * and tag test IsDestroyed. Delayed requests wait in their own list until RunDelayedDestroys
 * passes them to the same queue, so it has to run before a flush for them to leave in that flush.
 */
namespace Glyphcrawl.Engine.Core;

/// <summary>Destruction: objects are marked at once and removed at the end of the frame; delayed destructions wait on game time.</summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> _delayedDestroys = new();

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
        // Set before any callback runs, so a destroy request for this object made from
        // OnDeactivated returns early instead of queueing it twice.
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
        // Runs backwards so that RemoveAt does not shift the entries still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject obj, double at) = _delayedDestroys[i];
            // The slack absorbs rounding: an entry due at 2.0000000005 already fires at 2.0.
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
        // Count is read again on each pass, so objects that an OnDestroyed call asks to destroy go
        // in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject obj = _destroyQueue[i];
            // A queued child whose parent was flushed first is already detached, with a null
            // Scene.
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
}
