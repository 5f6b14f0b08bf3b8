using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Lets the pointer hit the graphics of the canvas on its object. A graphic is hit when it is live, a raycast
/// target, the point lies in its rectangle and in every rect mask above it, no live canvas group above it lets
/// raycasts through, and its own test and the raycast filters on its object accept the point. Graphics below a
/// nested canvas that has a raycaster of its own (enabled or not) belong to that raycaster. Disabling the
/// component stops its canvas from taking hits.
/// </summary>
public class GraphicRaycaster : Component
{
    private int _depth;
    private int _sortingOrder;
    private int _layerOrder;

    /// <summary>The canvas on the same object.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The canvas layer the raycaster's canvas draws in (itself, or its root).</summary>
    private Canvas? Layer => Canvas is { } canvas ? canvas.DrawsOnItsOwn ? canvas : canvas.RootCanvas : null;

    /// <summary>The sorting order of the canvas layer, which decides between raycasters.</summary>
    public int SortingOrder => Layer?.SortingOrder ?? 0;

    /// <summary>Adds the hits under a screen point to <paramref name="results"/>, each with its draw depth.</summary>
    public virtual void Raycast(PointerEventData eventData, List<RaycastResult> results) => RaycastGraphics(eventData.Position, results);

    /// <summary>The hit test itself, for subclasses that decide when to run it.</summary>
    protected void RaycastGraphics(Vector2 screenPoint, List<RaycastResult> results)
    {
        if (Canvas is not { IsLive: true })
        {
            return;
        }
        _depth = 0;
        _sortingOrder = SortingOrder;
        _layerOrder = Layer?.LiveOrder ?? 0;
        var start = SceneObject;
        var parent = start.Parent;
        var blocked = parent is not null && !CanvasGroup.BlocksRaycastsAt(parent);
        var masked = parent is not null && !InsideMasksAbove(parent, screenPoint);
        Visit(start, screenPoint, results, blocked || masked);
    }

    public override void OnActivated() => Engine.UI.Register(this);

    public override void OnDeactivated() => Engine.UI.Unregister(this);

    private void Visit(SceneObject node, Vector2 point, List<RaycastResult> results, bool excluded)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        // One pass over the object's components finds a nested canvas with a raycaster of its own and the groups
        // and masks that apply here (every frame walks the whole tree, so no lookups by type).
        var components = node.Components;
        var hasRaycaster = false;
        var hasCanvas = false;
        var hasGraphic = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case GraphicRaycaster { IsDestroyed: false }:
                    hasRaycaster = true;
                    break;
                case Canvas { IsDestroyed: false }:
                    hasCanvas = true;
                    break;
                case CanvasGroup { IsLive: true } group:
                    if (!group.BlocksRaycasts)
                    {
                        excluded = true;
                    }
                    else if (group.IgnoreParentGroups)
                    {
                        excluded = false;
                    }
                    break;
                case RectMask { IsLive: true } mask when !mask.RectTransform.ContainsScreenPoint(point):
                    excluded = true;
                    break;
                case Graphic:
                    hasGraphic = true;
                    break;
            }
        }
        if (hasRaycaster && hasCanvas && node != SceneObject)
        {
            return;
        }
        if (hasGraphic)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsLive: true } graphic)
                {
                    var depth = _depth++;
                    if (!excluded && graphic.RaycastTarget && Hits(graphic, point))
                    {
                        results.Add(new RaycastResult(graphic, this, _sortingOrder, _layerOrder, depth, point));
                    }
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], point, results, excluded);
        }
    }

    private static bool Hits(Graphic graphic, Vector2 point)
    {
        if (!graphic.RectTransform.ContainsScreenPoint(point) || !graphic.IsRaycastLocationValid(point))
        {
            return false;
        }
        foreach (var component in graphic.SceneObject.Components)
        {
            if (component is IRaycastFilter filter && component.IsLive && !filter.IsRaycastLocationValid(point))
            {
                return false;
            }
        }
        return true;
    }

    private static bool InsideMasksAbove(SceneObject node, Vector2 point)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<RectMask>() is { IsLive: true } mask && !mask.RectTransform.ContainsScreenPoint(point))
            {
                return false;
            }
        }
        return true;
    }
}
