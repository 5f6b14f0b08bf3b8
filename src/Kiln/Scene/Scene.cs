/*
 * Moves components through their lifecycle states as flags, parents and destruction requests
 * change, and calls the matching hooks. Activation changes go through RefreshActivation, which
 * settles the flags of a subtree and then hands each affected component to EnsureCreated and
 * RefreshLiveness. Those that become live get slots in _live and, when they have per-frame work,
 * in _updating, which Broadcast and RunFrameUpdates walk. Leaving only empties a slot, and the
 * lists are compacted once no walk is in progress. Destruction is queued by RequestDestroy and
 * carried out by ProcessDestroys through DestroyNow and TearDown. State and lists are updated
 * before a lifecycle hook runs, because hooks may call back into the scene.
 */
namespace Kiln;

/// <summary>
/// The engine's scene tree and everything that follows from it: activation and liveness of components,
/// the per-frame update walk, broadcasts from the host and deferred destruction.
/// Components are updated in the order in which they became live; only those whose type has per-frame
/// work (overrides OnFrame) are walked each frame.
/// </summary>
public sealed class Scene
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// A null entry is the slot of a component that has left. Each component stores its own
    /// position in LiveIndex, so entries may move only through Compact, which rewrites that index.
    /// </summary>
    private readonly List<Component?> _live = [];
    private readonly List<Component?> _updating = [];
    /// <summary>
    /// Entries are not removed when a component stops being live, so the state must be checked when
    /// the list is read.
    /// </summary>
    private readonly List<Component> _firstFramePending = [];
    private readonly List<object> _destroyQueue = [];
    private int _liveHoles;
    private int _updatingHoles;
    /// <summary>
    /// Number of list walks in progress, nested ones included; compaction waits until it is back at
    /// zero.
    /// </summary>
    private int _walkDepth;

    internal Scene(Engine engine) => _engine = engine;

    /// <summary>Objects at the root of the scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    /// <summary>Number of live components (enabled, on objects active in the hierarchy), transforms excluded.</summary>
    public int LiveComponentCount => _live.Count - _liveHoles;

    /// <summary>Number of live components called every frame (those whose type overrides OnFrame).</summary>
    public int UpdatingComponentCount => _updating.Count - _updatingHoles;

    /// <summary>Every component of type T in the scene, depth first from the roots; inactive ones only when asked.</summary>
    public List<T> FindComponentsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in _roots)
        {
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return found;
    }

    public T? FindComponentOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            if (root.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first root object with that name, or null.</summary>
    public SceneObject? FindRoot(string name) => _roots.FirstOrDefault(root => root.Name == name);

    internal void AddRoot(SceneObject sceneObject)
    {
        // Must be set before RefreshActivation, which reads it in place of a parent's flag for an
        // object without a parent.
        sceneObject.InScene = true;
        _roots.Add(sceneObject);
        RefreshActivation(sceneObject);
    }

    /// <summary>
    /// Only takes the object off the list; its InScene flag and activation are untouched here.
    /// </summary>
    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal void ComponentAdded(Component component)
    {
        // Creation has to come first, since RefreshLiveness never makes a component live while it
        // is still New.
        EnsureCreated(component);
        RefreshLiveness(component);
    }

    /// <summary>Re-derives "active in hierarchy" below an object whose flag, parent or fate changed.</summary>
    internal void RefreshActivation(SceneObject sceneObject)
    {
        var parent = sceneObject.ParentInternal;
        var parentActive = parent is null ? sceneObject.InScene : parent.ActiveInHierarchyFlag;
        var changed = new List<SceneObject>();
        CollectActivationChanges(sceneObject, parentActive, changed);
        if (changed.Count == 0)
        {
            return;
        }
        // The first node's direction holds for the whole list: below a node that turned on, only
        // nodes turning on are collected, and likewise for off.
        var activating = changed[0].ActiveInHierarchyFlag;
        foreach (var node in changed)
        {
            // Copied because a hook may add or remove components on this object during the loop.
            var components = node.ComponentList.ToArray();
            foreach (var component in components)
            {
                if (activating)
                {
                    EnsureCreated(component);
                }
                else
                {
                    // Applies to disabled components too, and comes before OnDeactivated. A
                    // routine started from that hook is refused because the object's flag is
                    // already off.
                    _engine.Routines.StopAll(component);
                }
                RefreshLiveness(component);
            }
            node.Transform.OnActiveInHierarchyChanged();
        }
    }

    internal void RefreshLiveness(Component component)
    {
        // Transforms never enter the live lists; they only pass from New to Created and later to
        // Destroyed.
        if (component is Transform)
        {
            return;
        }
        var state = component.LifecycleState;
        var live = state is ComponentState.Starting or ComponentState.Running;
        var shouldBeLive = state is not (ComponentState.New or ComponentState.Dying or ComponentState.Destroyed) &&
                           component.Enabled && component.SceneObject.ActiveInHierarchyFlag;
        if (shouldBeLive && !live)
        {
            component.LiveIndex = _live.Count;
            _live.Add(component);
            if (component.HasFrameWork)
            {
                component.UpdateIndex = _updating.Count;
                _updating.Add(component);
            }
            // Only Created and Stopped can reach this point. A Stopped component has had its first
            // frame, so it goes straight back to Running and OnFirstFrame is not repeated.
            if (state == ComponentState.Created)
            {
                component.LifecycleState = ComponentState.Starting;
                _firstFramePending.Add(component);
            }
            else
            {
                component.LifecycleState = ComponentState.Running;
            }
            Guard(component, static c => c.OnActivated());
        }
        else if (!shouldBeLive && live)
        {
            // Falling back to Created keeps OnFirstFrame owed for the next time the component
            // becomes live.
            Leave(component, state == ComponentState.Starting ? ComponentState.Created : ComponentState.Stopped);
            Guard(component, static c => c.OnDeactivated());
        }
    }

    /// <summary>Frame-update phase: pending first frames, the scheduler's turn, then every live component's OnFrame.</summary>
    internal void RunFrameUpdates()
    {
        // A component deactivated and live again before its first frame may be listed twice; it starts once.
        var pending = _firstFramePending.Count;
        for (var i = 0; i < pending; i++)
        {
            var component = _firstFramePending[i];
            if (component.LifecycleState == ComponentState.Starting)
            {
                // Set before the hook, so a second listing of the same component is skipped and a
                // hook that disables it leads to Stopped.
                component.LifecycleState = ComponentState.Running;
                Guard(component, static c => c.OnFirstFrame());
            }
        }
        // Drops only the entries handled above; components that became live during those hooks sit
        // behind them and wait for the next frame.
        _firstFramePending.RemoveRange(0, pending);
        try
        {
            _engine.Scheduler.RunStage(FrameStage.FrameUpdates);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }

        _walkDepth++;
        try
        {
            // Fixed before the walk, so a component that becomes live during it is appended and
            // first called next frame. One switched off and on again in its own OnFrame is
            // therefore not called twice.
            var count = _updating.Count;
            for (var i = 0; i < count; i++)
            {
                var component = _updating[i];
                // Skips emptied slots and components still Starting, which became live after the
                // first-frame loop and must get OnFirstFrame before OnFrame.
                if (component is not { LifecycleState: ComponentState.Running })
                {
                    continue;
                }
                try
                {
                    component.OnFrame();
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e);
                }
            }
        }
        finally
        {
            _walkDepth--;
        }
        CompactLiveList();
    }

    internal void Broadcast(Action<Component> hook)
    {
        _walkDepth++;
        try
        {
            var count = _live.Count;
            for (var i = 0; i < count; i++)
            {
                // Unlike the frame walk, this includes components still waiting for their first
                // frame.
                if (_live[i] is { IsLive: true } component)
                {
                    Guard(component, hook);
                }
            }
        }
        finally
        {
            _walkDepth--;
        }
        CompactLiveList();
    }

    internal void RequestDestroy(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || sceneObject.IsDestroyRequested)
        {
            return;
        }
        sceneObject.IsDestroyRequested = true;
        _destroyQueue.Add(sceneObject);
        // What the object's components started ends with the request, not a few phases later.
        var subtree = new List<SceneObject>();
        CollectSubtree(sceneObject, subtree);
        foreach (var node in subtree)
        {
            foreach (var component in node.ComponentList)
            {
                StopScheduledWork(component);
            }
        }
    }

    internal void RequestDestroy(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object instead");
        }
        if (component.IsDestroyed || component.IsDestroyRequested)
        {
            return;
        }
        component.IsDestroyRequested = true;
        // The lifecycle state is unchanged, so a live component can still receive OnFrame until
        // the queue is processed.
        _destroyQueue.Add(component);
        StopScheduledWork(component);
    }

    private void StopScheduledWork(Component component)
    {
        // This flag makes the routine scheduler refuse new routines. It is set here as well
        // because TearDown can be reached without a prior request.
        component.IsDestroyRequested = true;
        _engine.Routines.StopAll(component);
        _engine.DelayedCalls.Cancel(component, null);
    }

    /// <summary>Deferred-destroy phase: everything asked for so far, including what teardowns ask for.</summary>
    internal void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            // Hooks may queue more while the batch runs. If tearing down A asks for B, B lands in
            // the emptied queue and is handled by the next pass of this loop.
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject sceneObject)
                {
                    DestroyNow(sceneObject);
                }
                else
                {
                    DestroyNow((Component)item);
                }
            }
        }
    }

    internal void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || sceneObject.Dying)
        {
            return;
        }
        sceneObject.IsDestroyRequested = true;
        var subtree = new List<SceneObject>();
        CollectSubtree(sceneObject, subtree);
        foreach (var node in subtree)
        {
            // A dying node counts as inactive whatever its ActiveSelf says, which is what makes
            // the RefreshActivation call below switch the subtree off.
            node.Dying = true;
        }
        // Deactivation first (OnDeactivated of live components), then teardown from the leaves up.
        RefreshActivation(sceneObject);
        // The list has parents before children, so walking it backwards tears down children first:
        // A with children B and C is listed A, B, C and torn down C, B, A.
        for (var i = subtree.Count - 1; i >= 0; i--)
        {
            var node = subtree[i];
            foreach (var component in node.ComponentList.ToArray())
            {
                TearDown(component);
            }
            node.IsDestroyed = true;
        }
        sceneObject.Detach();
        sceneObject.InScene = false;
    }

    internal void DestroyNow(Component component)
    {
        if (component.LifecycleState is ComponentState.Dying or ComponentState.Destroyed)
        {
            return;
        }
        TearDown(component);
        // Removed last, so the object still lists the component while its final hooks run.
        component.SceneObject.ComponentList.Remove(component);
    }

    /// <summary>Carries out a component's destruction: OnDeactivated when live, then OnTeardown unless never created.</summary>
    private void TearDown(Component component)
    {
        var state = component.LifecycleState;
        if (state is ComponentState.Dying or ComponentState.Destroyed)
        {
            return;
        }
        StopScheduledWork(component);
        // With Dying set, a hook that toggles Enabled finds nothing to do in RefreshLiveness.
        component.LifecycleState = ComponentState.Dying;
        if (state is ComponentState.Starting or ComponentState.Running)
        {
            Leave(component, ComponentState.Dying);
            Guard(component, static c => c.OnDeactivated());
        }
        if (state != ComponentState.New && component is not Transform)
        {
            Guard(component, static c => c.OnTeardown());
        }
        component.LifecycleState = ComponentState.Destroyed;
    }

    /// <summary>Takes a live component off the live list and puts it in its next state.</summary>
    private void Leave(Component component, ComponentState next)
    {
        component.LifecycleState = next;
        // Emptying the slot instead of removing it keeps every other component's stored index
        // valid and shifts nothing under a running walk. The component must be live, or its index
        // is -1.
        _live[component.LiveIndex] = null;
        component.LiveIndex = -1;
        _liveHoles++;
        if (component.UpdateIndex >= 0)
        {
            _updating[component.UpdateIndex] = null;
            component.UpdateIndex = -1;
            _updatingHoles++;
        }
    }

    private void EnsureCreated(Component component)
    {
        if (component.LifecycleState != ComponentState.New || !component.SceneObject.ActiveInHierarchyFlag)
        {
            return;
        }
        // Set before the hook so that a nested call cannot run OnCreate twice; if the hook throws,
        // the component still counts as created.
        component.LifecycleState = ComponentState.Created;
        if (component is not Transform)
        {
            Guard(component, static c => c.OnCreate());
        }
    }

    private static void CollectActivationChanges(SceneObject node, bool parentActive, List<SceneObject> changed)
    {
        var active = parentActive && node.ActiveSelf && !node.Dying;
        if (active == node.ActiveInHierarchyFlag)
        {
            // An unchanged node cannot alter anything below it, so its subtree is skipped. A child
            // with ActiveSelf off stays off when its parent turns on.
            return;
        }
        node.ActiveInHierarchyFlag = active;
        changed.Add(node);
        foreach (var child in node.ChildList)
        {
            CollectActivationChanges(child, active, changed);
        }
    }

    private static void CollectSubtree(SceneObject node, List<SceneObject> into)
    {
        into.Add(node);
        foreach (var child in node.ChildList)
        {
            CollectSubtree(child, into);
        }
    }

    private void Guard(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
    }

    private void CompactLiveList()
    {
        // Compacting during a walk would shift entries under its index: with [null, A, B] and A
        // being called at 1, B would move to 1 while the walk goes on to 2.
        if (_walkDepth > 0)
        {
            return;
        }
        // Waits until at least a quarter of the slots are empty: of 8 slots, one hole is left
        // alone and two trigger compaction.
        if (_liveHoles > 0 && _liveHoles * 4 >= _live.Count)
        {
            Compact(_live, static (c, i) => c.LiveIndex = i);
            _liveHoles = 0;
        }
        if (_updatingHoles > 0 && _updatingHoles * 4 >= _updating.Count)
        {
            Compact(_updating, static (c, i) => c.UpdateIndex = i);
            _updatingHoles = 0;
        }
    }

    private static void Compact(List<Component?> list, Action<Component, int> setIndex)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            if (list[read] is { } component)
            {
                setIndex(component, write);
                // Survivors keep their relative order, which is the update order.
                list[write++] = component;
            }
        }
        list.RemoveRange(write, list.Count - write);
    }
}
