namespace Quillmark.Common;

[Flags]
public enum GridDirection
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Both = 3,
}

public static class GridDirectionExtensions
{
    /// <summary>The unit step of a direction; None and Both have none.</summary>
    public static GridPoint AsGridPoint(this GridDirection direction) => direction switch
    {
        GridDirection.Horizontal => new GridPoint(1, 0),
        GridDirection.Vertical => new GridPoint(0, 1),
        _ => new GridPoint(0, 0),
    };

    /// <summary>The crossing direction; None and Both have none.</summary>
    public static GridDirection GetOpposite(this GridDirection direction) => direction switch
    {
        GridDirection.Horizontal => GridDirection.Vertical,
        GridDirection.Vertical => GridDirection.Horizontal,
        _ => GridDirection.None,
    };
}
