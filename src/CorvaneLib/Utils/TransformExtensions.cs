using Kiln;

namespace CorvaneLib.Utils;

public static class TransformExtensions
{
    /// <summary>Destroys every direct child; the children are collected first so the walk does not depend on the destruction.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        foreach (var child in transform.SceneObject.Children.ToArray())
        {
            child.Destroy();
        }
    }

    public static void SetDefaultLocalValues(this Transform transform) => transform.SetDefaultLocalValues();

    /// <summary>The first T on the object or an ancestor, active or not.</summary>
    public static T? GetComponentInParentAndSelfAlways<T>(this Transform transform) where T : class =>
        transform.SceneObject.GetComponentInParent<T>(includeInactive: true);

    public static T? GetComponentInParentAndSelfAlways<T>(this Component component) where T : class =>
        component.Transform.GetComponentInParentAndSelfAlways<T>();

    /// <summary>The first T on an ancestor, active or not (none without a parent).</summary>
    public static T? GetComponentInParentOnlyAlways<T>(this Transform transform) where T : class =>
        transform.SceneObject.Parent?.GetComponentInParent<T>(includeInactive: true);

    public static T? GetComponentInParentOnlyAlways<T>(this Component component) where T : class =>
        component.Transform.GetComponentInParentOnlyAlways<T>();
}

public static class KilnUtils
{
    /// <summary>Throws with the message when the component is missing or destroyed.</summary>
    public static void AssertComponentNotNull(Component? component, string message)
    {
        if (component is null || component.IsDestroyed)
        {
            throw new InvalidOperationException(message);
        }
    }
}
