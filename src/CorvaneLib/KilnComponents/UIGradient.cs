using Kiln;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Tints the vertices of the graphic on its object with a two-colour gradient at an angle: at 0 degrees from
/// <see cref="color2"/> at the bottom to <see cref="color1"/> at the top, at 90 from left to right. Without
/// <see cref="ignoreRatio"/> the angle is measured on the rectangle as drawn, not on a square.
/// </summary>
public sealed class UIGradient : MeshEffect
{
    [Setting] private Color _color1 = Color.White;
    [Setting] private Color _color2 = Color.White;
    [Setting] private float _angle;
    [Setting] private bool _ignoreRatio = true;

    public Color color1
    {
        get => _color1;
        set
        {
            _color1 = value;
            SetGraphicDirty();
        }
    }

    public Color color2
    {
        get => _color2;
        set
        {
            _color2 = value;
            SetGraphicDirty();
        }
    }

    /// <summary>Degrees.</summary>
    public float angle
    {
        get => _angle;
        set
        {
            _angle = value;
            SetGraphicDirty();
        }
    }

    public bool ignoreRatio
    {
        get => _ignoreRatio;
        set
        {
            _ignoreRatio = value;
            SetGraphicDirty();
        }
    }

    public void SetColors(Color color1, Color color2)
    {
        _color1 = color1;
        _color2 = color2;
        SetGraphicDirty();
    }

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsLive || Graphic is not { } graphic)
        {
            return;
        }
        var rect = graphic.RectTransform.Rect;
        var dir = UIGradientUtils.RotationDir(_angle);
        if (!_ignoreRatio)
        {
            dir = UIGradientUtils.CompensateAspectRatio(rect, dir);
        }
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var vertex = mesh.GetVertex(i);
            var n = UIGradientUtils.Normalized(rect, vertex.Position);
            var t = Math.Clamp(dir.X * (n.Y - 0.5f) + dir.Y * (n.X - 0.5f) + 0.5f, 0, 1);
            var gradient = Color.Lerp(_color2, _color1, t);
            vertex.Color = (Color)vertex.Color * gradient;
            mesh.SetVertex(i, vertex);
        }
    }
}

/// <summary>Tints the vertices of the graphic on its object with four corner colours, blended across the rectangle.</summary>
public sealed class UICornersGradient : MeshEffect
{
    public Color m_topLeftColor = Color.White;
    public Color m_topRightColor = Color.White;
    public Color m_bottomRightColor = Color.White;
    public Color m_bottomLeftColor = Color.White;

    /// <summary>Rebuilds the graphic after the corner colours were changed.</summary>
    public void Refresh() => SetGraphicDirty();

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsLive || Graphic is not { } graphic)
        {
            return;
        }
        var rect = graphic.RectTransform.Rect;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var vertex = mesh.GetVertex(i);
            var n = UIGradientUtils.Normalized(rect, vertex.Position);
            var gradient = UIGradientUtils.Bilerp(m_bottomLeftColor, m_bottomRightColor, m_topLeftColor, m_topRightColor, n);
            vertex.Color = (Color)vertex.Color * gradient;
            mesh.SetVertex(i, vertex);
        }
    }
}
