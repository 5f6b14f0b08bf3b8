/*
 * Draws one line of text by turning the object's world matrix and the camera's scale into a pixel
 * size and a window position, then adding one text draw to the list. The measured extent shifts
 * the text from its anchor and is kept between calls. Alignment and position are worked out anew
 * each time, so changing them needs no new measurement.
 */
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
        // Length of the transformed y axis, so rotation does not change it: a y scale of 2 turned
        // by 90 degrees still gives 2.
        var scale = new Vector2(world.M21, world.M22).Length();
        var pixelSize = _fontSize * scale * view.PixelsPerUnit;
        if (pixelSize < 1)
        {
            return;
        }
        // Compares references, not characters; an equal string in another instance only costs
        // another measurement.
        if (!ReferenceEquals(_measuredText, _text) || _measuredSize != pixelSize)
        {
            _measured = list.Measurer.MeasureText(_text, _font, pixelSize);
            _measuredText = _text;
            _measuredSize = pixelSize;
        }
        var anchor = view.ToWindow(world.Translation);
        // With the anchor at 100 and a width of 40, x is 100, 60 or 80 for left, right or centre.
        var x = _alignment switch
        {
            TextAlignment.Left => anchor.X,
            TextAlignment.Right => anchor.X - _measured.X,
            _ => anchor.X - _measured.X / 2,
        };
        list.AddText(SortingOrder, _text, _font, new Vector2(x, anchor.Y - _measured.Y / 2), pixelSize, Color);
    }
}
