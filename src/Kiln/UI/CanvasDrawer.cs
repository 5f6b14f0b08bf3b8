namespace Kiln.UI;

/// <summary>
/// Draws the live canvases over the cameras: the canvases that draw on their own (roots, and nested canvases
/// that override the sorting) in increasing sorting order, equal orders in the order they became live. Within a
/// canvas the tree is drawn depth first (an object before its children, children in sibling order, so later
/// siblings cover earlier ones) and an object's graphics in component order. Canvas-group alphas multiply down
/// the tree; rect masks clip their subtrees; graphics entirely outside the clip are skipped.
/// </summary>
internal sealed class CanvasDrawer
{
    private readonly UiDrawContext _context = new();
    private readonly List<Canvas> _order = [];

    public int Draw(IReadOnlyList<Canvas> canvases, IRenderer renderer, float windowHeight)
    {
        _order.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.IsLive && canvas.DrawsOnItsOwn)
            {
                _order.Add(canvas);
            }
        }
        _order.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.LiveOrder.CompareTo(b.LiveOrder));
        _context.Begin(renderer, windowHeight);
        try
        {
            foreach (var canvas in _order)
            {
                var parent = canvas.SceneObject.Parent;
                _context.Clip = parent is null ? null : MaskClipAbove(parent);
                DrawNode(canvas.SceneObject, canvas, parent is null ? 1 : CanvasGroup.AlphaAt(parent));
            }
        }
        finally
        {
            _context.End();
        }
        return _context.Calls;
    }

    private void DrawNode(SceneObject node, Canvas canvas, float alpha)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        var components = node.Components;
        var savedClip = _context.Clip;
        for (var i = 1; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsLive: true } nested when nested != canvas && nested.OverrideSorting:
                    // Drawn as a layer of its own.
                    _context.Clip = savedClip;
                    return;
                case CanvasGroup { IsLive: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask { IsLive: true } mask:
                    _context.Clip = Intersect(_context.Clip, _context.ToWindow(mask.ScreenRect));
                    break;
            }
        }
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsLive: true } graphic)
            {
                graphic.Draw(_context, alpha);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], canvas, alpha);
        }
        _context.Clip = savedClip;
    }

    private RectF? MaskClipAbove(SceneObject node)
    {
        RectF? clip = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<RectMask>() is { IsLive: true } mask)
            {
                clip = Intersect(clip, _context.ToWindow(mask.ScreenRect));
            }
        }
        return clip;
    }

    internal static RectF Intersect(RectF? current, RectF next)
    {
        if (current is not { } a)
        {
            return next;
        }
        var x = Math.Max(a.X, next.X);
        var y = Math.Max(a.Y, next.Y);
        var xMax = Math.Min(a.XMax, next.XMax);
        var yMax = Math.Min(a.YMax, next.YMax);
        return new RectF(x, y, Math.Max(0, xMax - x), Math.Max(0, yMax - y));
    }
}
