using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// The small set of pieces the screen and dialog builders lay out from code: panels, labels and buttons in the
/// default theme's colours, placed by anchors in canvas units.
/// </summary>
public static class UiKit
{
    // The default theme's colours (assets/ThemesData.json).
    public static readonly Color TextPrimary = FromHex(0x2F2A24);
    public static readonly Color TextSecondary = FromHex(0x7A6F62);
    public static readonly Color ButtonPrimary = FromHex(0xF57C00);
    public static readonly Color PanelBackground = new(1, 1, 1, 0xF2 / 255f);
    public static readonly Color DialogBackground = new(0.98f, 0.97f, 0.95f);
    public static readonly Color ScreenBackground = FromHex(0xF6E7C9);
    public static readonly Color ButtonSecondary = FromHex(0xE9E2D4);
    public static readonly Color ButtonText = Color.White;

    public static Color FromHex(int rgb, float alpha = 1) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>A child filling its parent with the given insets.</summary>
    public static SceneObject Stretched(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var child = parent.AddUiChild(name);
        child.RectTransform().Stretch(left, bottom, right, top);
        return child;
    }

    /// <summary>A child of a fixed size at a point of its parent (anchor and pivot there), moved by an offset.</summary>
    public static SceneObject Placed(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var child = parent.AddUiChild(name);
        var rect = child.RectTransform();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return child;
    }

    /// <summary>A child spanning its parent's width at a height from its top edge.</summary>
    public static SceneObject Row(SceneObject parent, string name, float top, float height, float inset = 0)
    {
        var child = parent.AddUiChild(name);
        var rect = child.RectTransform();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.OffsetMin = new Vector2(inset, -top - height);
        rect.OffsetMax = new Vector2(-inset, -top);
        return child;
    }

    public static Image Panel(SceneObject target, Color colour)
    {
        var image = target.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var child = Stretched(parent, name);
        return TextOn(child, text, size, colour, alignment);
    }

    public static Label TextOn(SceneObject target, string text, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = target.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label showing a term of the game's texts in the current language, kept up to date.</summary>
    public static Label TermOn(SceneObject target, string term, float size, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = TextOn(target, Lingra.Loc.ScriptLocalization.Get(term) ?? string.Empty, size, colour, alignment);
        target.AddComponent<LocalizedText>().Term = term;
        return label;
    }

    /// <summary>A button whose caption is a term of the game's texts.</summary>
    public static Button TermButtonOn(SceneObject target, string term, Action? onClick, Color? background = null, float fontSize = 22)
    {
        var button = ButtonOn(target, Lingra.Loc.ScriptLocalization.Get(term) ?? string.Empty, onClick, background, fontSize);
        CaptionOf(button)!.SceneObject.AddComponent<LocalizedText>().Term = term;
        return button;
    }

    /// <summary>
    /// Turns an object into a button: a tinted background that darkens while pressed, a caption over it, and the
    /// action on a click or Enter.
    /// </summary>
    public static Button ButtonOn(SceneObject target, string caption, Action? onClick, Color? background = null, float fontSize = 22)
    {
        var image = target.AddComponent<Image>();
        image.Color = background ?? ButtonPrimary;
        var button = target.AddComponent<Button>();
        button.TargetGraphic = image;
        AddPressedColour(button);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        var textColour = background is { } bg && bg.R + bg.G + bg.B > 2.2f ? TextPrimary : ButtonText;
        Text(target, "Caption", caption, fontSize, textColour);
        return button;
    }

    /// <summary>
    /// The game's pressed colour on a button: its target graphic's tint eases to the pressed and disabled
    /// colours (<see cref="AppTweenButton"/>) in place of the toolkit's own colour transition.
    /// </summary>
    public static AppTweenButton AddPressedColour(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Transition = SelectionTransition.None;
        var tint = button.SceneObject.AddComponent<AppTweenButton>();
        tint.targetGraphic = button.TargetGraphic;
        return tint;
    }

    /// <summary>The caption label of a button made by <see cref="ButtonOn"/>.</summary>
    public static Label? CaptionOf(Button button) => button.SceneObject.Children.FirstOrDefault(c => c.Name == "Caption")?.GetComponent<Label>();

    /// <summary>A dialog's root: fills the popup canvas (so it slides by the canvas's width) with a centred card of the given size.</summary>
    public static (SceneObject Root, SceneObject Card) DialogRoot(SceneObject popupCanvas, string name, Vector2 cardSize, string title)
    {
        var root = Stretched(popupCanvas, name);
        var card = Placed(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        Panel(card, DialogBackground);
        var titleRow = Row(card, "Title", 12, 40);
        TermOn(titleRow, title, 28, TextPrimary);
        return (root, card);
    }

    /// <summary>White rays from the middle, fading outwards: a burst drawn behind a reward.</summary>
    public static Sprite Rays => s_rays ??= MakeRays();

    private static Sprite? s_rays;

    private static Sprite MakeRays()
    {
        const int size = 128;
        const int rays = 12;
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var radius = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                // Each ray is a wedge of half its turn, its edges softened; the rays fade out towards the rim.
                var wave = MathF.Cos(rays * MathF.Atan2(dy, dx));
                var ray = Math.Clamp((wave + 0.1f) * 4, 0, 1);
                var fade = Math.Clamp(1 - radius, 0, 1);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(ray * fade * 255));
            }
        }
        return new Sprite(Texture.FromPixels(size, size, pixels, "ui-rays"), pixelsPerUnit: 100);
    }

    /// <summary>A white disc, for circles that are tinted.</summary>
    public static Sprite Circle => s_circle ??= MakeCircle();

    private static Sprite? s_circle;

    private static Sprite MakeCircle()
    {
        const int size = 64;
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var coverage = Math.Clamp(size / 2f + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(coverage * 255));
            }
        }
        return new Sprite(Texture.FromPixels(size, size, pixels, "ui-circle"), pixelsPerUnit: 100);
    }
}
