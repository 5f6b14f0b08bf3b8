using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// The root of a piece of UI drawn over every camera. A root canvas (one without a canvas above it) fills the
/// window: its rectangle is the window size divided by <see cref="ScaleFactor"/>, its units are scaled back to
/// window pixels, and its world space is window pixels with the origin at the bottom-left corner. Root canvases
/// draw in increasing <see cref="SortingOrder"/> (equal orders in the order they became live); a nested canvas
/// draws with its root in tree order unless it overrides the sorting.
/// The object must be made with a <see cref="RectTransform"/>.
/// </summary>
public sealed class Canvas : Component
{
    [Setting] private float _scaleFactor = 1;
    [Setting] private int _sortingOrder;
    [Setting] private bool _overrideSorting;
    [Setting] private float _referencePixelsPerUnit = 100;

    /// <summary>Window pixels per canvas unit (root canvases only); above 0.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be above 0");
            }
            if (_scaleFactor == value)
            {
                return;
            }
            _scaleFactor = value;
            PlaceInWindow();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas that draws on its own at its <see cref="SortingOrder"/> among the root canvases.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels per unit (100 unless changed).</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be above 0");
    }

    public RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"The canvas '{Name}' needs a RectTransform: make its object with new SceneObject(name, new RectTransform())");

    /// <summary>No live canvas above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost live canvas this one belongs to (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            while (root.FindParentCanvas() is { } parent)
            {
                root = parent;
            }
            return root;
        }
    }

    /// <summary>Whether the canvas draws as a layer of its own: a root, or a nested canvas overriding the sorting.</summary>
    internal bool DrawsOnItsOwn => IsRootCanvas || _overrideSorting;

    internal int LiveOrder { get; set; }

    public override void OnCreate() => _ = RectTransform;

    public override void OnActivated()
    {
        Engine.UI.Register(this);
        PlaceInWindow();
    }

    public override void OnDeactivated()
    {
        Engine.UI.Unregister(this);
        if (Transform is RectTransform rect)
        {
            rect.ReleaseOverlay();
        }
    }

    /// <summary>A root canvas follows the window size and its scale factor (checked every layout phase).</summary>
    internal void PlaceInWindow()
    {
        if (!IsLive || Transform is not RectTransform rect)
        {
            return;
        }
        if (IsRootCanvas)
        {
            rect.PlaceAsOverlay(new Vector2(Engine.Screen.Width, Engine.Screen.Height), _scaleFactor);
        }
        else
        {
            rect.ReleaseOverlay();
        }
    }

    internal Canvas? FindParentCanvas()
    {
        for (var node = SceneObject.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { IsLive: true } canvas)
            {
                return canvas;
            }
        }
        return null;
    }
}

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies into everything drawn below (with the alphas of
/// the groups above, unless <see cref="IgnoreParentGroups"/>), <see cref="Interactable"/> false makes the
/// selectables below non-interactable, <see cref="BlocksRaycasts"/> false lets the pointer pass through the
/// graphics below. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Setting] private float _alpha = 1;
    [Setting] private bool _interactable = true;
    [Setting] private bool _blocksRaycasts = true;
    [Setting] private bool _ignoreParentGroups;

    /// <summary>In [0, 1]; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            NotifySelectables();
        }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value)
            {
                return;
            }
            _ignoreParentGroups = value;
            NotifySelectables();
        }
    }

    public override void OnActivated() => NotifySelectables();

    public override void OnDeactivated() => NotifySelectables();

    /// <summary>The alpha of the groups from the object up (to the first that ignores its parents).</summary>
    public static float AlphaAt(SceneObject sceneObject)
    {
        var alpha = 1f;
        for (var node = sceneObject; node is not null; node = node.Parent)
        {
            foreach (var group in node.GetComponents<CanvasGroup>())
            {
                if (!group.IsLive)
                {
                    continue;
                }
                alpha *= group._alpha;
                if (group._ignoreParentGroups)
                {
                    return alpha;
                }
            }
        }
        return alpha;
    }

    /// <summary>Whether no live group from the object up (to the first that ignores its parents) is non-interactable.</summary>
    public static bool AllowsInteractionAt(SceneObject sceneObject) =>
        WalkGroups(sceneObject, static group => group._interactable);

    /// <summary>Whether no live group from the object up (to the first that ignores its parents) lets raycasts through.</summary>
    public static bool BlocksRaycastsAt(SceneObject sceneObject) =>
        WalkGroups(sceneObject, static group => group._blocksRaycasts);

    private static bool WalkGroups(SceneObject sceneObject, Func<CanvasGroup, bool> allows)
    {
        for (var node = sceneObject; node is not null; node = node.Parent)
        {
            foreach (var group in node.GetComponents<CanvasGroup>())
            {
                if (!group.IsLive)
                {
                    continue;
                }
                if (!allows(group))
                {
                    return false;
                }
                if (group._ignoreParentGroups)
                {
                    return true;
                }
            }
        }
        return true;
    }

    private void NotifySelectables()
    {
        if (!IsAttached || IsDestroyed)
        {
            return;
        }
        foreach (var selectable in SceneObject.GetComponentsInChildren<Selectable>())
        {
            selectable.OnCanvasGroupChanged();
        }
    }
}
