using System.Numerics;

namespace Kiln;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One line of text in the world, anchored at the object's origin: horizontally by
/// <see cref="Alignment"/>, vertically centred. <see cref="FontSize"/> is the line height in local units.
/// </summary>
public sealed class TextRenderer : Renderer
{
    /// <summary>Window pixels beyond which, past the text's own length, a text counts as outside every view of the camera.</summary>
    public const float FarOutsidePixels = 100_000;

    [Setting] private string _text = "";
    [Setting] private float _fontSize = 1;
    [Setting] private Font _font = Font.Default;
    [Setting] private TextAlignment _alignment = TextAlignment.Center;
    private string? _measuredText;
    private float _measuredSize;
    private Vector2 _measured;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0, value);
    }

    public Font Font
    {
        get => _font;
        set => _font = value ?? Font.Default;
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        if (_text.Length == 0 || _fontSize <= 0)
        {
            return;
        }
        var world = Transform.LocalToWorldMatrix;
        var scale = new Vector2(world.M21, world.M22).Length();
        var pixelSize = _fontSize * scale * view.PixelsPerUnit;
        if (pixelSize < 1)
        {
            return;
        }
        var anchor = view.ToWindow(world.Translation);
        if (Vector2.Distance(anchor, view.WindowCentre) > FarOutsidePixels + _text.Length * pixelSize)
        {
            // Far outside this camera's view (another camera's world, such as the device layer's a million
            // units away): neither measured nor drawn, so its size in this camera loads no font.
            return;
        }
        if (!ReferenceEquals(_measuredText, _text) || _measuredSize != pixelSize)
        {
            _measured = list.Measurer.MeasureText(_text, _font, pixelSize);
            _measuredText = _text;
            _measuredSize = pixelSize;
        }
        var x = _alignment switch
        {
            TextAlignment.Left => anchor.X,
            TextAlignment.Right => anchor.X - _measured.X,
            _ => anchor.X - _measured.X / 2,
        };
        list.AddText(SortingOrder, _text, _font, new Vector2(x, anchor.Y - _measured.Y / 2), pixelSize, Color);
    }
}
