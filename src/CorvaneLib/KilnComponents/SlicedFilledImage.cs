/*
 * Draws a sprite up to a chosen share of its rectangle and answers hit tests against what is
 * drawn. Property setters store a value and mark the graphic dirty when the drawing depends on it;
 * PopulateMesh then picks the nine-cell or the one-quad path, and both end in AddFilledQuad, which
 * cuts positions and texture coordinates together. IsRaycastLocationValid goes the other way, from
 * a screen point through WithinFill and MapCoordinate to a sprite pixel. Both directions rely on
 * GetAdjustedBorders, so a change to the border geometry has to hold for drawing and hit testing
 * alike.
 */
using System.Numerics;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace Corvane.KilnComponents;

/// <summary>
/// A nine-sliced sprite filled partly in one direction, cell by cell, so that a framed bar can grow without
/// stretching its corners. A sprite without borders is filled as one quad. Hits can be filtered by the sprite's
/// alpha (<see cref="alphaHitTestMinimumThreshold"/>) and never count beyond the fill.
/// </summary>
public sealed class SlicedFilledImage : Graphic, ILayoutElement
{
    /// <summary>
    /// Each name says where the fill grows to: Right starts at the left edge, Down at the top. The
    /// switches below treat any value other than the first three as Down.
    /// </summary>
    public enum FillDirection
    {
        Right = 0,
        Left = 1,
        Up = 2,
        Down = 3,
    }

    /// <summary>
    /// Scratch space shared by all instances and overwritten on each sliced build, so the contents
    /// hold only within one GenerateSlicedFilledSprite call and two builds must not overlap. Index
    /// 0 is the outer low line, 1 and 2 the inner lines, 3 the outer high line; X serves the
    /// columns and Y the rows.
    /// </summary>
    private static readonly Vector2[] s_sliceLines = new Vector2[4];
    private static readonly Vector2[] s_sliceUvs = new Vector2[4];

    [Setting] private Sprite? _sprite;
    [Setting] private Sprite? _overrideSprite;
    [Setting] private FillDirection _fillDirection = FillDirection.Right;
    [Setting] private float _fillAmount = 1;
    [Setting] private bool _fillCenter = true;
    [Setting] private float _pixelsPerUnitMultiplier = 1;
    [Setting] private float _alphaHitTestMinimumThreshold;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                // A new sprite can change the texture and the preferred size as well as the
                // vertices, so more than the mesh is marked dirty.
                SetAllDirty();
            }
        }
    }

    public Sprite? overrideSprite
    {
        get => _overrideSprite;
        set
        {
            if (!ReferenceEquals(_overrideSprite, value))
            {
                _overrideSprite = value;
                SetAllDirty();
            }
        }
    }

    /// <summary>
    /// The override wins while it is set; setting it back to null brings the plain sprite back.
    /// </summary>
    public Sprite? activeSprite => _overrideSprite ?? _sprite;

    public FillDirection fillDirection
    {
        get => _fillDirection;
        set
        {
            if (_fillDirection != value)
            {
                _fillDirection = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The filled share, kept in [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping comes before the comparison, so writing 1.5 to a bar that is already full
            // causes no rebuild.
            value = Math.Clamp(value, 0, 1);
            if (_fillAmount != value)
            {
                _fillAmount = value;
                SetVerticesDirty();
            }
        }
    }

    public bool fillCenter
    {
        get => _fillCenter;
        set
        {
            if (_fillCenter != value)
            {
                _fillCenter = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>At least 0.01.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor keeps the divisor pixelsPerUnit away from zero, since borders are divided by
        // it.
        set => _pixelsPerUnitMultiplier = Math.Max(0.01f, value);
    }

    /// <summary>The least alpha a sprite pixel needs for a hit on it to count; 0 or less accepts every hit.</summary>
    public float alphaHitTestMinimumThreshold
    {
        get => _alphaHitTestMinimumThreshold;
        set => _alphaHitTestMinimumThreshold = value;
    }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit => (activeSprite?.PixelsPerUnit ?? 100) * _pixelsPerUnitMultiplier / (Canvas?.ReferencePixelsPerUnit ?? 100);

    /// <summary>
    /// One non-zero side is enough to choose the nine-cell path.
    /// </summary>
    public bool hasBorder => activeSprite is { } s && s.Border != Vector4.Zero;

    public override Texture? MainTexture => activeSprite?.Texture;

    public float MinWidth => 0;

    /// <summary>
    /// The left and right borders alone, in canvas units, with nothing for the stretched middle:
    /// borders of 20 and 20 pixels at 2 pixels per unit give 20.
    /// </summary>
    public float PreferredWidth => activeSprite is { } s ? (s.Border.X + s.Border.Z) / pixelsPerUnit : 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => activeSprite is { } s ? (s.Border.Y + s.Border.W) / pixelsPerUnit : 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare: the layout properties compute their values when they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        if (activeSprite is not { } active)
        {
            // Without a sprite the base class builds the mesh, and the fill amount is not applied
            // here.
            base.PopulateMesh(mesh);
            return;
        }
        mesh.Clear();
        // The mesh is already cleared at this point, so a fill this small leaves it empty.
        if (_fillAmount < 0.001f)
        {
            return;
        }
        if (hasBorder)
        {
            GenerateSlicedFilledSprite(mesh, rect, active);
        }
        else
        {
            GenerateFilledSprite(mesh, rect, active);
        }
    }

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var threshold = _alphaHitTestMinimumThreshold;
        if (threshold <= 0)
        {
            // This returns before the fill check, so at the default threshold of 0 a point beyond
            // the fill is accepted too.
            return true;
        }
        if (threshold > 1)
        {
            return false;
        }
        if (activeSprite is not { } active)
        {
            // With no sprite there is no alpha to compare, so the hit counts.
            return true;
        }
        var rectTransform = RectTransform;
        if (!rectTransform.ScreenPointToLocalPoint(screenPoint, out var local))
        {
            return false;
        }
        var rect = rectTransform.Rect;
        if (!rect.Contains(local))
        {
            return false;
        }
        var size = rect.Size;
        // The local point is measured from the pivot; adding pivot times size moves the origin to
        // the lower-left corner. With size 200 x 40 and a centred pivot, (-100, -20) becomes (0,
        // 0).
        var position = local + rectTransform.Pivot * size;
        if (!WithinFill(position, rect, active))
        {
            return false;
        }
        var texture = active.Texture;
        if (!texture.IsReadable())
        {
            // Pixels that cannot be read cannot be tested, so any point within the fill counts.
            return true;
        }
        var spriteRect = active.Rect;
        var pixels = MapCoordinate(position, size, active);
        // The sprite may cover only part of its texture, so its offset is added before dividing by
        // the texture's size: pixel 16 of a sprite at x 64 in a texture 256 wide gives 80 / 256 =
        // 0.3125. The clamp keeps the sample within the sprite's own rectangle.
        var u = (spriteRect.X + spriteRect.Width * Math.Clamp(pixels.X / spriteRect.Width, 0, 1)) / texture.Width;
        var v = (spriteRect.Y + spriteRect.Height * Math.Clamp(pixels.Y / spriteRect.Height, 0, 1)) / texture.Height;
        return texture.GetPixelBilinear(u, v).A >= threshold;
    }

    /// <summary>The border (left, bottom, right, top) in canvas units, shrunk on an axis where it does not fit.</summary>
    private Vector4 GetAdjustedBorders(Vector4 border, RectF rect)
    {
        var own = RectTransform.Size;
        for (var axis = 0; axis < 2; axis++)
        {
            var ownSize = axis == 0 ? own.X : own.Y;
            var size = axis == 0 ? rect.Width : rect.Height;
            var low = axis == 0 ? border.X : border.Y;
            var high = axis == 0 ? border.Z : border.W;
            if (ownSize != 0)
            {
                // Borders scale along when the given rectangle differs from the transform's size;
                // with equal sizes the ratio is 1.
                var ratio = size / ownSize;
                low *= ratio;
                high *= ratio;
            }
            var sum = low + high;
            // Borders that do not fit shrink in proportion until they just meet: 30 and 10 on a
            // size of 20 become 15 and 5, leaving no middle.
            if (size < sum && sum != 0)
            {
                var ratio = size / sum;
                low *= ratio;
                high *= ratio;
            }
            if (axis == 0)
            {
                (border.X, border.Z) = (low, high);
            }
            else
            {
                (border.Y, border.W) = (low, high);
            }
        }
        return border;
    }

    private void GenerateSlicedFilledSprite(UIMesh mesh, RectF rect, Sprite active)
    {
        var border = GetAdjustedBorders(active.Border / pixelsPerUnit, rect);
        var origin = new Vector2(rect.X, rect.Y);
        // Kiln sprites carry no padding: the outer lines are the rectangle's edges.
        s_sliceLines[0] = origin;
        // The borders are inset from both ends, and GetAdjustedBorders has made them fit, so the
        // lines do not cross.
        s_sliceLines[1] = origin + new Vector2(border.X, border.Y);
        s_sliceLines[2] = origin + new Vector2(rect.Width - border.Z, rect.Height - border.W);
        s_sliceLines[3] = origin + new Vector2(rect.Width, rect.Height);
        var outer = Image.OuterUv(active);
        var inner = Image.InnerUv(active);
        // These follow the same index order as the lines, so cell (x, y) takes its corners from
        // entries x, x + 1 and y, y + 1 of both arrays.
        s_sliceUvs[0] = new Vector2(outer.X, outer.Y);
        s_sliceUvs[1] = new Vector2(inner.X, inner.Y);
        s_sliceUvs[2] = new Vector2(inner.XMax, inner.YMax);
        s_sliceUvs[3] = new Vector2(outer.XMax, outer.YMax);

        var horizontal = _fillDirection is FillDirection.Right or FillDirection.Left;
        var start = horizontal ? s_sliceLines[0].X : s_sliceLines[0].Y;
        var end = horizontal ? s_sliceLines[3].X : s_sliceLines[3].Y;
        // Turns a distance along the fill into a share of the whole; a rectangle without extent
        // uses 1 to avoid dividing by zero.
        var k = end - start > 0 ? 1 / (end - start) : 1;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1)
                {
                    continue;
                }
                // The cell's span as shares counted from the edge where the fill starts. On a
                // width of 100 with borders of 10, the middle column spans 0.1 to 0.9 for Right;
                // for Left the order is mirrored, so the last column spans 0 to 0.1.
                var (sliceStart, sliceEnd) = _fillDirection switch
                {
                    FillDirection.Right => (k * (s_sliceLines[x].X - start), k * (s_sliceLines[x + 1].X - start)),
                    FillDirection.Left => (1 - k * (s_sliceLines[x + 1].X - start), 1 - k * (s_sliceLines[x].X - start)),
                    FillDirection.Up => (k * (s_sliceLines[y].Y - start), k * (s_sliceLines[y + 1].Y - start)),
                    _ => (1 - k * (s_sliceLines[y + 1].Y - start), 1 - k * (s_sliceLines[y].Y - start)),
                };
                if (sliceStart >= _fillAmount)
                {
                    continue;
                }
                // A cell without extent along the fill is drawn whole.
                var fill = sliceEnd > sliceStart ? (_fillAmount - sliceStart) / (sliceEnd - sliceStart) : 1;
                // With those spans and a fill of 0.5, the middle column gets (0.5 - 0.1) / 0.8 =
                // 0.5. The first gets 5, and AddFilledQuad draws anything from 1 up whole.
                AddFilledQuad(mesh, s_sliceLines[x].X, s_sliceLines[y].Y, s_sliceLines[x + 1].X, s_sliceLines[y + 1].Y,
                    s_sliceUvs[x].X, s_sliceUvs[y].Y, s_sliceUvs[x + 1].X, s_sliceUvs[y + 1].Y, fill);
            }
        }
    }

    private void GenerateFilledSprite(UIMesh mesh, RectF rect, Sprite active)
    {
        var outer = Image.OuterUv(active);
        // One quad spans the whole rectangle, so the fill amount is directly its share.
        AddFilledQuad(mesh, rect.X, rect.Y, rect.XMax, rect.YMax, outer.X, outer.Y, outer.XMax, outer.YMax, _fillAmount);
    }

    private void AddFilledQuad(UIMesh mesh, float xa, float ya, float xb, float yb, float ua, float va, float ub, float vb, float fill)
    {
        if (_fillAmount < 0.001f)
        {
            return;
        }
        // Position and texture coordinate move by the same share, so the sprite is cut off rather
        // than squeezed. Left and Down move the low edge instead: from 0 to 100 with a fill of
        // 0.25, Left draws 75 to 100.
        if (fill < 1)
        {
            switch (_fillDirection)
            {
                case FillDirection.Right:
                    xb = xa + (xb - xa) * fill;
                    ub = ua + (ub - ua) * fill;
                    break;
                case FillDirection.Left:
                    xa = xb - (xb - xa) * fill;
                    ua = ub - (ub - ua) * fill;
                    break;
                case FillDirection.Up:
                    yb = ya + (yb - ya) * fill;
                    vb = va + (vb - va) * fill;
                    break;
                default:
                    ya = yb - (yb - ya) * fill;
                    va = vb - (vb - va) * fill;
                    break;
            }
        }
        // Earlier cells may already be in the mesh, so the triangle indices must be offset by the
        // vertices present.
        var first = mesh.VertexCount;
        Color32 colour = Color;
        mesh.AddVertex(new Vector3(xa, ya, 0), colour, new Vector2(ua, va));
        mesh.AddVertex(new Vector3(xa, yb, 0), colour, new Vector2(ua, vb));
        mesh.AddVertex(new Vector3(xb, yb, 0), colour, new Vector2(ub, vb));
        mesh.AddVertex(new Vector3(xb, ya, 0), colour, new Vector2(ub, va));
        // Both triangles run clockwise in the rectangle's plane; a change to the vertex order must
        // keep their winding equal.
        mesh.AddTriangle(first, first + 1, first + 2);
        mesh.AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>
    /// Whether a point (from the rectangle's lower-left corner) lies inside the drawn fill: the share of the way
    /// across the rectangle along the fill, as the cells are filled.
    /// </summary>
    private bool WithinFill(Vector2 position, RectF rect, Sprite active)
    {
        // For Left on a width of 200, position 150 gives 0.25, which is inside a fill of 0.3. An
        // axis without size gives 0 and so counts as filled.
        var share = _fillDirection switch
        {
            FillDirection.Right => rect.Width > 0 ? position.X / rect.Width : 0,
            FillDirection.Left => rect.Width > 0 ? 1 - position.X / rect.Width : 0,
            FillDirection.Up => rect.Height > 0 ? position.Y / rect.Height : 0,
            _ => rect.Height > 0 ? 1 - position.Y / rect.Height : 0,
        };
        return share <= _fillAmount;
    }

    /// <summary>A point of the rectangle mapped to sprite pixels: borders keep their size, the middle is stretched.</summary>
    private Vector2 MapCoordinate(Vector2 position, Vector2 size, Sprite active)
    {
        var spriteSize = active.Rect.Size;
        if (!hasBorder)
        {
            // Without borders the whole sprite is stretched evenly, so each axis is a plain scale.
            return new Vector2(size.X > 0 ? position.X * spriteSize.X / size.X : 0, size.Y > 0 ? position.Y * spriteSize.Y / size.Y : 0);
        }
        var ppu = pixelsPerUnit;
        // The same adjusted borders as in the mesh, so that a hit samples the pixel drawn at that
        // point; the unscaled sprite borders are passed beside them as the target sizes.
        var border = GetAdjustedBorders(active.Border / ppu, RectTransform.Rect);
        return new Vector2(
            MapAxis(position.X, size.X, border.X, border.Z, spriteSize.X, active.Border.X, active.Border.Z),
            MapAxis(position.Y, size.Y, border.Y, border.W, spriteSize.Y, active.Border.Y, active.Border.W));
    }

    /// <summary>
    /// Maps canvas units to sprite pixels in three stretches. With size 200, borders of 10, a
    /// sprite of 64 and sprite borders of 20: 5 maps to 10, 100 to 20 + 0.5 * 24 = 32, and 195 to
    /// 64 - 10 = 54.
    /// </summary>
    private static float MapAxis(float p, float size, float low, float high, float spriteSize, float spriteLow, float spriteHigh)
    {
        if (p <= low)
        {
            // A border without size has nothing to interpolate, so the point snaps to the sprite's
            // edge; the high side does the same.
            return low > 0 ? p / low * spriteLow : 0;
        }
        if (size - p <= high)
        {
            return high > 0 ? spriteSize - (size - p) / high * spriteHigh : spriteSize;
        }
        var middle = size - low - high;
        var t = middle > 0 ? (p - low) / middle : 0;
        return spriteLow + t * (spriteSize - spriteLow - spriteHigh);
    }
}
