namespace Kiln.UI;

/// <summary>
/// Rebuilds only the layouts that changed. A change marks a layout root: the highest ancestor reached through
/// parents that carry a layout group, starting at the changed rectangle; roots without any live layout
/// controller need nothing. In the engine's layout phase each marked root is rebuilt, parents before children:
/// horizontal layout values (children first), horizontal placement (self controllers, then groups, then
/// children), vertical values, vertical placement. Changes the rebuild itself makes inside the root are part of
/// that rebuild; changes it makes elsewhere are rebuilt in the same phase.
/// </summary>
public sealed class LayoutRebuilder
{
    private const int MaxPasses = 8;

    private readonly Engine _engine;
    private readonly HashSet<RectTransform> _dirty = [];
    private readonly List<RectTransform> _batch = [];
    private RectTransform? _rebuilding;

    internal LayoutRebuilder(Engine engine) => _engine = engine;

    /// <summary>Roots waiting for the next layout phase.</summary>
    public int PendingCount => _dirty.Count;

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for the next layout phase.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect.IsAttached && !rect.SceneObject.IsDestroyed)
        {
            rect.Engine.UI.Layout.Mark(rect);
        }
    }

    /// <summary>The children of <paramref name="parent"/> changed (added, removed, moved, (de)activated).</summary>
    public static void MarkChildrenChanged(RectTransform parent) => MarkLayoutForRebuild(parent);

    /// <summary>Rebuilds the layout of <paramref name="rect"/>'s root now, as the layout phase would.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => rect.Engine.UI.Layout.RebuildNow(FindRoot(rect));

    internal void Mark(RectTransform rect)
    {
        if (_rebuilding is { } current && IsInside(rect, current))
        {
            return;
        }
        var root = FindRoot(rect);
        if (HasLiveController(root))
        {
            _dirty.Add(root);
        }
    }

    /// <summary>The layout phase: rebuild what was marked, and what that marks elsewhere.</summary>
    internal void RebuildPending()
    {
        for (var pass = 0; pass < MaxPasses && _dirty.Count > 0; pass++)
        {
            _batch.Clear();
            _batch.AddRange(_dirty);
            _dirty.Clear();
            _batch.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
            foreach (var root in _batch)
            {
                if (!root.SceneObject.IsDestroyed && root.SceneObject.ActiveInHierarchy)
                {
                    RebuildNow(root);
                }
            }
        }
        if (_dirty.Count > 0)
        {
            _engine.Log.Warning($"UI layout still changing after {MaxPasses} passes; the rest waits for the next frame");
        }
    }

    private void RebuildNow(RectTransform root)
    {
        var outer = _rebuilding;
        _rebuilding = root;
        try
        {
            Calculate(root, static e => e.CalculateLayoutInputHorizontal());
            Control(root, static c => c.SetLayoutHorizontal());
            Calculate(root, static e => e.CalculateLayoutInputVertical());
            Control(root, static c => c.SetLayoutVertical());
        }
        finally
        {
            _rebuilding = outer;
        }
        _dirty.Remove(root);
    }

    private void Calculate(RectTransform rect, Action<ILayoutElement> calculate)
    {
        var sceneObject = rect.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }
        // Only objects that take part (elements or groups) lead further down; deeper controllers are roots of their own.
        if (!HasLiveComponent<ILayoutElement>(sceneObject) && !HasLiveComponent<ILayoutGroup>(sceneObject))
        {
            return;
        }
        foreach (var child in sceneObject.Children)
        {
            if (child.Transform is RectTransform childRect)
            {
                Calculate(childRect, calculate);
            }
        }
        foreach (var component in sceneObject.Components.ToArray())
        {
            if (component is ILayoutElement element && component.IsLive)
            {
                Guard(() => calculate(element));
            }
        }
    }

    private void Control(RectTransform rect, Action<ILayoutController> control)
    {
        var sceneObject = rect.SceneObject;
        if (!sceneObject.ActiveInHierarchy || !HasLiveComponent<ILayoutController>(sceneObject))
        {
            return;
        }
        var components = sceneObject.Components.ToArray();
        foreach (var component in components)
        {
            if (component is ILayoutSelfController controller && component.IsLive)
            {
                Guard(() => control(controller));
            }
        }
        foreach (var component in components)
        {
            if (component is ILayoutController controller and not ILayoutSelfController && component.IsLive)
            {
                Guard(() => control(controller));
            }
        }
        foreach (var child in sceneObject.Children)
        {
            if (child.Transform is RectTransform childRect)
            {
                Control(childRect, control);
            }
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
    }

    private static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        while (root.Parent is RectTransform parent && HasLiveComponent<ILayoutGroup>(parent.SceneObject))
        {
            root = parent;
        }
        return root;
    }

    private static bool HasLiveController(RectTransform rect) => HasLiveComponent<ILayoutController>(rect.SceneObject);

    private static bool HasLiveComponent<T>(SceneObject sceneObject) where T : class
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is T && component.IsLive)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsInside(RectTransform rect, RectTransform root)
    {
        for (var node = rect.SceneObject; node is not null; node = node.Parent)
        {
            if (node == root.SceneObject)
            {
                return true;
            }
        }
        return false;
    }

    private static int Depth(RectTransform rect)
    {
        var depth = 0;
        for (var node = rect.SceneObject.Parent; node is not null; node = node.Parent)
        {
            depth++;
        }
        return depth;
    }
}
