/*
 * Drives a headless engine through scripted journeys and checks both what the engine delivers and
 * how a broken journey is reported. xUnit makes a new instance of the class for each test, so the
 * tests share no host, and Dispose ends the one in use. The steps of a journey run frames, while
 * small private components record or provoke something inside those frames. Journeys take window
 * points with y growing downward, whereas the engine's screen has y growing upward.
 */
using Kiln.Demo;
using Kiln.Testing;
using Kiln.UI;

namespace Kiln.Tests;

public class JourneyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The centre of a screen rectangle (origin bottom-left) as a window point (origin top-left).</summary>
    private (float X, float Y) WindowPoint(RectF screenRect) =>
        (screenRect.X + screenRect.Width / 2, _host.Engine.Screen.Height - (screenRect.Y + screenRect.Height / 2));

    [Fact]
    public void TheUiDemoAddsARowOnAClickAndItsListScrollsOnADrag()
    {
        UiDemoScene.Build(_host.Engine, screenshotPath: null);
        var swatch = _host.Engine.Scene.FindComponentsOfType<Image>().Single(image => image.Name == "swatch");
        var scroll = _host.Engine.Scene.FindComponentOfType<ScrollView>()!;
        // Fetched once, before the click, and still expected to show the added row, so this has to
        // be the live child list and not a snapshot.
        var rows = scroll.Content!.SceneObject.Children;
        // In a window 600 pixels high, a rectangle at (10, 20) of size 100 x 40 gives the window
        // point (60, 560).
        var (buttonX, buttonY) = WindowPoint(UiDemoScene.ButtonRect);
        var (listX, listY) = WindowPoint(UiDemoScene.ViewRect);

        // Window y grows downward, so the drag from listY + 100 to listY - 100 pulls the content
        // up by 200 pixels and brings lower rows into view.
        new Journey(_host)
            .WaitUntil("the list is laid out", () => scroll.Content.Rect.Height >= UiDemoScene.RowCount * UiDemoScene.RowHeight)
            .Click(buttonX, buttonY)
            .WaitUntil("a row is added and the swatch turns green", () => rows.Count == UiDemoScene.RowCount + 1 && swatch.Color == UiDemoScene.SwatchAfter)
            .Press(listX, listY + 100)
            .Move(listX, listY + 50)
            .Move(listX, listY - 100)
            .Release(listX, listY - 100)
            .WaitUntil("the list has scrolled down", () => scroll.VerticalNormalizedPosition < 0.99f);

        Assert.Equal(UiDemoScene.RowCount + 1, rows.Count);
    }

    private sealed class KeyReader : Component
    {
        public List<string> Seen = [];

        public override void OnFrame()
        {
            var input = Engine.Input;
            if (input.InputString.Length > 0)
            {
                Seen.Add("typed " + input.InputString);
            }
            if (input.GetKeyDown(Key.Backspace))
            {
                Seen.Add("backspace down");
            }
            if (input.GetKeyUp(Key.Backspace))
            {
                Seen.Add("backspace up");
            }
            if (input.GetMouseButtonDown(0))
            {
                Seen.Add($"down at {input.PointerPosition.X},{input.PointerPosition.Y}");
            }
        }
    }

    [Fact]
    public void KeysTypedTextAndPointerArriveAsTheWindowDeliversThem()
    {
        var reader = new SceneObject("reader").AddComponent<KeyReader>();

        new Journey(_host)
            .Type("e\u0301té")
            .PressKey(Key.Backspace)
            .Press(10, 50);

        // Decomposed accents arrive composed; window y (top-left origin) becomes Kiln's y-up screen.
        Assert.Equal(["typed été", "backspace down", "backspace up", "down at 10,550"], reader.Seen);
    }

    private sealed class Failing : Component
    {
        public bool Fail;

        public override void OnFrame()
        {
            if (Fail)
            {
                // Cleared before the throw so that the component fails in one frame only; left
                // set, it would throw again in the next.
                Fail = false;
                throw new InvalidOperationException("frame update failed");
            }
        }
    }

    [Fact]
    public void AFailingStepIsNamedWithItsNumberAndFrame()
    {
        var failing = new SceneObject("failing").AddComponent<Failing>();
        // The first step takes one frame and the wait uses up its budget of 5, which gives frame 6
        // in the message below.
        var journey = new Journey(_host) { DefaultFrameBudget = 5 };
        journey.Act("start", () => { });

        var timeout = Assert.Throws<JourneyStepException>(() => journey.WaitUntil("wait for nothing", () => false));
        Assert.Equal("Journey step 2 \"wait for nothing\" failed at frame 6: the condition did not hold within 5 frames", timeout.Message);
        Assert.Equal((2, "wait for nothing", 6), (timeout.Step, timeout.StepName, timeout.Frame));

        // The action throws before its step runs a frame, so the frame stays at 6 while the step
        // number goes on to 3.
        var thrown = Assert.Throws<JourneyStepException>(() => journey.Act("act badly", () => throw new FormatException("bad input")));
        Assert.Equal("Journey step 3 \"act badly\" failed at frame 6: FormatException: bad input", thrown.Message);
        Assert.IsType<FormatException>(thrown.InnerException);

        // The action itself succeeds; the component throws in the frame that follows, number 7.
        // The engine logs that exception, and the journey reports the log entry as a failure of
        // this step.
        var logged = Assert.Throws<JourneyStepException>(() => journey.Act("break a component", () => failing.Fail = true));
        Assert.Equal("Journey step 4 \"break a component\" failed at frame 7: an exception was logged: InvalidOperationException: frame update failed",
            logged.Message);
    }
}
