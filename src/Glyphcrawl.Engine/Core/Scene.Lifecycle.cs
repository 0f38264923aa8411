/*
 * Turns changes of activity into behaviour callbacks and runs the per-frame ones. RefreshLive
 * works out whether a behaviour should be live, loads it the first time, and hands over to
 * SetLive, which sends OnActivated or OnDeactivated and queues a first start. RunPendingStarts
 * empties that queue, and RunFrame, RunPhysicsStep and RunAfterFrame skip any behaviour that is
 * not both live and started. Behaviour callbacks run under a catch that logs the exception, so one
 * that throws does not keep the others from being called.
 */
namespace Glyphcrawl.Engine.Core;

/// <summary>Activation and the frame phases: which behaviours are live, and the calls the host makes at each moment of a frame.</summary>
public sealed partial class Scene
{
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();

    internal void OnActiveChanged(SceneObject obj) => RefreshObject(obj);

    /// <summary>
    /// Parents are refreshed before their children, and a behaviour's load and activation calls
    /// come before its OnHierarchyChanged.
    /// </summary>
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
        // During a build nothing is loaded or activated here; EndBuild refreshes the root trees
        // once the depth is back to 0.
        if (_buildDepth > 0)
        {
            return;
        }
        SceneObject o = b.SceneObject;
        // Enabled is left out on purpose of this test: a disabled behaviour on an active object is
        // still loaded, and its sequences are not stopped below.
        bool active = !o.IsDestroyed && o.Scene == this && o.ActiveInHierarchy;
        if (active && !b.Loaded)
        {
            // Set before the call, so a refresh triggered from inside OnLoad does not load it
            // again, and an OnLoad that throws is not retried.
            b.Loaded = true;
            Guard(b, "load", static x => x.OnLoad());
        }
        if (!active && b.Sequences.Count > 0)
        {
            b.StopAllSequences();
        }
        // IsDestroyed is read again because OnLoad may have destroyed the object after active was
        // computed.
        SetLive(b, active && b.Enabled && !o.IsDestroyed);
    }

    private void SetLive(Behaviour b, bool live)
    {
        if (b.Live == live)
        {
            return;
        }
        // Changed before the callback, so a nested call asking for the same state returns at the
        // check above.
        b.Live = live;
        if (live)
        {
            Guard(b, "activation", static x => x.OnActivated());
            // OnActivated may have switched the behaviour off again, so Live is tested once more
            // before queueing.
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

    /// <summary>Runs the first-run call of every live behaviour that has not started yet, including those spawned meanwhile.</summary>
    internal void RunPendingStarts()
    {
        // First-run calls may spawn or activate more objects; those start in the next round. The two
        // lists swap roles so that this runs without allocating.
        int rounds = 0;
        // If A's OnStart spawns B, B lands in the other list and starts in round two. After 1000
        // rounds the loop gives up, and what is still queued waits for the next call, so endless
        // spawning cannot hang the frame.
        while (_pendingStart.Count > 0 && rounds++ < 1000)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Behaviour b = _startBatch[i];
                // Cleared before the checks, so a behaviour skipped here for not being live can be
                // queued again on its next activation.
                b.StartQueued = false;
                // DetachTree takes a behaviour out of _pendingStart but not out of the running
                // batch, hence the scene test.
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
        // The count is fixed up front: with 5 callers, a sixth added during the pass waits for the
        // next one. The second bound in the loop covers a list that shrinks meanwhile.
        int n = _frameCallers.Count;
        for (int i = 0; i < n && i < _frameCallers.Count; i++)
        {
            Behaviour b = _frameCallers[i];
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
        // Fixed as in RunFrame, so a behaviour that joins during a step is first called in a later
        // one.
        int n = _stepCallers.Count;
        for (int i = 0; i < n && i < _stepCallers.Count; i++)
        {
            Behaviour b = _stepCallers[i];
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
        int n = _afterFrameCallers.Count;
        for (int i = 0; i < n && i < _afterFrameCallers.Count; i++)
        {
            Behaviour b = _afterFrameCallers[i];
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
        // A snapshot, since a call may add or remove components; the buffer is rented, so a dispatch
        // allocates nothing.
        List<Component> components = obj.ComponentList;
        int n = components.Count;
        Component[] snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                snapshot[i] = components[i];
            }
            for (int i = 0; i < n; i++)
            {
                // Live is tested just before each call, so a behaviour that an earlier call
                // deactivated is skipped.
                if (snapshot[i] is Behaviour b && b.Live)
                {
                    Guard(b, moment, call);
                }
            }
        }
        finally
        {
            // A rented array may be longer than n, so only the used part is cleared; without this
            // the shared pool would keep the components reachable.
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Runs <paramref name="pass"/> from <paramref name="source"/> into <paramref name="destination"/>, guarded; false when it threw.</summary>
    internal bool RunRenderPass(Behaviour pass, Rendering.RenderImage source, Rendering.RenderImage destination)
    {
        try
        {
            pass.OnRenderPass(source, destination);
            return true;
        }
        catch (Exception e)
        {
            ReportException(pass, "render pass", e);
            return false;
        }
    }

    /// <summary>
    /// The exception ends here, so callers carry on and flags they set beforehand, such as Loaded
    /// or Started, stay set.
    /// </summary>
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
}
