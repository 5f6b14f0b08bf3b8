using System.Numerics;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Game;

/// <summary>
/// How the board fits the room between its anchors: on each axis a padding ratio blended between its minimum
/// and maximum by the room's length in DIPs, the cell spacing converted from DIPs, and the cell size that fills
/// what is left; the board takes the smaller axis size for square cells and centres itself in the room.
/// </summary>
public static class BoardFitting
{
    /// <summary>What a fitting reads.</summary>
    public sealed record Settings(Camera Camera, RectF AvailableBounds, int Columns, int Rows, Vector2 MinPaddingRatio, Vector2 MaxPaddingRatio,
        float UseMinPaddingBelowDip, float UseMaxPaddingAboveDip, Vector2 GridSpacingDip, float MinCellSize);

    public static SceneBVGrid.GridDimensions Fit(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var bounds = settings.AvailableBounds;
        var x = FitAxis(settings, bounds.Width, settings.Columns, settings.MinPaddingRatio.X, settings.MaxPaddingRatio.X, settings.GridSpacingDip.X);
        var y = FitAxis(settings, bounds.Height, settings.Rows, settings.MinPaddingRatio.Y, settings.MaxPaddingRatio.Y, settings.GridSpacingDip.Y);
        var cellSize = MathF.Min(x.Size, y.Size);
        return new SceneBVGrid.GridDimensions(x, y, bounds, bounds.Center, cellSize, cellSize);
    }

    /// <summary>
    /// Where the room's length lies between the two thresholds, 0 to 1. Equal thresholds make a step at the
    /// threshold instead of a division by zero.
    /// </summary>
    public static float PaddingBlend(float lengthDip, float useMinPaddingBelowDip, float useMaxPaddingAboveDip)
    {
        var span = useMaxPaddingAboveDip - useMinPaddingBelowDip;
        if (span == 0 || !float.IsFinite(span))
        {
            return lengthDip >= useMaxPaddingAboveDip ? 1 : 0;
        }
        return Math.Clamp((lengthDip - useMinPaddingBelowDip) / span, 0, 1);
    }

    private static SceneBVGrid.GridDimensions.Entry FitAxis(Settings settings, float length, int count, float minRatio, float maxRatio, float spacingDip)
    {
        var lengthDip = ScreenUtils.WorldUnitsToDips(settings.Camera, length);
        var t = PaddingBlend(lengthDip, settings.UseMinPaddingBelowDip, settings.UseMaxPaddingAboveDip);
        // A padding of half the length or more on each side would leave a negative room: it stops at half.
        var padding = Math.Clamp(minRatio + (maxRatio - minRatio) * t, 0, 0.5f);
        var spacing = ScreenUtils.DipToWorldUnits(settings.Camera, spacingDip);
        var cells = Math.Max(count, 1);
        var size = (length - 2 * padding * length - spacing * (cells - 1)) / cells;
        if (!(size >= settings.MinCellSize))
        {
            size = settings.MinCellSize;
        }
        return new SceneBVGrid.GridDimensions.Entry(size, spacing);
    }
}
