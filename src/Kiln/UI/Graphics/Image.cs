using System.Numerics;

namespace Kiln.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine cells: the sprite's borders keep their size, the edges and centre stretch.</summary>
    Sliced,

    /// <summary>Part of the sprite by <see cref="Image.FillAmount"/>, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A sweep around the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite (or plain colour without one) over its rectangle: simple, nine-sliced or filled. Sprite pixels
/// per canvas unit are the sprite's pixels per unit times <see cref="PixelsPerUnitMultiplier"/> over the canvas's
/// reference pixels per unit. As a layout element its preferred size is the sprite's size in canvas units.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [Setting] private Sprite? _sprite;
    [Setting] private ImageType _type;
    [Setting] private FillMethod _fillMethod = FillMethod.Radial360;
    [Setting] private int _fillOrigin;
    [Setting] private bool _fillClockwise = true;
    [Setting] private float _fillAmount = 1;
    [Setting] private bool _fillCenter = true;
    [Setting] private float _pixelsPerUnitMultiplier = 1;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }
            _sprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>In [0, 1]; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1));
    }

    /// <summary>Whether a sliced image draws its centre cell.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>At least 0.01.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, Math.Max(0.01f, value));
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit => (_sprite?.PixelsPerUnit ?? 100) * _pixelsPerUnitMultiplier / (Canvas?.ReferencePixelsPerUnit ?? 100);

    public float MinWidth => 0;

    public float PreferredWidth => _sprite is null ? 0 : _sprite.Rect.Width / PixelsPerUnit;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => _sprite is null ? 0 : _sprite.Rect.Height / PixelsPerUnit;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>The sprite's texture rectangle as texture coordinates (v up), or the whole texture without sprite.</summary>
    public static RectF OuterUv(Sprite? sprite) => sprite?.UvRect ?? new RectF(0, 0, 1, 1);

    /// <summary>The part of the sprite inside its borders, as texture coordinates.</summary>
    public static RectF InnerUv(Sprite sprite)
    {
        var texture = sprite.Texture;
        var b = sprite.Border;
        return RectF.FromMinMax(new Vector2((sprite.Rect.X + b.X) / texture.Width, (sprite.Rect.Y + b.Y) / texture.Height),
            new Vector2((sprite.Rect.XMax - b.Z) / texture.Width, (sprite.Rect.YMax - b.W) / texture.Height));
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        var outer = OuterUv(_sprite);
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                AddSliced(mesh, rect, _sprite);
                break;
            case ImageType.Filled:
                AddFilled(mesh, rect, outer);
                break;
            default:
                mesh.AddQuad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), new Vector2(outer.X, outer.Y),
                    new Vector2(outer.XMax, outer.YMax), Color);
                break;
        }
    }

    private void AddSliced(UIMesh mesh, RectF rect, Sprite sprite)
    {
        // Borders (left, bottom, right, top) in canvas units, shrunk together when they do not fit.
        var border = sprite.Border / PixelsPerUnit;
        var scaleX = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1;
        var scaleY = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1;
        Span<float> xs = [rect.X, rect.X + border.X * scaleX, rect.XMax - border.Z * scaleX, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + border.Y * scaleY, rect.YMax - border.W * scaleY, rect.YMax];
        var outer = OuterUv(sprite);
        var inner = InnerUv(sprite);
        Span<float> us = [outer.X, inner.X, inner.XMax, outer.XMax];
        Span<float> vs = [outer.Y, inner.Y, inner.YMax, outer.YMax];
        for (var column = 0; column < 3; column++)
        {
            for (var row = 0; row < 3; row++)
            {
                if ((column == 1 && row == 1 && !_fillCenter) || xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row])
                {
                    continue;
                }
                mesh.AddQuad(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]), new Vector2(us[column], vs[row]),
                    new Vector2(us[column + 1], vs[row + 1]), Color);
            }
        }
    }

    private void AddFilled(UIMesh mesh, RectF rect, RectF uv)
    {
        if (_fillAmount <= 0)
        {
            return;
        }
        var min = new Vector2(rect.X, rect.Y);
        var max = new Vector2(rect.XMax, rect.YMax);
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.XMax, uv.YMax);
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                var axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
                var f = _fillAmount;
                if (_fillOrigin == 1)
                {
                    min = RectTransform.With(min, axis, Lerp(RectTransform.Get(max, axis), RectTransform.Get(min, axis), f));
                    uvMin = RectTransform.With(uvMin, axis, Lerp(RectTransform.Get(uvMax, axis), RectTransform.Get(uvMin, axis), f));
                }
                else
                {
                    max = RectTransform.With(max, axis, Lerp(RectTransform.Get(min, axis), RectTransform.Get(max, axis), f));
                    uvMax = RectTransform.With(uvMax, axis, Lerp(RectTransform.Get(uvMin, axis), RectTransform.Get(uvMax, axis), f));
                }
                mesh.AddQuad(min, max, uvMin, uvMax, Color);
                break;
            default:
                AddRadial(mesh, rect, uv);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre to the rectangle's edge, swept by the fill amount: the edge points are the start, the
    /// corners passed on the way and the end, so every triangle lies along one edge.
    /// </summary>
    private void AddRadial(UIMesh mesh, RectF rect, RectF uv)
    {
        if (_fillAmount >= 1)
        {
            mesh.AddQuad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.YMax), Color);
            return;
        }
        // Origin 0 starts at the bottom, 1 right, 2 top, 3 left; angles grow counter-clockwise from the right.
        var start = (((_fillOrigin % 4) + 4) % 4) switch
        {
            0 => -MathF.PI / 2,
            1 => 0,
            2 => MathF.PI / 2,
            _ => MathF.PI,
        };
        var direction = _fillClockwise ? -1 : 1;
        var sweep = _fillAmount * 2 * MathF.PI;
        Span<float> offsets = stackalloc float[6];
        var count = 0;
        offsets[count++] = 0;
        Span<Vector2> corners = [new(rect.XMax, rect.YMax), new(rect.X, rect.YMax), new(rect.X, rect.Y), new(rect.XMax, rect.Y)];
        Span<float> passed = stackalloc float[4];
        var passedCount = 0;
        foreach (var corner in corners)
        {
            var angle = MathF.Atan2(corner.Y - rect.Center.Y, corner.X - rect.Center.X);
            // How far along the sweep the corner lies, in [0, 2 pi).
            var along = ((angle - start) * direction % (2 * MathF.PI) + 2 * MathF.PI) % (2 * MathF.PI);
            if (along > 0 && along < sweep)
            {
                passed[passedCount++] = along;
            }
        }
        passed[..passedCount].Sort();
        foreach (var along in passed[..passedCount])
        {
            offsets[count++] = along;
        }
        offsets[count++] = sweep;
        var centre = mesh.VertexCount;
        mesh.AddVertex(new Vector3(rect.Center, 0), Color, new Vector2(uv.X + uv.Width / 2, uv.Y + uv.Height / 2));
        for (var i = 0; i < count; i++)
        {
            var point = EdgePoint(rect, start + direction * offsets[i]);
            var t = new Vector2((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height);
            mesh.AddVertex(new Vector3(point, 0), Color, new Vector2(uv.X + uv.Width * t.X, uv.Y + uv.Height * t.Y));
            if (i > 0)
            {
                mesh.AddTriangle(centre, centre + i, centre + i + 1);
            }
        }
    }

    /// <summary>Where a ray from the rectangle's centre at an angle leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectF rect, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var half = rect.Size / 2;
        var scaleX = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
        var scaleY = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
        return rect.Center + direction * Math.Min(scaleX, scaleY);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
    }
}
