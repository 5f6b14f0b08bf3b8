namespace Kiln.UI;

/// <summary>Sends UI events to the components of an object; exceptions from handlers are logged and the rest still hear the event.</summary>
public static class UiEvents
{
    /// <summary>The object itself or its nearest ancestor that has a live component handling <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            if (node.ActiveInHierarchy && HasHandler<T>(node))
            {
                return node;
            }
        }
        return null;
    }

    /// <summary>Sends the event to every live handler on the object; returns whether there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> send) where T : class
    {
        if (target is null || !target.ActiveInHierarchy)
        {
            return false;
        }
        var handled = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component is T handler && component.IsLive)
            {
                handled = true;
                try
                {
                    send(handler);
                }
                catch (Exception e)
                {
                    component.Engine.Log.Exception(e);
                }
            }
        }
        return handled;
    }

    /// <summary>Sends the event to the nearest handling object from <paramref name="start"/> up; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> send) where T : class
    {
        var target = GetEventHandler<T>(start);
        Execute(target, send);
        return target;
    }

    private static bool HasHandler<T>(SceneObject node) where T : class
    {
        foreach (var component in node.Components)
        {
            if (component is T && component.IsLive)
            {
                return true;
            }
        }
        return false;
    }
}
