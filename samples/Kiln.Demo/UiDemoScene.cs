using System.Numerics;
using Kiln.Tweening;
using Kiln.UI;

namespace Kiln.Demo;

/// <summary>
/// The UI demo screen ("--ui"): a button that adds a row to a list and turns a swatch green, a text with a
/// link, and a clipped list in a scroll view, on a canvas of scale factor 1 (canvas units are window pixels).
/// It prints "ready", the link's window rectangle ("link-bounds X Y W H", origin top-left), "clicked add" per
/// click, "link ID" when the link is clicked and "screenshot-taken" the frame after a click's screenshot was
/// written (when a --screenshot path was given).
/// </summary>
public static class UiDemoScene
{
    public static readonly Color ButtonColor = new(0.2f, 0.5f, 0.9f);
    public static readonly Color SwatchBefore = new(0.5f, 0.5f, 0.5f);
    public static readonly Color SwatchAfter = new(0, 0.8f, 0);
    public static readonly Color ViewColor = new(0.25f, 0.25f, 0.3f);
    public static readonly Color RowA = new(0.9f, 0.3f, 0.2f);
    public static readonly Color RowB = new(1, 0.7f, 0.1f);

    /// <summary>Screen rectangles (origin bottom-left) of the parts the window tests look at.</summary>
    public static readonly RectF ButtonRect = new(60, 440, 220, 60);
    public static readonly RectF SwatchRect = new(60, 360, 220, 50);
    public static readonly RectF LinkTextRect = new(60, 250, 300, 80);
    public static readonly RectF ViewRect = new(400, 100, 300, 400);
    public const float RowHeight = 60;
    public const int RowCount = 12;

    public static void Build(Engine engine, string? screenshotPath)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = engine.Screen.Height / 2f;
        camera.BackgroundColor = DemoScene.Background;

        var canvasObject = UiObject.Create("canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var events = new SceneObject("event system");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var title = Box(canvasObject, "title", new RectF(0, 530, 800, 50)).AddComponent<Label>();
        title.Text = "Kiln <b>UI</b>";
        title.FontSize = 36;
        title.Alignment = TextAnchor.MiddleCenter;

        var list = BuildList(canvasObject);

        var swatch = Box(canvasObject, "swatch", SwatchRect).AddComponent<Image>();
        swatch.Color = SwatchBefore;

        var buttonImage = Box(canvasObject, "add button", ButtonRect).AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        var button = buttonImage.SceneObject.AddComponent<Button>();
        var caption = buttonImage.SceneObject.AddUiChild("caption").AddComponent<Label>();
        caption.RectTransform.Stretch();
        caption.Text = "Add row";
        caption.FontSize = 28;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RaycastTarget = false;

        var linkText = Box(canvasObject, "link text", LinkTextRect).AddComponent<Label>();
        linkText.Text = "Read the <link=\"terms\"><u><color=#7BF>terms</color></u></link> first.";
        linkText.FontSize = 28;
        linkText.SceneObject.AddComponent<LinkPrinter>();

        var reporter = canvasObject.AddComponent<DemoReporter>();
        reporter.LinkText = linkText;
        reporter.ScreenshotPath = screenshotPath;
        button.OnClick.AddListener(() =>
        {
            DemoReporter.Print("clicked add");
            swatch.TweenColor(SwatchAfter, 0);
            AddRow(list, list.SceneObject.Children.Count);
            reporter.ShootThisFrame();
        });
    }

    private static VerticalLayoutGroup BuildList(SceneObject canvas)
    {
        var view = Box(canvas, "list view", ViewRect);
        view.AddComponent<Image>().Color = ViewColor;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = view.AddUiChild("list content");
        var rect = content.RectTransform();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = rect;
        for (var i = 0; i < RowCount; i++)
        {
            AddRow(column, i);
        }
        return column;
    }

    private static void AddRow(VerticalLayoutGroup column, int index)
    {
        var row = column.SceneObject.AddUiChild($"row {index}");
        row.RectTransform().SizeDelta = new Vector2(0, RowHeight);
        row.AddComponent<Image>().Color = index % 2 == 0 ? RowA : RowB;
        var label = row.AddUiChild("label").AddComponent<Label>();
        label.RectTransform.Stretch(left: 12);
        label.Text = $"Row {index + 1}";
        label.FontSize = 24;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = Color.Black;
        label.RaycastTarget = false;
    }

    private static SceneObject Box(SceneObject parent, string name, RectF screenRect)
    {
        var box = parent.AddUiChild(name);
        var rect = box.RectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(screenRect.X, screenRect.Y);
        rect.SizeDelta = screenRect.Size;
        return box;
    }
}

/// <summary>Prints the id of the link clicked in the label on its object.</summary>
public sealed class LinkPrinter : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Label>()?.FindLinkAt(eventData.Position) is { } link)
        {
            DemoReporter.Print("link " + link.Id);
        }
    }
}

/// <summary>Prints the demo's lines for the window tests and takes the screenshots a click asks for.</summary>
public sealed class DemoReporter : Component
{
    public Label? LinkText;
    public string? ScreenshotPath;
    private int _shotFrame;

    public static void Print(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>The screenshot is written at the end of this frame, after the click's changes were drawn.</summary>
    public void ShootThisFrame()
    {
        if (ScreenshotPath is null)
        {
            return;
        }
        Engine.RequestScreenshot(ScreenshotPath);
        _shotFrame = Engine.Time.FrameCount;
    }

    public override void OnFrame()
    {
        // The host writes a requested screenshot at the end of the frame that asked for it.
        if (_shotFrame > 0 && Engine.Time.FrameCount > _shotFrame)
        {
            _shotFrame = 0;
            Print("screenshot-taken");
        }
    }

    public override void OnFirstFrame()
    {
        // The layout is built at the end of the first frame; report the link in the second.
        StartRoutine(ReportWhenLaidOut());
    }

    private System.Collections.IEnumerator ReportWhenLaidOut()
    {
        yield return null;
        if (LinkText is not null && LinkText.Links.FirstOrDefault() is { } link)
        {
            var rect = link.Rects[0];
            var world = LinkText.RectTransform.LocalToWorldMatrix;
            var min = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), world);
            var max = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), world);
            var height = Engine.Screen.Height;
            Print(FormattableString.Invariant($"link-bounds {min.X:F0} {height - max.Y:F0} {max.X - min.X:F0} {max.Y - min.Y:F0}"));
        }
        Print("ready");
    }
}
