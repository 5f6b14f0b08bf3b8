/*
 * Tests the order of events that GestureHandler raises for a press, a move and a release. Scene
 * builds a UI, a camera and a handler, and writes a word to Journal for each event; a test plays a
 * gesture and compares the joined words. Two switches let the listeners cancel a press or the
 * start of a drag, as a user of the handler would.
 */
using System.Numerics;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.KilnComponents;

public sealed class GestureHandlerTests
{
    private sealed class Scene : IDisposable
    {
        public Scene(float dpi)
        {
            Ui = new UiFixture(dpi: dpi);
            var camera = new SceneObject("camera").AddComponent<Camera>();
            // The screen's centre is at pixel (400, 300), so a click at pixel (136, 100) is
            // reported as world position (-264, -200).
            camera.OrthographicSize = 300; // one world unit per pixel, the origin at the screen's centre
            Handler = new SceneObject("gestures").AddComponent<GestureHandler>();
            Handler.targetCamera = camera;
            Handler.MouseDown += args =>
            {
                Journal.Add("down");
                // The switch is read when the event fires, so a test can change it between two
                // gestures of the same scene.
                args.CancelUntilNextClick = CancelPress;
            };
            Handler.MouseMove += _ => Journal.Add("move");
            Handler.Clicked += p => Journal.Add($"click {p.X},{p.Y}");
            Handler.DragStarted += args =>
            {
                Journal.Add("start");
                args.Cancel = CancelStart;
            };
            // Journals the horizontal distance from the start of the drag, which equals the pixels
            // moved because a world unit is one pixel.
            Handler.Dragging += args => Journal.Add($"drag {args.CurrentWorldPosition.X - args.StartWorldPosition.X}");
            Handler.DragFinished += () => Journal.Add("finished");
            Handler.MouseUp += _ => Journal.Add("up");
            // A frame runs before any input, with the camera and the listeners already attached.
            Ui.Step();
        }

        public UiFixture Ui { get; }

        public GestureHandler Handler { get; }

        public List<string> Journal { get; } = [];

        public bool CancelPress { get; set; }

        public bool CancelStart { get; set; }

        /// <summary>Press at (100, 100), move right by <paramref name="distance"/>, release there, one frame each.</summary>
        public void PressMoveRelease(float distance)
        {
            Ui.Host.Input.PointerDown(100, 100);
            Ui.Step();
            Ui.Host.Input.MovePointer(100 + distance, 100);
            Ui.Step();
            Ui.Host.Input.ReleaseButton();
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The threshold is 12 * dpi / 160 pixels: 36 at 480 DPI and 12 at 160. The move must exceed
    /// it, so 36 is still a click and 36.5 starts a drag. The drag reports its full distance, with
    /// the threshold not subtracted, and a click and a drag both end in the Finished state.
    /// </summary>
    [Theory]
    [InlineData(480, 36, "down move click -264,-200 up")] // 12 DIP at 480 DPI are 36 pixels: not beyond them
    [InlineData(480, 36.5f, "down move start drag 36.5 move drag 36.5 finished up")]
    [InlineData(160, 12, "down move click -288,-200 up")]
    [InlineData(160, 13, "down move start drag 13 move drag 13 finished up")]
    public void APressIsAClickUntilItMovesBeyondTheThreshold(float dpi, float distance, string expected)
    {
        using var scene = new Scene(dpi);
        Assert.Equal(dpi * 12 / 160, scene.Handler.PixelDragThreshold);

        scene.PressMoveRelease(distance);

        Assert.Equal(expected, string.Join(" ", scene.Journal));
        Assert.Equal(GestureHandler.DragState.Finished, scene.Handler.State);
    }

    /// <summary>
    /// With clicks off there is nothing to tell a drag from, so the threshold does not apply and a
    /// drag starts at distance 0.
    /// </summary>
    [Fact]
    public void WithoutClicksHoldingStillStartsTheDragAndAReleaseNeverClicks()
    {
        using var scene = new Scene(160);
        scene.Handler.allowClicks = false;

        scene.PressMoveRelease(0);

        Assert.Equal("down move start drag 0 move drag 0 finished up", string.Join(" ", scene.Journal));
    }

    /// <summary>
    /// After the cancel neither "drag" nor "finished" follows, but moves and the final "up" are
    /// still reported, so a listener must not take "up" as the end of a drag.
    /// </summary>
    [Fact]
    public void ACancelledDragStartDropsTheDragButTheReleaseStillComes()
    {
        using var scene = new Scene(160);
        scene.CancelStart = true;

        scene.PressMoveRelease(50);

        Assert.Equal("down move start move up", string.Join(" ", scene.Journal));
    }

    /// <summary>
    /// The cancelled press yields no move, drag, click or even "up". The second press shows that
    /// the block ends by itself, with no reset needed.
    /// </summary>
    [Fact]
    public void APressCancelledOnMouseDownIsIgnoredUntilTheNextPress()
    {
        using var scene = new Scene(160);
        scene.CancelPress = true;
        scene.PressMoveRelease(50);
        Assert.Equal("down", string.Join(" ", scene.Journal));

        scene.CancelPress = false;
        scene.Journal.Clear();
        scene.PressMoveRelease(0);
        Assert.Equal("down move click -300,-200 up", string.Join(" ", scene.Journal));
    }

    [Fact]
    public void OverTheUiAGuardedHandlerNeitherStartsDragsNorClicks()
    {
        using var scene = new Scene(160);
        scene.Handler.preventMouseDownOverUI = true;
        // The panel spans 50 to 250 on both axes and so covers the press at (100, 100) and the
        // release at (150, 100). The move of 50 is well beyond the threshold of 12, so only the
        // guard can hold back the drag.
        UiFixture.Box(scene.Ui.CanvasObject, "panel", new Vector2(50, 50), new Vector2(200, 200)).AddComponent<Image>();
        scene.Ui.Step();

        scene.PressMoveRelease(50);

        Assert.Equal("down move up", string.Join(" ", scene.Journal));
    }

    /// <summary>
    /// The reset is silent: the running drag gets no "finished", and the later move and release add
    /// nothing. Code that needs a cleanup at the end of a drag must do it itself when it calls
    /// ResetState.
    /// </summary>
    [Fact]
    public void AResetEndsTheGestureUntilTheNextPress()
    {
        using var scene = new Scene(160);
        scene.Ui.Host.Input.PointerDown(100, 100);
        scene.Ui.Step();
        scene.Ui.Host.Input.MovePointer(150, 100);
        scene.Ui.Step();
        scene.Handler.ResetState();
        scene.Ui.Host.Input.MovePointer(180, 100);
        scene.Ui.Step();
        scene.Ui.Host.Input.ReleaseButton();
        scene.Ui.Step();

        Assert.Equal("down move start drag 50", string.Join(" ", scene.Journal));
    }
}
