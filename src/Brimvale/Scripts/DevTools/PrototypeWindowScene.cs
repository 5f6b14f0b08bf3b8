using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Brimvale.DevTools;

/// <summary>
/// The developer window of the prototype builders (the desktop program's "--prototype"): a generated board on
/// the left, the gradient word list on the right and a header naming the keys. No screen of the game leads here.
/// Layout in window pixels of the 1100 x 720 window it is made for: the header is the top
/// <see cref="HeaderHeight"/> pixels, the word list a column <see cref="ListWidth"/> wide at the right edge with
/// its first label at the top.
/// </summary>
public static class PrototypeWindowScene
{
    public const int WindowWidth = 1100;
    public const int WindowHeight = 720;
    public const float HeaderHeight = 56;
    public const float ListWidth = 300;
    public const float ListMargin = 12;
    public const float WordHeight = 36;
    public const float WordSpacing = 4;

    /// <summary>The camera's half height in world units; the board's cells are one unit wide.</summary>
    public const float CameraOrthographicSize = 7.5f;

    public static readonly Color Background = new(0.16f, 0.15f, 0.17f);
    public static readonly Color NormalColor = new(0.96f, 0.93f, 0.86f);
    public static readonly Color OddColor = new(0.90f, 0.86f, 0.78f);
    public static readonly Color BlockColor = new(0.30f, 0.27f, 0.26f);
    public static readonly Color GradientStart = new(0.95f, 0.55f, 0.30f);
    public static readonly Color GradientEnd = new(0.30f, 0.50f, 0.90f);

    /// <summary>The centre of the board in world units: left of the word list, below the header.</summary>
    public static readonly Vector2 BoardCentre = new(-3.3f, -0.45f);

    /// <summary>The parts a caller (or a test) drives.</summary>
    public sealed record Parts(Camera Camera, PrototypeBVGridBuilder Grid, PrototypeBVWordListBuilder WordList, PrototypeKeys Keys);

    public static Parts Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var camera = new SceneObject("PrototypeCamera").AddComponent<Camera>();
        camera.OrthographicSize = CameraOrthographicSize;
        camera.BackgroundColor = Background;

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var grid = BuildGridBuilder(templates);

        var canvasObject = UiObject.Create("PrototypeCanvas");
        canvasObject.AddComponent<Canvas>();
        var title = HeaderLabel(canvasObject, "Title", 6, 18);
        title.Text = PrototypeKeys.Help;
        var status = HeaderLabel(canvasObject, "Status", 30, 16);
        var list = BuildWordListBuilder(canvasObject, templates);

        var keys = new SceneObject("PrototypeKeys").AddComponent<PrototypeKeys>();
        keys.grid = grid;
        keys.wordList = list;
        keys.status = status;
        return new Parts(camera, grid, list, keys);
    }

    private static PrototypeBVGridBuilder BuildGridBuilder(SceneObject templates)
    {
        var builder = new SceneObject("PrototypeGrid").AddComponent<PrototypeBVGridBuilder>();
        builder.Transform.LocalPosition = new Vector3(BoardCentre, 0);
        builder.cellTemplate = BuildCellTemplate(templates);
        builder.cellSpacingFactor = new Vector2(1.08f, 1.08f);
        builder.showAllSolutions = true;
        builder.roundMode = PrototypeBVGridBuilder.RoundMode.Directional;
        builder.normalColor = NormalColor;
        builder.useOddColor = true;
        builder.oddColor = OddColor;
        builder.useBlockColor = true;
        builder.blockColor = BlockColor;
        return builder;
    }

    private static PrototypeBVCell BuildCellTemplate(SceneObject templates)
    {
        var cell = new SceneObject("Cell");
        cell.SetParent(templates, worldPositionStays: false);
        cell.SetActive(false);
        var tile = cell.AddComponent<ShapeRenderer>();
        tile.Size = Vector2.One;
        tile.CornerRadius = 0.3f;
        var sceneCell = cell.AddComponent<PrototypeBVCell>();
        var letter = new SceneObject("Letter");
        letter.SetParent(cell, worldPositionStays: false);
        var text = letter.AddComponent<TextRenderer>();
        text.Color = new Color(0.18f, 0.16f, 0.14f);
        text.FontSize = 0.6f;
        text.SortingOrder = 1;
        text.Alignment = TextAlignment.Center;
        sceneCell.letterText = text;
        return sceneCell;
    }

    private static PrototypeBVWordListBuilder BuildWordListBuilder(SceneObject canvas, SceneObject templates)
    {
        var column = canvas.AddUiChild("PrototypeWordList");
        var rect = column.RectTransform();
        rect.AnchorMin = new Vector2(1, 0);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 1);
        rect.OffsetMin = new Vector2(-ListWidth - ListMargin, ListMargin);
        rect.OffsetMax = new Vector2(-ListMargin, -HeaderHeight);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = WordSpacing;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;

        var template = UiObject.Create("Word", templates);
        template.RectTransform().SizeDelta = new Vector2(0, WordHeight);
        template.AddComponent<Image>();
        var label = template.AddUiChild(PrototypeBVWordListBuilder.TextChildName).AddComponent<Label>();
        label.RectTransform.Stretch(left: 12);
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = Color.White;

        var builder = column.AddComponent<PrototypeBVWordListBuilder>();
        builder.wordTemplate = template.RectTransform();
        builder.bgGradient.SetKeys([new GradientColorKey(GradientStart, 0), new GradientColorKey(GradientEnd, 1)], builder.bgGradient.AlphaKeys);
        return builder;
    }

    private static Label HeaderLabel(SceneObject canvas, string name, float top, float size)
    {
        var label = canvas.AddUiChild(name).AddComponent<Label>();
        var rect = label.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.OffsetMin = new Vector2(12, -top - size - 4);
        rect.OffsetMax = new Vector2(-12, -top);
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = new Color(0.92f, 0.92f, 0.92f);
        return label;
    }
}
