using System.Numerics;
using Brimvale.Game;
using Kiln;
using Kiln.UI;

namespace Brimvale.Tests;

/// <summary>The board's input and the UI over it: a press on the top bar is the bar's, never the board's.</summary>
public sealed class BoardInputOverUiTests
{
    [Theory]
    [InlineData(400, 570, false, 0)] // on the top bar
    [InlineData(400, 300, false, 1)] // on the board
    [InlineData(400, 570, true, 1)] // on the top bar, with presses over UI allowed
    public void APressOnTheTopBarDoesNotReachTheBoard(float x, float y, bool allowDownEventsOverUI, int boardPresses)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 800, ScreenHeight = 600, Draw = false });
        var canvas = UiObject.Create("top bar canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var bar = canvas.AddUiChild("top bar");
        var rect = bar.RectTransform();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        (rect.AnchoredPosition, rect.SizeDelta) = (Vector2.Zero, new Vector2(0, 60));
        bar.AddComponent<Image>();
        var events = new SceneObject("events");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var board = new SceneObject("board").AddComponent<GridInputHandler>();
        board.allowDownEventsOverUI = allowDownEventsOverUI;
        var presses = 0;
        board.ClickedOutside = _ => presses++;
        host.Step();

        host.Input.PointerDown(x, y);
        host.Step();
        host.Input.PointerUp(x, y);
        host.Step();

        Assert.Equal(boardPresses, presses);
    }
}
