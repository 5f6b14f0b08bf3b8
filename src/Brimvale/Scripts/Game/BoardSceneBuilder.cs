using System.Numerics;
using CorvaneLib.KilnComponents;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace Brimvale.Game;

/// <summary>
/// Puts the board of the game screen together in a scene from code: the camera, the backdrop, the board with
/// its cell pool and input, and a UI canvas with a top bar and the word list under the board, laid out in
/// portrait (the layout manager switches to landscape). The canvas's content lies in its safe area, which
/// leaves the banner's strip free; the board fits between the top bar and the word list, or in landscape the
/// safe area's bottom edge. Every setting is the board's authored value.
/// </summary>
public static class BoardSceneBuilder
{
    /// <summary>The camera's half height in world units.</summary>
    public const float CameraOrthographicSize = 5;

    /// <summary>The top bar's height in canvas units.</summary>
    public const float TopBarHeight = 56;

    /// <summary>How far the banner's band reaches below the safe area, in canvas units: deeper than any strip.</summary>
    private const float PlaceholderBandDepth = 4000;

    private static readonly Color PlaceholderBandColor = new(0.3f, 0.25f, 0.22f);

    /// <summary>The parts a caller drives.</summary>
    public sealed record Parts(Camera Camera, SceneBVGrid Grid, SceneBVWordList WordList, Canvas Canvas,
        MultiDisableGraphicRaycaster Raycaster, RectTransform TopBar, AppLayoutManager Layout, GameBackground Background,
        RectTransform SafeArea);

    public static Parts Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ScreenSizeObserver.Instance is null)
        {
            new SceneObject("ScreenSizeObserver").AddComponent<ScreenSizeObserver>();
        }
        var templates = new SceneObject("Templates");
        templates.SetActive(false);

        var camera = new SceneObject("GameCamera").AddComponent<Camera>();
        camera.OrthographicSize = CameraOrthographicSize;
        camera.BackgroundColor = new Color(0.15f, 0.13f, 0.12f);

        var background = BuildBackground();
        var (canvas, raycaster, safeArea, topBar, wordList) = BuildUi(templates);
        var grid = BuildBoard(camera, raycaster, topBar, wordList, templates);

        var layout = new SceneObject("LayoutManager").AddComponent<AppLayoutManager>();
        layout.grid = grid;
        layout.wordList = wordList;
        layout.topBar = topBar;
        layout.landscapeBottomAnchor = BuildBottomEdge(safeArea);
        return new Parts(camera, grid, wordList, canvas, raycaster, topBar, layout, background, safeArea);
    }

    private static GameBackground BuildBackground()
    {
        var backdrop = new SceneObject("GameBackground");
        backdrop.Transform.LocalScale = new Vector3(1000, 1000, 1);
        // The filter starts without a mesh: GameBackground looks it up when it first applies
        // colours and gives it a quad. Without a filter the colours are stored but nothing is
        // drawn.
        backdrop.AddComponent<MeshFilter>();
        backdrop.AddComponent<MeshRenderer>().SortingOrder = -100;
        var background = backdrop.AddComponent<GameBackground>();
        // GameBackground applies these two in its first frame, so they must be set before then;
        // later changes go through TransitionToColor.
        background.initialTopColor = new Color(0.96f, 0.87f, 0.70f);
        background.initialBottomColor = new Color(0.85f, 0.62f, 0.45f);
        return background;
    }

    private static SceneBVGrid BuildBoard(Camera camera, MultiDisableGraphicRaycaster raycaster, RectTransform topBar,
        SceneBVWordList wordList, SceneObject templates)
    {
        var board = new SceneObject("Board");
        var pool = new SceneObject("CellsPool").AddComponent<IndexedObjectPool>();
        pool.template = BuildCellTemplate(templates);
        pool.initialParent = board.Transform;
        pool.initialSize = 0;

        var grid = board.AddComponent<SceneBVGrid>();
        // The handler must share the grid's object: the grid finds it with GetComponent and throws
        // if it is missing, and the handler finds its input target the same way.
        board.AddComponent<GridInputHandler>();
        grid.gameCamera = camera;
        grid.screenRaycaster = raycaster;
        // The bar's lower edge and the list's upper edge limit the board. The left and right
        // anchors stay unset, so the sides of the camera's view limit it there.
        grid.topAnchor = topBar;
        grid.bottomAnchor = wordList.Transform as RectTransform;
        grid.cellsPool = pool;
        grid.triggerEndAnimDelay = 0.4f;
        grid.showGameOverPopupDelay = 0.8f;
        grid.minPaddingRatio = new Vector2(0.02f, 0.02f);
        grid.maxPaddingRatio = new Vector2(0.06f, 0.04f);
        grid.useMinPaddingBelowDip = 360;
        grid.useMaxPaddingAboveDip = 900;
        grid.gridSpacingDip = new Vector2(3, 3);
        grid.fontPaddingRatio = 0.3f;
        // Build never switches the board on again, so it stays hidden until the caller activates
        // it.
        board.SetActive(false);
        return grid;
    }

    /// <summary>A sprite cell: a rounded white tile tinted by the theme, and a dark letter above it.</summary>
    private static SceneObject BuildCellTemplate(SceneObject templates)
    {
        var cell = new SceneObject("Cell");
        cell.SetParent(templates, worldPositionStays: false);
        cell.SetActive(false);
        // The tile is white, so the tint set through the cell's Color appears unchanged.
        cell.AddComponent<SpriteRenderer>().Sprite = TileSprite;
        cell.AddComponent<CorvaneLib.Themes.ThemedElement>();
        var sceneCell = cell.AddComponent<SceneBVCell_Sprite>();
        // The letter has an object of its own, so a cell can hide, shrink or fade its label
        // without touching the tile.
        var letter = new SceneObject("Letter");
        letter.SetParent(cell, worldPositionStays: false);
        var text = letter.AddComponent<TextRenderer>();
        text.Color = new Color(0.18f, 0.16f, 0.14f);
        text.SortingOrder = 1;
        text.Alignment = TextAlignment.Center;
        sceneCell.letterText = text;
        return cell;
    }

    private static (Canvas Canvas, MultiDisableGraphicRaycaster Raycaster, RectTransform SafeArea, RectTransform TopBar, SceneBVWordList WordList)
        BuildUi(SceneObject templates)
    {
        var canvasObject = UiObject.Create("GameCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var raycaster = canvasObject.AddComponent<MultiDisableGraphicRaycaster>();
        var safeArea = AddSafeArea(canvasObject);
        BuildPlaceholderBand(safeArea);
        if (EventSystem.Current is null)
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            events.AddComponent<PointerInputModule>();
        }

        var topBarObject = safeArea.SceneObject.AddUiChild("TopBar");
        var topBar = topBarObject.RectTransform();
        topBar.AnchorMin = new Vector2(0, 1);
        topBar.AnchorMax = new Vector2(1, 1);
        topBar.Pivot = new Vector2(0.5f, 1);
        topBar.SizeDelta = new Vector2(0, TopBarHeight);
        topBar.AnchoredPosition = Vector2.Zero;
        topBarObject.AddComponent<Image>().Color = new Color(0.3f, 0.25f, 0.22f, 0.85f);

        var listObject = safeArea.SceneObject.AddUiChild("WordList");
        var listRect = listObject.RectTransform();
        listRect.Pivot = new Vector2(0.5f, 0);
        listRect.AnchorMin = new Vector2(0, 0);
        listRect.AnchorMax = new Vector2(1, 0);
        listRect.OffsetMin = Vector2.Zero;
        listRect.OffsetMax = Vector2.Zero;
        var columns = listObject.AddComponent<ColumnLayoutGroup>();
        columns.Padding = new RectPadding(12, 12, 8, 8);
        columns.Spacing = new Vector2(16, 2);
        columns.BestFit = true;
        columns.BestFitMinColumns = 3;
        columns.FixedSize = ColumnLayoutGroup.FixedSizes.Width;
        columns.UseAllAvailableSpace = true;
        listObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var list = listObject.AddComponent<SceneBVWordList>();
        var itemsPool = listObject.AddComponent<IndexedObjectPool>();
        itemsPool.template = BuildItemTemplate(templates);
        itemsPool.initialParent = listRect;
        list.itemsPool = itemsPool;
        return (canvas, raycaster, safeArea, topBar, list);
    }

    /// <summary>
    /// The child of a canvas that holds its content: stretched over the screen's safe area less the strip the
    /// ads manager keeps for the banner.
    /// </summary>
    public static RectTransform AddSafeArea(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var area = canvas.AddUiChild("SafeArea");
        var rect = area.RectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        area.AddComponent<SafeAreaFitter>();
        return rect;
    }

    /// <summary>
    /// The look of the banner's strip: a band in the top bar's colour from the safe area's bottom edge down past
    /// the window's, so it fills the strip beside the banner and lies off the window while no strip is kept.
    /// </summary>
    private static void BuildPlaceholderBand(RectTransform safeArea)
    {
        var band = safeArea.SceneObject.AddUiChild("BannerPlaceholder").RectTransform();
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 1);
        band.SizeDelta = new Vector2(0, PlaceholderBandDepth);
        band.AnchoredPosition = Vector2.Zero;
        var image = band.SceneObject.AddComponent<Image>();
        image.Color = PlaceholderBandColor;
        image.RaycastTarget = false;
    }

    /// <summary>A line of no height along the safe area's bottom: what the board keeps clear below it in landscape.</summary>
    private static RectTransform BuildBottomEdge(RectTransform safeArea)
    {
        var edge = safeArea.SceneObject.AddUiChild("BottomEdge").RectTransform();
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new Vector2(1, 0);
        edge.Pivot = new Vector2(0.5f, 0);
        edge.OffsetMin = Vector2.Zero;
        edge.OffsetMax = Vector2.Zero;
        return edge;
    }

    private static SceneObject BuildItemTemplate(SceneObject templates)
    {
        var item = UiObject.Create("WordItem", templates);
        item.SetActive(false);
        var label = item.AddComponent<Label>();
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleLeft;
        var themed = item.AddComponent<CorvaneLib.Themes.ThemedElement>();
        var listItem = item.AddComponent<SceneBVWordListItem>();
        listItem.wordText = label;
        listItem.themedElement = themed;
        return item;
    }

    /// <summary>A white tile with rounded corners, one world unit wide.</summary>
    private static Sprite TileSprite => s_tileSprite ??= MakeTileSprite();

    private static Sprite? s_tileSprite;

    private static Sprite MakeTileSprite()
    {
        const int size = 64;
        const float radius = 10;
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the span from 10 to 54, and 0 inside it: x =
                // 0 gives 9.5, x = 32 gives 0. Only near a corner are both dx and dy above 0.
                var dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0);
                var dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0);
                // Fades the rim over one pixel instead of cutting it hard. Pixel (2, 3) has dx 7.5
                // and dy 6.5, a distance of about 9.92, so coverage is about 0.58 and alpha 146;
                // pixel (0, 0) is about 13.4 away and gets 0.
                var coverage = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(coverage * 255));
            }
        }
        // 64 pixels at 64 per unit make the tile 1 unit wide, so the grid's scale for a cell
        // equals the fitted cell size.
        return new Sprite(Texture.FromPixels(size, size, pixels, "board-tile"), pixelsPerUnit: size);
    }
}
