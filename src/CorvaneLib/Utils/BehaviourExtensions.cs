using System.Collections;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>Delayed and frame-counted actions owned by a component: they stop with it and then never run.</summary>
public static class BehaviourExtensions
{
    /// <summary>Runs the action after that many seconds of scaled game time.</summary>
    public static Routine RunDelayedAsRoutine(this Component component, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return component.StartRoutine(Delayed(seconds, action));
    }

    /// <summary>Runs the action once skipFrameCount frames have passed; at once for 0 or less.</summary>
    public static Routine? RunAfterFrameCountAsRoutine(this Component component, int skipFrameCount, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (skipFrameCount <= 0)
        {
            action();
            return null;
        }
        return component.StartRoutine(AfterFrames(skipFrameCount, action));
    }

    /// <summary>Activates and deactivates the component's object once, so a component placed inactive gets created.</summary>
    public static void TriggerCreationIfParentEnabled(this Component component)
    {
        component.SceneObject.SetActive(true);
        component.SceneObject.SetActive(false);
    }

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private static IEnumerator AfterFrames(int frames, Action action)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
        action();
    }
}
