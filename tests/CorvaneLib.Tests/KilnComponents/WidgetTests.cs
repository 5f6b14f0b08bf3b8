/*
 * Drives small UI components in a headless engine with simulated pointer input, then checks the
 * events they raise, the colours they show and the warnings they log. The tests share one fixture
 * and two helpers that put a clickable image or a fully wired toggle on its canvas. A typical test
 * builds its objects, steps once so that they start up, sends input, steps again and asserts. Time
 * moves only with those steps, so hold times, fades and averages can be counted in frames. xUnit
 * creates a new instance of the class for each test case, so nothing on the canvas carries over.
 */
using System.Numerics;
using Corvane.KilnComponents;
using CorvaneLib.KilnComponents;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Testing;
using Kiln.UI;
using Platform;

namespace CorvaneLib.Tests.KilnComponents;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames carry no rounding: eight of them
    /// make exactly 1 s, and a limit is met on a predictable frame.
    /// </summary>
    private readonly UiFixture _ui = new(frameStep: 0.125);

    public void Dispose() => _ui.Dispose();

    /// <summary>An image of 100 x 100 with its lower-left corner at (100, 100).</summary>
    private SceneObject Panel(string name = "panel", float x = 100, float y = 100)
    {
        var box = UiFixture.Box(_ui.CanvasObject, name, new Vector2(x, y), new Vector2(100, 100));
        // The image is what makes the box a target: pointer events find graphics that take
        // raycasts, not bare rectangles.
        box.AddComponent<Image>();
        return box;
    }

    /// <summary>
    /// Callers can read the outcome straight after this without a step of their own. The default
    /// panel spans 100 to 200 on both axes, so (150, 150) hits its middle.
    /// </summary>
    private void Click(float x, float y) => _ui.Host.Click(x, y);

    /// <summary>
    /// Builds a toggle that starts off, with both graphics inside a half-transparent background.
    /// The 0.5 alpha lets a test tell a tint that keeps alpha from one that overwrites it with the
    /// opaque green or red.
    /// </summary>
    private (ToggleButton Toggle, Image On, Image Off, Image Background) Toggle()
    {
        var box = Panel("toggle");
        var background = box.GetComponent<Image>()!;
        background.Color = new Color(1, 1, 1, 0.5f);
        var on = UiFixture.Box(box, "on", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        var off = UiFixture.Box(box, "off", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        on.RaycastTarget = off.RaycastTarget = false;
        // The object stays inactive while the fields are assigned, so the toggle is enabled only
        // once its graphics and colours are in place.
        box.SetActive(false);
        var toggle = box.AddComponent<ToggleButton>();
        toggle.graphicOn = on;
        toggle.graphicOff = off;
        toggle.backgroundGraphics = [background];
        toggle.bgColorOn = Color.Green;
        toggle.bgColorOff = Color.Red;
        box.SetActive(true);
        return (toggle, on, off, background);
    }

    [Fact]
    public void AToggleFlipsOnClickCrossFadesItsGraphicsAndTintsItsBackgroundKeepingAlpha()
    {
        var (toggle, on, off, background) = Toggle();
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        _ui.Step();
        // The fade shows in the renderer's colour, whereas the background tint is written to the
        // graphic's own Color, which is why the two are read from different properties.
        Assert.Equal((0f, 1f), (on.RendererColor.A, off.RendererColor.A));
        Assert.Equal(new Color(1, 0, 0, 0.5f), background.Color);

        Click(150, 150);
        // Gives the cross-fade another 0.375 s to end; the alphas compared below are exact end
        // values, not values on the way.
        _ui.Step(3);

        Assert.True(toggle.IsOn);
        Assert.Equal([true], values);
        Assert.Equal((1f, 0f), (on.RendererColor.A, off.RendererColor.A));
        Assert.Equal(new Color(0, 1, 0, 0.5f), background.Color);
    }

    [Fact]
    public void SettingThePresentValueDoesNothingAndSettingWithoutNotifyChangesOnlyTheLook()
    {
        var (toggle, on, _, background) = Toggle();
        // With no fade the look changes at once, so the asserts after the setters need no step.
        toggle.transitionFadeDuration = 0;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        _ui.Step();

        // The toggle is already off, so this must not notify. The silent switch to on then makes
        // the later assignment of false a real change, and the single recorded value proves that
        // only that one notified.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        Assert.Empty(values);
        Assert.Equal(1, on.RendererColor.A);
        Assert.Equal(new Color(0, 1, 0, 0.5f), background.Color);

        toggle.IsOn = false;
        Assert.Equal([false], values);

        toggle.Interactable = false;
        Click(150, 150);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void AMultiGraphicButtonTintsAllItsGraphicsAndWarnsForOtherTransitions()
    {
        var box = Panel("button");
        var first = UiFixture.Box(box, "a", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        var second = UiFixture.Box(box, "b", Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        first.RaycastTarget = second.RaycastTarget = false;
        var button = box.AddComponent<MultiGraphicButton>();
        button.allGraphics = [first, second];
        // A multiplier of 1 and no fade make the renderer colour equal the pressed colour itself
        // after a single step.
        button.Colors = button.Colors with { Pressed = new Color(0.5f, 0.5f, 0.5f), ColorMultiplier = 1, FadeDuration = 0 };
        _ui.Step();

        _ui.Host.Input.PointerDown(150, 150);
        _ui.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), first.RendererColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), second.RendererColor);
        _ui.Host.Input.ReleaseButton();
        _ui.Step();

        // The transition is changed first, so that the state change caused by Interactable happens
        // under a kind the button does not support.
        button.Transition = SelectionTransition.None;
        button.Interactable = false;
        Assert.Contains("MultiGraphicButton supports only ColorTint transitions", _ui.Messages(LogType.Warning));
    }

    [Theory]
    [InlineData(7, false, 0)] // released after 0.875 s of a 1 s hold
    [InlineData(8, false, 1)]
    [InlineData(8, true, 0)] // the pointer left the element first
    public void ALongPressFiresAfterTheHoldTimeUnlessReleasedOrLeft(int framesHeld, bool leave, int expected)
    {
        var element = Panel().AddComponent<LongPressableElement>();
        var fired = 0;
        element.onLongPress.AddListener(() => fired++);
        _ui.Step();

        _ui.Host.Input.PointerDown(150, 150);
        // The hold is counted from this frame, which adds nothing itself: seven more frames give
        // 0.875 s and do not fire, eight give 1 s and do.
        _ui.Step();
        if (leave)
        {
            _ui.Host.Input.MovePointer(400, 400);
        }
        _ui.Step(framesHeld);
        _ui.Host.Input.ReleaseButton();
        // Ten more frames, 1.25 s, would expose a hold that went on counting after the release, or
        // one that fired twice.
        _ui.Step(10);

        Assert.Equal(expected, fired);
    }

    [Fact]
    public void ALongPressCountsGameTime()
    {
        var element = Panel().AddComponent<LongPressableElement>();
        var fired = 0;
        element.onLongPress.AddListener(() => fired++);
        _ui.Engine.Time.TimeScale = 2;
        _ui.Step();

        _ui.Host.Input.PointerDown(150, 150);
        // The first of these frames takes the press; the other four count 0.25 s each at double
        // speed, which makes 1 s of game time in 0.5 s of unscaled time.
        _ui.Step(5);

        Assert.Equal(1, fired);
    }

    /// <summary>
    /// All rows are alike, so the height of a probed point does not matter and the tests can vary x
    /// alone.
    /// </summary>
    private static Texture Columns(params byte[] alphas)
    {
        // One row of pixels repeated over four rows: column i has alpha alphas[i].
        var pixels = Enumerable.Range(0, 4).SelectMany(_ => alphas.Select(a => new Color32(255, 255, 255, a))).ToArray();
        return Texture.FromPixels(alphas.Length, 4, pixels);
    }

    [Theory]
    [InlineData(ImageType.Simple, 10, false)]
    [InlineData(ImageType.Simple, 20, false)] // 20 of 100 is pixel 0.8 of 4
    [InlineData(ImageType.Simple, 30, true)]
    [InlineData(ImageType.Simple, 90, false)]
    [InlineData(ImageType.Sliced, 0.5f, false)] // the one-pixel border keeps its size
    [InlineData(ImageType.Sliced, 20, true)] // past the border the middle pixels stretch
    [InlineData(ImageType.Sliced, 99.5f, false)]
    public void AnAlphaMaskLetsHitsCountOnlyOnVisiblePixels(ImageType type, float x, bool expected)
    {
        var image = Panel().GetComponent<Image>()!;
        image.Sprite = new Sprite(Columns(0, 255, 255, 0), border: new Vector4(1, 1, 1, 1));
        image.Type = type;
        var mask = image.SceneObject.AddComponent<AlphaRaycastMask>();
        _ui.Step();

        // Simple stretches four columns over 100 units: 30 falls at 1.2, in opaque column 1, and
        // 90 at 3.6, in clear column 3. Sliced keeps one unit for each border and spreads two
        // columns over the other 98, so 20 falls at 1 + 19 / 98 * 2, about 1.39, again column 1.
        Assert.Equal(expected, mask.IsRaycastLocationValid(new Vector2(100 + x, 150), null));
    }

    [Fact]
    public void AnAlphaMaskOverAnUnreadableTextureWarnsAndRemovesItself()
    {
        var image = Panel().GetComponent<Image>()!;
        // Only the head of the array is filled in: enough to create a texture, but with no pixels
        // from which an alpha could be read.
        var png = new byte[40];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 4 }.CopyTo(png, 0);
        image.Sprite = new Sprite(Texture.FromPng(png));
        var mask = image.SceneObject.AddComponent<AlphaRaycastMask>();
        _ui.Step();

        Assert.False(mask.IsRaycastLocationValid(new Vector2(150, 150), null));
        _ui.Step();
        Assert.True(mask.IsDestroyed);
        Assert.Contains(_ui.Messages(LogType.Warning), m => m.StartsWith("Mask texture not readable", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=app", false)]
    public void AClickedRichTextLinkOpensOnlyWebAndMailAddresses(string address, bool opened)
    {
        var box = UiFixture.Box(_ui.CanvasObject, "text", new Vector2(100, 100), new Vector2(400, 40));
        var label = box.AddComponent<Label>();
        label.Text = $"<link=\"{address}\">terms</link> apply";
        box.AddComponent<ScrivLinkOpener>();
        _ui.Step();
        var link = Assert.Single(label.Links);
        var centre = link.Rects[0].Center;

        // Link rectangles are relative to the label's lower-left corner, which lies at (100, 100),
        // hence the offset.
        Click(100 + centre.X, 100 + centre.Y);

        var launcher = UrlLauncher.For(_ui.Engine);
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
        // A refused address must be named in a warning, and an opened one must not be.
        Assert.Equal(!opened, _ui.Messages(LogType.Warning).Any(m => m.Contains(address, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheFrameRateCounterAveragesIts30SlotsAndSkipsEmptyFrames()
    {
        var box = UiFixture.Box(_ui.CanvasObject, "fps", Vector2.Zero, new Vector2(100, 20));
        var label = box.AddComponent<Label>();
        var counter = box.AddComponent<FPSCounter>();
        counter.updateInterval = 0.5f;
        _ui.Step(); // the first frame has no length

        _ui.Step(4); // four frames of 8 fps: the interval of 0.5 s is over
        Assert.Equal("FPS: 1", label.Text); // 32 / 30, the empty slots count as 0

        _ui.Host.FrameStep = 0;
        // Frames without length have no rate. Had these five been stored as 0, two of them would
        // still be among the last 30 slots at the end, and the average would be 28 * 8 / 30, about
        // 7.5, instead of 8.
        _ui.Step(5);
        _ui.Host.FrameStep = 0.125;
        _ui.Step(28); // 32 frames of 8 fps in all, the last update after the 32nd
        Assert.Equal("FPS: 8", label.Text);
    }

    [Fact]
    public void DontDestroyOnLoadMarksItsObjectToSurviveSceneChanges()
    {
        var keeper = new SceneObject("keeper");
        keeper.AddComponent<DontDestroyOnLoad>();
        // Read without a step: the mark is set as soon as the component is added.
        Assert.True(keeper.PersistsAcrossScenes);
    }

    [Fact]
    public void AClickableElementRaisesItsEventOnClick()
    {
        var element = Panel().AddComponent<ClickableGUIElement>();
        var clicks = 0;
        element.onClick.AddListener(() => clicks++);
        _ui.Step();
        Click(150, 150);
        Assert.Equal(1, clicks);
    }
}
