namespace Kiln.UI;

/// <summary>Makes scene objects for UI, which need a <see cref="RectTransform"/> from the start.</summary>
public static class UiObject
{
    /// <summary>A new active object with a rect transform, under <paramref name="parent"/> (the scene root when null).</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var sceneObject = new SceneObject(name, new RectTransform());
        if (parent is not null)
        {
            sceneObject.SetParent(parent, worldPositionStays: false);
        }
        return sceneObject;
    }

    /// <summary>A child with a rect transform under this object.</summary>
    public static SceneObject AddUiChild(this SceneObject parent, string name) => Create(name, parent);

    public static RectTransform RectTransform(this SceneObject sceneObject) => sceneObject.Transform as RectTransform ??
        throw new InvalidOperationException($"'{sceneObject.Name}' has no RectTransform: make it with UiObject.Create");

    /// <summary>Stretches the rectangle over its parent's with the given insets.</summary>
    public static RectTransform Stretch(this RectTransform rect, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.OffsetMin = new System.Numerics.Vector2(left, bottom);
        rect.OffsetMax = new System.Numerics.Vector2(-right, -top);
        return rect;
    }
}
