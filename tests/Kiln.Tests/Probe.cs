/*
 * Records lifecycle calls for the tests: each hook appends its tag and event name to a list that
 * several probes can share, so the list shows the order across components.
 */
namespace Kiln.Tests;

/// <summary>A component that writes each lifecycle call it gets, tagged with its name, into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = [];
    public string Tag = "probe";
    public Action? DuringFrame;

    public override void OnCreate() => Journal.Add(Tag + ".create");

    public override void OnActivated() => Journal.Add(Tag + ".activated");

    public override void OnFirstFrame() => Journal.Add(Tag + ".first");

    public override void OnFrame()
    {
        // Written before the callback runs, so the frame is recorded even when the callback
        // throws.
        Journal.Add(Tag + ".frame");
        DuringFrame?.Invoke();
    }

    public override void OnPauseChanged(bool paused) => Journal.Add(Tag + (paused ? ".paused" : ".resumed"));

    public override void OnFocusChanged(bool focused) => Journal.Add(Tag + (focused ? ".focused" : ".unfocused"));

    public override void OnQuit() => Journal.Add(Tag + ".quit");

    public override void OnDeactivated() => Journal.Add(Tag + ".deactivated");

    public override void OnTeardown() => Journal.Add(Tag + ".teardown");
}

public static class ProbeExtensions
{
    public static Probe AddProbe(this SceneObject sceneObject, List<string> journal, string tag)
    {
        // Journal and tag are set before the component is added, because adding to an active
        // object calls OnCreate at once.
        var probe = new Probe { Journal = journal, Tag = tag };
        return sceneObject.AddComponent(probe);
    }
}
