namespace Kiln.UI;

/// <summary>
/// What a component tells the layout about its object's size on each axis: minimum, preferred and flexible
/// (a share of the space left over), each negative when it has no opinion. The layout asks for the horizontal
/// values first (children before parents), places everything horizontally, then asks for the vertical values
/// (which may depend on the width just given, as for wrapped text) and places vertically.
/// When several components of one object answer, the highest <see cref="LayoutPriority"/> wins and, among
/// equals, the largest value.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>A component that sets sizes and positions during the layout pass, horizontally then vertically.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its object's children (run after the object's self controllers).</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sets its own object's rectangle (run before the object's layout groups).</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A component whose object the parent's layout group leaves out when <see cref="IgnoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Nine anchor points of a box, for text alignment and the alignment of a layout group's children.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    /// <summary>The padding along an axis (0 = horizontal, 1 = vertical).</summary>
    public float OnAxis(int axis) => axis == 0 ? Horizontal : Vertical;

    public static RectPadding All(float padding) => new(padding, padding, padding, padding);
}
