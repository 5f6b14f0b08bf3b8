/*
 * Checks what the board's input handler reports, and in which frame, when pointer and keys are
 * scripted. The constructor points the handler's callbacks at _events, so a test compares one
 * ordered log of strings. Scripted input is seen at the next Host.Step, so a press, a move and a
 * release that must be told apart each get their own step. Gesture does this for a whole pointer
 * stroke and logs a mark after each step.
 */
using System.Numerics;
using Brimvale.Game;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace Brimvale.Tests.Board;

/// <summary>
/// Test classes that name this collection run one after another, and xUnit runs no other collection
/// beside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PointerOverUiCollection
{
    public const string Name = "Pointer over UI";
}

/// <summary>The board's input on the board scene, driven by scripted pointer and keyboard input frame by frame.</summary>
[Collection(PointerOverUiCollection.Name)]
public sealed class BoardInputTests : IDisposable
{
    private readonly BoardFixture _board = new();
    private readonly List<string> _events = [];

    public BoardInputTests()
    {
        _board.ShowAndSettle();
        var input = _board.Grid.inputHandler;
        input.Clicked = c => _events.Add($"click {c.gridPoint}");
        input.Tapped = c => _events.Add($"tap {c.gridPoint}");
        input.ClickedOutside = p => _events.Add("outside");
        input.DragStarted = c =>
        {
            _events.Add($"drag {c.gridPoint}");
            return true;
        };
        input.Dragging = (c, p) =>
        {
            _events.Add("dragging");
            return false;
        };
        input.DragFinished = () => _events.Add("drag end");
        input.KeyPressed = ch => _events.Add($"key {ch}");
        input.DeletePressed = () => _events.Add("delete");
    }

    private HeadlessHost Host => _board.Host;

    private SceneBVCell Cell => _board.Grid.AllCells[20];

    public void Dispose() => _board.Dispose();

    /// <summary>Press, an optional held frame moved to <paramref name="to"/>, release there; "|" in the events marks each frame's end.</summary>
    private void Gesture(Vector2 from, Vector2 to, bool heldFrame = true)
    {
        Host.Input.PointerDown(from.X, from.Y);
        Host.Step();
        _events.Add("|");
        if (heldFrame)
        {
            Host.Input.MovePointer(to.X, to.Y);
            Host.Step();
            _events.Add("|");
        }
        // With no held frame, the handler meets the new position only together with the release.
        Host.Input.PointerUp(to.X, to.Y);
        Host.Step();
        _events.Add("|");
    }

    /// <summary>The events without the frame marks.</summary>
    private List<string> Events => [.. _events.Where(e => e != "|")];

    /// <summary>
    /// The distance is a multiple of the threshold. Exactly 1 still clicks, so the limit is
    /// inclusive, while 1.01 (12.12 pixels at a DPI factor of 1) drags.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(1.01, false)]
    [InlineData(3, false)]
    public void AMoveUpToTheThresholdStillClicksAndBeyondItDrags(double thresholds, bool clicks)
    {
        var start = _board.ScreenPointOf(Cell);
        var threshold = _board.Grid.inputHandler.pixelDragThreshold;
        Assert.Equal(12 * ScreenUtils.ScreenDpiFactor, threshold);

        Gesture(start, start + new Vector2((float)(threshold * thresholds), 0));

        // The move past the threshold starts the drag and is its first step; the release is its last.
        var point = Cell.gridPoint;
        Assert.Equal(clicks
            ? [$"tap {point}", "|", "|", $"click {point}", "|"]
            : [$"tap {point}", "|", $"drag {point}", "dragging", "|", "dragging", "drag end", "|"], _events);
    }

    [Fact]
    public void WithoutClicksAnyMoveDragsButAPressReleasedWithoutAHeldFrameStillClicks()
    {
        _board.Grid.inputHandler.enableClicks = false;
        var start = _board.ScreenPointOf(Cell);
        var point = Cell.gridPoint;

        // Start and end are the same point, so with clicks off one held frame starts the drag even
        // at distance zero.
        Gesture(start, start);
        Assert.Equal([$"tap {point}", "|", $"drag {point}", "dragging", "|", "dragging", "drag end", "|"], _events);
        _events.Clear();

        Gesture(start, start, heldFrame: false);
        Assert.Equal([$"tap {point}", "|", $"click {point}", "|"], _events);
    }

    [Fact]
    public void APressOffTheBoardIsReportedOnThePressItself()
    {
        var bounds = _board.Grid.Dimensions!.AvailableBounds;
        // The point is just inside the left edge of the available room, halfway up. Lying within
        // that room does not make it a press on the board.
        var offBoard = _board.Parts.Camera.WorldToScreenPoint(new Vector3(bounds.X + 0.01f, bounds.Center.Y, 0));

        Host.Input.PointerDown(offBoard.X, offBoard.Y);
        Host.Step();
        Assert.Equal(["outside"], _events);
        Host.Input.PointerUp(offBoard.X, offBoard.Y);
        Host.Step();
        Assert.Equal(["outside"], _events);
    }

    [Fact]
    public void APressOverTheWordListNeverReachesTheBoard()
    {
        var item = _board.Parts.WordList.Items[0];
        var rect = ((RectTransform)item.Transform).GetWorldBounds();
        var onItem = rect.Center;
        var onCell = _board.ScreenPointOf(Cell);

        Host.Input.PointerDown(onItem.X, onItem.Y);
        Host.Step();
        // Moving onto a cell with the pointer still down must not hand the gesture to the board,
        // because the press began on the list.
        Host.Input.MovePointer(onCell.X, onCell.Y);
        Host.Step();
        Host.Input.PointerUp(onCell.X, onCell.Y);
        Host.Step();

        Assert.Empty(_events);
    }

    [Fact]
    public void AGestureCutByDisablingTheInputClicksNothingWhenItComesBack()
    {
        var onCell = _board.ScreenPointOf(Cell);
        Host.Input.PointerDown(onCell.X, onCell.Y);
        Host.Step();

        _board.Grid.InputEnabled = false;
        // This frame runs with the input off and the pointer still down. The release comes once
        // the input is back on and must find no gesture to finish, so the log keeps only the tap
        // of the press.
        Host.Step();
        _board.Grid.InputEnabled = true;
        Host.Input.PointerUp(onCell.X, onCell.Y);
        Host.Step();

        Assert.Equal([$"tap {Cell.gridPoint}"], _events);
        Assert.False(_board.Grid.inputHandler.IsGestureActive);
    }

    [Fact]
    public void TypedCharactersArriveInOrderFoldedLikeTheDictionariesAndTheDeleteKeysOncePerFrame()
    {
        // Both texts are taken in the same frame, in typing order. Letters lose case and accent (É
        // gives E, Ç gives C), and two delete keys held together give one "delete", after the
        // letters.
        Host.Input.Type("ab");
        Host.Input.Type("ÉàÇ");
        Host.Input.PressKey(Key.Delete);
        Host.Input.PressKey(Key.Backspace);
        Host.Step();
        Host.Input.ReleaseKey(Key.Delete);
        Host.Input.ReleaseKey(Key.Backspace);
        Host.Step();

        Assert.Equal(["key A", "key B", "key E", "key A", "key C", "delete"], _events);
    }

    [Fact]
    public void ADisabledInputPollsNothing()
    {
        _board.Grid.InputEnabled = false;
        var onCell = _board.ScreenPointOf(Cell);

        Host.Input.Type("x");
        // Gesture logs its frame marks even with the input off, so the check below reads Events
        // and not _events.
        Gesture(onCell, onCell);

        Assert.Empty(Events);
    }
}
