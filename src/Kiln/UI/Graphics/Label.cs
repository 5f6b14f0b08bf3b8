using System.Numerics;

namespace Kiln.UI;

/// <summary>A link of a label: its id and its rectangles (one per line it covers) in the label's local space.</summary>
public sealed record TextLink(string Id, string Text, IReadOnlyList<RectF> Rects);

/// <summary>
/// Text in a rectangle: rich-text markup (<see cref="RichTextParser"/>) unless switched off, aligned by
/// <see cref="Alignment"/>, wrapped at the rectangle's width when <see cref="WordWrap"/> is on, lines of
/// <see cref="FontSize"/> times <see cref="LineSpacing"/> canvas units. Widths come from the engine's text
/// measurer (the renderer, else a fixed-width estimate), so layout works without a window. Bold runs use
/// <see cref="BoldFont"/>, or are drawn twice a pixel apart when none is set; a colour tag replaces the label's
/// colour channels and keeps its alpha. As a layout element the preferred width is the widest line unwrapped,
/// the preferred height that of all lines at the current width.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    [Setting] private string _text = "";
    [Setting] private Font _font = Font.Default;
    [Setting] private Font? _boldFont;
    [Setting] private float _fontSize = 14;
    [Setting] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Setting] private bool _wordWrap = true;
    [Setting] private bool _richText = true;
    [Setting] private float _lineSpacing = 1;
    private List<TextRun>? _runs;
    private LayoutKey _layoutKey;
    private IReadOnlyList<TextLine> _lines = [];

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
            {
                return;
            }
            _text = value;
            _runs = null;
            TextChanged();
        }
    }

    public Font Font
    {
        get => _font;
        set
        {
            _font = value ?? Font.Default;
            TextChanged();
        }
    }

    public Font? BoldFont
    {
        get => _boldFont;
        set
        {
            _boldFont = value;
            TextChanged();
        }
    }

    /// <summary>Height of a line in canvas units (before line spacing); 0 or more.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be 0 or more");
            TextChanged();
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            _wordWrap = value;
            TextChanged();
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            _runs = null;
            TextChanged();
        }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing must be above 0");
            TextChanged();
        }
    }

    public float LineHeight => _fontSize * _lineSpacing;

    /// <summary>The styled runs of the text.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= RichTextParser.Parse(_text, _richText);

    /// <summary>The lines at the current rectangle width.</summary>
    public IReadOnlyList<TextLine> Lines => LayoutAt(_wordWrap ? RectTransform.Rect.Width : null);

    /// <summary>The links and where they are, in the label's local space.</summary>
    public IReadOnlyList<TextLink> Links => FindLinks(Lines);

    public float MinWidth => 0;

    public float PreferredWidth => MaxWidth(LayoutAt(null));

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => Lines.Count * LineHeight;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>The link under a screen point (window pixels, origin bottom-left), or null.</summary>
    public TextLink? FindLinkAt(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenPointToLocalPoint(screenPoint, out var local))
        {
            return null;
        }
        foreach (var link in Links)
        {
            foreach (var rect in link.Rects)
            {
                if (rect.Contains(local))
                {
                    return link;
                }
            }
        }
        return null;
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
    }

    internal override void Draw(UiDrawContext context, float alpha)
    {
        var tint = RendererColor * new Color(1, 1, 1, alpha);
        if (_fontSize <= 0 || tint.A <= 0)
        {
            return;
        }
        var lines = Lines;
        if (lines.Count == 0)
        {
            return;
        }
        var world = RectTransform.LocalToWorldMatrix;
        var scale = new Vector2(world.M21, world.M22).Length();
        var pixelSize = _fontSize * scale;
        if (pixelSize < 1)
        {
            return;
        }
        var rect = RectTransform.Rect;
        var top = rect.YMax - VerticalOffset(rect, lines.Count);
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var lineTop = top - l * LineHeight;
            var lineLeft = rect.X + HorizontalOffset(rect, line.Width);
            foreach (var run in line.Runs)
            {
                if (string.IsNullOrWhiteSpace(run.Text))
                {
                    continue;
                }
                var runColour = run.Style.Color is { } own ? own with { A = Color.A } : Color;
                var colour = runColour * tint;
                var topLeft = context.ToWindow(Vector3.Transform(new Vector3(lineLeft + run.X, lineTop, 0), world));
                var bottomRight = context.ToWindow(Vector3.Transform(new Vector3(lineLeft + run.X + run.Width, lineTop - LineHeight, 0), world));
                if (!context.IsVisible(RectF.FromMinMax(Vector2.Min(topLeft, bottomRight), Vector2.Max(topLeft, bottomRight))))
                {
                    continue;
                }
                var font = run.Style.Bold && _boldFont is not null ? _boldFont : _font;
                context.DrawText(run.Text, font, topLeft, pixelSize, colour);
                if (run.Style.Bold && _boldFont is null)
                {
                    context.DrawText(run.Text, font, topLeft + new Vector2(Math.Max(1, pixelSize / 24), 0), pixelSize, colour);
                }
                if (run.Style.Underline)
                {
                    var thickness = Math.Max(1, pixelSize / 14);
                    var y = topLeft.Y + pixelSize * 0.92f;
                    context.DrawRectangle(new RectF(topLeft.X, y, bottomRight.X - topLeft.X, thickness), colour);
                }
            }
        }
    }

    private void TextChanged()
    {
        _layoutKey = default;
        SetLayoutDirty();
    }

    private IReadOnlyList<TextLine> LayoutAt(float? wrapWidth)
    {
        var measurer = IsAttached ? Engine.TextMeasurer : FixedWidthTextMeasurer.Instance;
        var key = new LayoutKey(wrapWidth, measurer, true);
        if (key == _layoutKey)
        {
            return _lines;
        }
        var lines = TextLayout.Build(Runs, measurer, _font, _boldFont, _fontSize, wrapWidth);
        if (wrapWidth is not null || !_wordWrap)
        {
            // Keep the layout that drawing uses; the unwrapped one for the preferred width is cheap to redo.
            _layoutKey = key;
            _lines = lines;
        }
        return lines;
    }

    private IReadOnlyList<TextLink> FindLinks(IReadOnlyList<TextLine> lines)
    {
        var rect = RectTransform.Rect;
        var top = rect.YMax - VerticalOffset(rect, lines.Count);
        var found = new List<(string Id, System.Text.StringBuilder Text, List<RectF> Rects)>();
        for (var l = 0; l < lines.Count; l++)
        {
            var lineTop = top - l * LineHeight;
            var lineLeft = rect.X + HorizontalOffset(rect, lines[l].Width);
            foreach (var run in lines[l].Runs)
            {
                if (run.Style.LinkId is not { } id)
                {
                    continue;
                }
                var entry = found.FindIndex(f => f.Id == id);
                if (entry < 0)
                {
                    found.Add((id, new System.Text.StringBuilder(), []));
                    entry = found.Count - 1;
                }
                found[entry].Text.Append(run.Text);
                found[entry].Rects.Add(new RectF(lineLeft + run.X, lineTop - LineHeight, run.Width, LineHeight));
            }
        }
        return found.Select(f => new TextLink(f.Id, f.Text.ToString(), f.Rects)).ToList();
    }

    private float HorizontalOffset(RectF rect, float lineWidth) => ((int)_alignment % 3) switch
    {
        0 => 0,
        1 => (rect.Width - lineWidth) / 2,
        _ => rect.Width - lineWidth,
    };

    private float VerticalOffset(RectF rect, int lineCount) => ((int)_alignment / 3) switch
    {
        0 => 0,
        1 => (rect.Height - lineCount * LineHeight) / 2,
        _ => rect.Height - lineCount * LineHeight,
    };

    private static float MaxWidth(IReadOnlyList<TextLine> lines)
    {
        var width = 0f;
        foreach (var line in lines)
        {
            width = Math.Max(width, line.Width);
        }
        return width;
    }

    private readonly record struct LayoutKey(float? WrapWidth, ITextMeasurer? Measurer, bool Valid);
}
