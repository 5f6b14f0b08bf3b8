using System.Collections;

namespace Kiln;

/// <summary>
/// Behaviour attached to a <see cref="Kiln.SceneObject"/>. A component is "live" while it is enabled, not
/// destroyed and its object is active in the hierarchy.
///
/// Lifecycle, in the order the engine calls the hooks (each call is guarded: an exception is written to
/// the exception log and the engine goes on):
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time its object is active in the hierarchy (at once when
///   it is added to an object that already is; never while the object or an ancestor is inactive).</item>
/// <item><see cref="OnActivated"/>: each time it becomes live (right after OnCreate when enabled).</item>
/// <item><see cref="OnFirstFrame"/>: once, in the first frame-update phase that finds it live, before
///   any component's <see cref="OnFrame"/> of that frame.</item>
/// <item><see cref="OnFrame"/>: every frame-update phase while live, after its OnFirstFrame has run; only
///   for types that override it (decided once per type), so idle components cost nothing per frame.</item>
/// <item><see cref="OnPauseChanged"/>, <see cref="OnFocusChanged"/>, <see cref="OnQuit"/>: when the host
///   reports them, to every live component.</item>
/// <item><see cref="OnDeactivated"/>: each time it stops being live (disabled, object deactivated, or
///   before it is destroyed).</item>
/// <item><see cref="OnTeardown"/>: once, when it is destroyed, only if OnCreate ran.</item>
/// </list>
/// The lifecycle is one <see cref="LifecycleState"/>; its only transitions are these (hooks in brackets):
/// <code>
///  New ──(OnCreate)──► Created ──(OnActivated)──► Starting ──(OnFirstFrame)──► Running
///                        ▲                            │                       │   ▲
///                        └──────(OnDeactivated)───────┘     (OnDeactivated)   ▼   │ (OnActivated)
///                                                                           Stopped
///  any state ──destruction carried out──► Dying ──► Destroyed
///            (OnDeactivated when live, then OnTeardown unless New)
/// </code>
/// Starting and Running are the live states. Asking for destruction (<see cref="IsDestroyRequested"/>, also
/// set for every component of an object whose destruction is asked for) changes no state: it stops the
/// component's routines and scheduled work at once, and the destruction is carried out in the frame's
/// deferred-destroy phase.
/// Routines started on a component stop when its object is deactivated or the component destroyed;
/// disabling the component alone does not stop them. Delayed calls stop only when cancelled or destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>Position in the scene's live list while live, else -1.</summary>
    internal int LiveIndex = -1;

    /// <summary>Position in the scene's list of live components with per-frame work, else -1.</summary>
    internal int UpdateIndex = -1;

    internal int DelayedCallCount;

    internal int RoutineCount;

    protected Component() => HasFrameWork = FrameWork.Of(GetType());

    /// <summary>Whether the type overrides <see cref="OnFrame"/>; only those are called every frame.</summary>
    internal bool HasFrameWork { get; }

    /// <summary>Where the component is in its lifecycle (see the class summary).</summary>
    public ComponentState LifecycleState { get; internal set; }

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    /// <summary>True once destroyed (the deferred destruction has taken place, or the object was destroyed at once).</summary>
    public bool IsDestroyed => LifecycleState == ComponentState.Destroyed;

    /// <summary>True from the moment its destruction was asked for.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Enabled and its object active in the hierarchy, and not destroyed.</summary>
    public bool IsLive => LifecycleState is ComponentState.Starting or ComponentState.Running;

    /// <summary>Whether the component takes part in the frame; switching it calls OnActivated or OnDeactivated.</summary>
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
            if (_sceneObject is not null && !IsDestroyed)
            {
                _sceneObject.Engine.Scene.RefreshLiveness(this);
            }
        }
    }

    public virtual void OnCreate()
    {
    }

    public virtual void OnActivated()
    {
    }

    public virtual void OnFirstFrame()
    {
    }

    public virtual void OnFrame()
    {
    }

    public virtual void OnPauseChanged(bool paused)
    {
    }

    public virtual void OnFocusChanged(bool focused)
    {
    }

    public virtual void OnQuit()
    {
    }

    public virtual void OnDeactivated()
    {
    }

    public virtual void OnTeardown()
    {
    }

    /// <summary>
    /// Starts a routine owned by this component; its first step runs now, inside this call. On an inactive
    /// object nothing runs: the error is logged and the returned routine is already finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => Engine.Routines.Start(this, steps);

    public Routine StartRoutine(IEnumerable steps) => StartRoutine(steps.GetEnumerator());

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.DelayedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Removes this component at the end of the frame (OnDeactivated, then OnTeardown).</summary>
    public void Destroy() => Engine.Scene.RequestDestroy(this);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    internal void Attach(SceneObject sceneObject) => _sceneObject = sceneObject;

    /// <summary>Whether the component belongs to an object yet (a transform is made before its object).</summary>
    internal bool IsAttached => _sceneObject is not null;

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>
    /// Copies this component's settings from a template while cloning. The default copies public
    /// instance fields and fields marked <see cref="SettingAttribute"/>, remapping references into the
    /// cloned tree; components with other state to carry over override this and call the base.
    /// </summary>
    protected internal virtual void CopySettingsFrom(Component template, CloneMap map) =>
        ComponentSettingsCopier.Copy(template, this, map);
}

/// <summary>The lifecycle states of a <see cref="Component"/>; see its summary for the transitions.</summary>
public enum ComponentState : byte
{
    /// <summary>Attached; its object has not yet been active in the hierarchy, so OnCreate has not run.</summary>
    New,

    /// <summary>OnCreate ran; not live, and its first frame has not come yet.</summary>
    Created,

    /// <summary>Live, waiting for its first frame-update phase.</summary>
    Starting,

    /// <summary>Live and updated every frame (when its type has per-frame work).</summary>
    Running,

    /// <summary>Not live after its first frame (disabled or its object inactive).</summary>
    Stopped,

    /// <summary>Its destruction is being carried out (OnDeactivated, OnTeardown).</summary>
    Dying,

    /// <summary>Gone.</summary>
    Destroyed,
}

/// <summary>Marks a non-public field that is part of a component's settings and is copied when cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute
{
}
