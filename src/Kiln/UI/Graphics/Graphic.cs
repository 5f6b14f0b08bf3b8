using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic fills a mesh for its rectangle (<see cref="PopulateMesh"/>)
/// in its <see cref="Color"/>; the mesh effects on its object (<see cref="IMeshEffect"/>, in component order)
/// may then rewrite it. The mesh is rebuilt only after <see cref="SetVerticesDirty"/> (a change of colour,
/// rectangle or content). When drawing, every vertex colour is multiplied by <see cref="RendererColor"/> (what
/// colour cross-fades animate) and by the alpha of the canvas groups above.
/// A live graphic with <see cref="RaycastTarget"/> is what the pointer hits.
/// The object must be made with a <see cref="RectTransform"/>.
/// </summary>
public abstract class Graphic : Component, IRectChangeListener
{
    [Setting] private Color _color = Color.White;
    [Setting] private bool _raycastTarget = true;
    private readonly UIMesh _mesh = new();
    private DrawVertex[] _drawVertices = [];
    private int[] _drawIndices = [];
    private Color _rendererColor = Color.White;
    private bool _verticesDirty = true;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A second colour multiplied in when drawing, white unless a cross-fade or the caller changed it.</summary>
    public Color RendererColor
    {
        get => _rendererColor;
        set => _rendererColor = value;
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform: make its object with new SceneObject(name, new RectTransform())");

    /// <summary>The nearest live canvas on this object or above it, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var node = SceneObject; node is not null; node = node.Parent)
            {
                if (node.GetComponent<Canvas>() is { IsLive: true } canvas)
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    /// <summary>The texture the mesh is drawn with; none draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The mesh as last built (rebuilt first when dirty).</summary>
    public UIMesh Mesh
    {
        get
        {
            RebuildMeshIfDirty();
            return _mesh;
        }
    }

    /// <summary>Asks for the mesh to be filled again before it is next drawn.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Asks the layout to measure this graphic again.</summary>
    public void SetLayoutDirty()
    {
        if (IsAttached && Transform is RectTransform rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Fades <see cref="RendererColor"/> to a colour over seconds (at once for 0 or less), replacing a fade in
    /// progress; <paramref name="useAlpha"/> false keeps the alpha, <paramref name="useRgb"/> false keeps the
    /// colour channels. Cross-fades run in the layout phase and are not tweens of the tween manager.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        var from = _rendererColor;
        var to = new Color(useRgb ? target.R : from.R, useRgb ? target.G : from.G, useRgb ? target.B : from.B, useAlpha ? target.A : from.A);
        if (duration <= 0 || !IsLive)
        {
            Engine.UI.CrossFades.Cancel(this);
            _rendererColor = to;
            return;
        }
        Engine.UI.CrossFades.Start(this, from, to, duration, ignoreTimeScale);
    }

    /// <summary>Fades the alpha of <see cref="RendererColor"/>.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRgb: false);

    /// <summary>Whether a hit at a screen point inside the rectangle counts (every point by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    public override void OnActivated() => SetAllDirty();

    public override void OnDeactivated()
    {
        Engine.UI.CrossFades.Cancel(this);
        if (Transform is RectTransform rect && rect.Parent is RectTransform parent)
        {
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
    }

    void IRectChangeListener.OnRectChanged() => SetVerticesDirty();

    /// <summary>Fills the mesh for the rectangle; the default is one quad in the graphic's colour.</summary>
    protected virtual void PopulateMesh(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        mesh.AddQuad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), Vector2.Zero, Vector2.One, Color);
    }

    internal void RebuildMeshIfDirty()
    {
        if (!_verticesDirty)
        {
            return;
        }
        _verticesDirty = false;
        _mesh.Clear();
        PopulateMesh(_mesh);
        foreach (var component in SceneObject.Components)
        {
            if (component is IMeshEffect effect && component.IsLive)
            {
                effect.ModifyMesh(_mesh);
            }
        }
    }

    /// <summary>Draws the graphic; <paramref name="alpha"/> is the canvas groups' alpha above it.</summary>
    internal virtual void Draw(UiDrawContext context, float alpha)
    {
        RebuildMeshIfDirty();
        var count = _mesh.VertexCount;
        if (count == 0 || _mesh.IndexCount == 0)
        {
            return;
        }
        var tint = _rendererColor * new Color(1, 1, 1, alpha);
        if (tint.A <= 0)
        {
            return;
        }
        if (_drawVertices.Length < count)
        {
            _drawVertices = new DrawVertex[count];
        }
        if (_drawIndices.Length < _mesh.IndexCount)
        {
            _drawIndices = new int[_mesh.IndexCount];
        }
        var world = RectTransform.LocalToWorldMatrix;
        var plainTint = tint == Color.White;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var vertices = _mesh.Vertices;
        for (var i = 0; i < count; i++)
        {
            var vertex = vertices[i];
            var window = context.ToWindow(Vector3.Transform(vertex.Position, world));
            min = Vector2.Min(min, window);
            max = Vector2.Max(max, window);
            var colour = plainTint ? vertex.Color : (Color32)((Color)vertex.Color * tint);
            _drawVertices[i] = new DrawVertex(window, new Vector2(vertex.Uv0.X, 1 - vertex.Uv0.Y), colour);
        }
        if (!context.IsVisible(RectF.FromMinMax(min, max)))
        {
            return;
        }
        var indices = _mesh.Indices;
        for (var i = 0; i < indices.Count; i++)
        {
            _drawIndices[i] = indices[i];
        }
        context.AddMesh(MainTexture, _drawVertices.AsSpan(0, count), _drawIndices.AsSpan(0, indices.Count));
    }
}

/// <summary>A graphic that draws nothing but still takes hits: an invisible click target.</summary>
public sealed class EmptyGraphic : Graphic
{
    protected override void PopulateMesh(UIMesh mesh)
    {
    }
}
