using System.Collections;
using System.Numerics;
using Brimvale.Data;
using Brimvale.Logic;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Grids;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.Game;

/// <summary>
/// The board: the puzzle's letter cells as pooled scene cells, fitted between four optional screen anchors,
/// with the selected slot, the typing cursor, the letter animations and the whole-board start and game-over
/// animations. It never changes the puzzle; the game screen does and tells the board what to show.
/// </summary>
public sealed class SceneBVGrid : Component, IGridInputTarget<SceneBVCell>, IPuzzleBoard
{
    public Camera? gameCamera;
    public MultiDisableGraphicRaycaster? screenRaycaster;
    public RectTransform? topAnchor;
    public RectTransform? rightAnchor;
    public RectTransform? bottomAnchor;
    public RectTransform? leftAnchor;
    public IndexedObjectPool? cellsPool;
    /// <summary>
    /// Seconds to wait before the game-over tween; the next field is the wait between its end and
    /// the callback. The start animation uses neither.
    /// </summary>
    public float triggerEndAnimDelay;
    public float showGameOverPopupDelay;
    public Vector2 minPaddingRatio;
    public Vector2 maxPaddingRatio;
    public float useMinPaddingBelowDip;
    public float useMaxPaddingAboveDip;
    public Vector2 gridSpacingDip;
    /// <summary>
    /// Share of the fitted font size left unused: 0.3 shows letters at 70 percent of it, and 1
    /// would shrink them to nothing.
    /// </summary>
    public float fontPaddingRatio;

    /// <summary>The smallest cell the fitting makes, so that a board squeezed to nothing never turns inside out.</summary>
    private const float MinCellSize = 0.0001f;

    private readonly List<SceneBVCell> _allCells = [];
    private RectGrid<SceneBVCell>? _grid;
    private GridMap? _gridMap;
    private SceneBVCell? _cursorCell;
    private Action? _onPuzzleDisplayedCallback;
    private Tween? _wholeGridTween;
    private GridInputHandler? _inputHandler;
    private BoardKeyboard? _keyboard;
    /// <summary>
    /// Kept as given, even outside the selected word; UpdateCursorPosition checks the range when it
    /// picks the cell.
    /// </summary>
    private int _cursorPosition;
    private RectWordPuzzle<BVCell>.Word? _selectedWord;
    private ScreenSizeObserver? _sizeObserver;
    private readonly List<Routine> _wholeGridRoutines = [];

    /// <summary>
    /// Raised after the cells of the old and new word have been re-marked, and not when the same
    /// word is assigned again.
    /// </summary>
    public event Action? SelectedWordChanged;

    /// <summary>
    /// Setting this changes nothing on the board until UpdateCursorPosition runs.
    /// </summary>
    public bool ShowCursor { get; set; }

    public BVPuzzle? Puzzle { get; private set; }

    /// <summary>The last fitting's result; none before the first.</summary>
    public GridDimensions? Dimensions { get; private set; }

    public IReadOnlyList<SceneBVCell> AllCells => _allCells;

    public RectGrid<SceneBVCell>? Grid => _grid;

    /// <summary>The running whole-board tween, or none.</summary>
    public Tween? WholeGridTween => _wholeGridTween;

    public GridInputHandler inputHandler => _inputHandler ??= GetComponent<GridInputHandler>() ??
        throw new InvalidOperationException($"{Name}: the board needs a {nameof(GridInputHandler)} on its object");

    /// <summary>The keys of the board's scene object (letters, delete, arrows, Space).</summary>
    public BoardKeyboard keyboard => _keyboard ??= GetComponent<BoardKeyboard>() ??
        throw new InvalidOperationException($"{Name}: the board needs a {nameof(BoardKeyboard)} on its object");

    /// <summary>
    /// Whether the board takes the pointer and the keys. The board owns it: showing a puzzle switches it on, its
    /// whole-board animations hold it off while they play, and the game screen switches it off on a solve.
    /// </summary>
    public bool InputEnabled
    {
        get => inputHandler.Enabled;
        set
        {
            inputHandler.Enabled = value;
            keyboard.Enabled = value;
        }
    }

    public Camera? GameCamera => gameCamera;

    public RectWordPuzzle<BVCell>.Word? SelectedWord
    {
        get => _selectedWord;
        set
        {
            if (ReferenceEquals(_selectedWord, value))
            {
                return;
            }
            // The old word is unmarked first because crossing words share a cell; in the other
            // order the shared cell would lose its new mark. The setter does not move the cursor
            // mark, so set CursorPosition afterwards.
            SetSelected(_selectedWord, false);
            _selectedWord = value;
            SetSelected(_selectedWord, true);
            SelectedWordChanged?.Invoke();
        }
    }

    public int CursorPosition
    {
        get => _cursorPosition;
        set
        {
            // There is no early exit for an equal value: after a change of word, assigning the
            // same position again moves the mark to the new word's cell.
            _cursorPosition = value;
            UpdateCursorPosition();
        }
    }

    public override void OnFirstFrame()
    {
        // The observer is kept so that teardown unsubscribes from the very object subscribed to
        // here.
        _sizeObserver = ScreenSizeObserver.Instance;
        if (_sizeObserver is not null)
        {
            _sizeObserver.SizeChanged += OnScreenSizeChanged;
        }
    }

    public override void OnTeardown()
    {
        if (_sizeObserver is not null)
        {
            _sizeObserver.SizeChanged -= OnScreenSizeChanged;
            _sizeObserver = null;
        }
    }

    /// <summary>
    /// Replaces the board by the puzzle's cells (created inactive; the start animation shows them), fits it,
    /// enables input and plays the start animation; the callback runs when that animation has ended. Whatever
    /// the previous board still had pending (waits, delayed callbacks) is cancelled.
    /// </summary>
    public void ShowPuzzle(BVPuzzle puzzle, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        var pool = cellsPool ?? throw new InvalidOperationException($"{Name}: the board has no cell pool");
        // Tweens and attached effects are stopped while the list still names the old cells, before
        // the pool hands them out again.
        foreach (var cell in _allCells)
        {
            cell.ResetState();
        }
        // This must run while _grid still holds the old board, or the old cells could not be found
        // and unmarked. Listeners of SelectedWordChanged still see the previous Puzzle at this
        // point.
        SelectedWord = null;
        _cursorCell = null;
        pool.SetIndex(0, true);
        _allCells.Clear();

        StopWholeGridRoutines();
        _onPuzzleDisplayedCallback = callback;
        Puzzle = puzzle;
        // Killed without completing, so the previous board's completion handler and callback do
        // not run.
        _wholeGridTween?.Kill(false);
        _wholeGridTween = null;

        _grid = new RectGrid<SceneBVCell>(puzzle.Width, puzzle.Height);
        for (var x = 0; x < puzzle.Width; x++)
        {
            for (var y = 0; y < puzzle.Height; y++)
            {
                var puzzleCell = puzzle.GetCell(x, y);
                // A block takes no pooled cell and leaves its grid entry empty, so a 5 by 5 puzzle
                // with 3 blocks uses 22 cells.
                if (puzzleCell.IsBlock)
                {
                    continue;
                }
                var sceneObject = pool.nextPooledObject;
                var cell = sceneObject.GetComponent<SceneBVCell>() ??
                    throw new InvalidOperationException($"{Name}: the cell pool's template has no {nameof(SceneBVCell)}");
                if (!ReferenceEquals(sceneObject.Parent, SceneObject))
                {
                    sceneObject.SetParent(SceneObject, worldPositionStays: false);
                }
                // A reused cell may have been stopped in the middle of a shake or a letter tween,
                // so its rotation and letter scale are put back.
                cell.Transform.LocalRotation = Quaternion.Identity;
                if (cell.letterText is not null)
                {
                    cell.letterText.Transform.LocalScale = Vector3.One;
                }
                cell.gridPoint = new GridCoord(x, y);
                cell.puzzleCell = puzzleCell;
                cell.IsSelected = false;
                cell.IsCursor = false;
                _grid[x, y] = cell;
                _allCells.Add(cell);
                cell.SetDisplayedLetter(puzzle.GetDisplayedLetterAtCell(x, y), false, null);
                // Runs after the model cell is assigned, because the theme group depends on
                // whether that cell is editable, and without animation, so a reused cell does not
                // fade from its former colour.
                cell.UpdateState(false);
            }
        }

        // Must precede the start animation, which records this value and restores it at the end.
        // If a cancelled animation had left input off, the recorded value would be false and the
        // board would stay dead.
        InputEnabled = true;
        UpdateGridSize();
        PlayGameStartAnimation();
    }

    /// <summary>Plays the game-over animation after its delay; the callback runs the second delay after it.</summary>
    public void PlayGameOverAnimation(Action? callback)
    {
        var animations = BoardAssets.Animations;
        // With no cell animations there is nothing to play: the callback runs at once, without
        // either delay and without blocking input.
        if (animations.gameOverLayerCellAnimations.Length == 0)
        {
            callback?.Invoke();
            return;
        }
        var layer = PickEnabled(animations.gameOverLayerAnimations, nameof(animations.gameOverLayerAnimations));
        var grid = _grid ?? throw new InvalidOperationException($"{Name}: no puzzle is shown");
        // The layer is chosen now, but the tween is only made after the first delay. With delays
        // of 0.4 and 0.8 the callback comes 1.2 seconds plus the tween's length after this call.
        StartWholeGridRoutine(() => layer.MakeTween(grid, animations.gameOverLayerCellAnimations), callback, triggerEndAnimDelay, showGameOverPopupDelay);
    }

    public void Debug_PlayGameOverAnimation() => PlayGameOverAnimation(null);

    public void ClearSelection() => SelectedWord = null;

    /// <summary>Marks the selected slot's cell at the cursor position when the cursor is shown.</summary>
    public void UpdateCursorPosition()
    {
        SceneBVCell? target = null;
        // A word of 5 letters accepts positions 0 to 4; any other position, no word or a hidden
        // cursor leaves the target empty, which removes the mark.
        if (ShowCursor && _selectedWord is { } word && _cursorPosition >= 0 && _cursorPosition < word.Length)
        {
            target = PuzzleToKilnCell(word.Cells[_cursorPosition]);
        }
        if (ReferenceEquals(target, _cursorCell))
        {
            return;
        }
        if (_cursorCell is not null)
        {
            _cursorCell.IsCursor = false;
        }
        if (target is not null)
        {
            target.IsCursor = true;
        }
        _cursorCell = target;
    }

    /// <summary>
    /// Shows the slot's letters with the place-word animation, letter by letter. A cell whose crossing slot is
    /// complete animates only when its letter changes.
    /// </summary>
    public void AnimatePlaceWord(RectWordPuzzle<BVCell>.Word slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var puzzle = RequirePuzzle();
        // Without animations no tween maker is passed below, and the letters change at once.
        var animation = AppResources.GridAnimations?.placeWordAnimation;
        for (var i = 0; i < slot.Length; i++)
        {
            var cell = slot.Cells[i];
            // Given cells are skipped but still counted, so the index passed to the animation
            // stays the letter's place in the word.
            if (!cell.IsEditable || PuzzleToKilnCell(cell) is not { } sceneCell)
            {
                continue;
            }
            var slots = puzzle.GetWordsAtCell(cell);
            // Finds the crossing word: if the cell lists A and D, placing A gives D and placing D
            // gives A. A cell in one word only gives none, and its letter then animates even when
            // it stays the same.
            var other = ReferenceEquals(slots[0], slot) ? (slots.Count > 1 ? slots[1] : null) : slots[0];
            var onChangeOnly = slots.Count == 2 && other is not null && other.HasAllDisplayedLettersSet;
            // A for loop has a single i for all its passes, so the copy gives each lambda its own
            // number.
            var index = i;
            sceneCell.SetDisplayedLetter(puzzle.GetDisplayedLetterAtCell(cell.X, cell.Y), onChangeOnly,
                animation is null ? null : c => animation.MakeCellTween(c, index));
        }
    }

    /// <summary>Shows the erased cells of a change list with the erase-word animation; each keeps its old letter until its tween ends.</summary>
    public void AnimateEraseCells(IReadOnlyList<BVPuzzle.CellStateChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var puzzle = RequirePuzzle();
        var animation = AppResources.GridAnimations?.eraseWordAnimation;
        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            // An entry with an index of 0 or more still has a letter after the change and is
            // skipped. Skipped entries count as well: after-values of -1, 4 and -1 animate with
            // indices 0 and 2.
            if (change.LetterIndexAfter >= 0 || PuzzleToKilnCell(change.Cell) is not { } sceneCell)
            {
                continue;
            }
            var index = i;
            // The letter is read from the puzzle, so the puzzle must be changed before this call.
            sceneCell.SetDisplayedLetter(puzzle.GetDisplayedLetterAtCell(change.Cell.X, change.Cell.Y), false,
                animation is null ? null : c => animation.MakeCellTween(c, index));
        }
    }

    public void AnimateInvalidCells(IEnumerable<BVCell> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var animation = BoardAssets.Animations.invalidCellAnimation;
        foreach (var cell in cells)
        {
            // With no board shown or for a block the lookup finds nothing and the cell is passed
            // over, so no puzzle is required here.
            PuzzleToKilnCell(cell)?.TriggerInvalidCellAnimation(animation);
        }
    }

    public void AnimateRevealHint(BVCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var puzzle = RequirePuzzle();
        if (PuzzleToKilnCell(cell) is not { } sceneCell)
        {
            return;
        }
        var animations = BoardAssets.Animations;
        // The model cell's state is read again, so the new colour shows at once if the hint made
        // the cell count as given.
        sceneCell.UpdateState(false);
        sceneCell.SetDisplayedLetter(puzzle.GetDisplayedLetterAtCell(cell.X, cell.Y), false,
            c => animations.placeWordAnimation.MakeCellTween(c, 0));
        // Uses the cell's own tween slot, not the letter slot, so it plays alongside the letter's
        // tween instead of replacing it.
        sceneCell.TriggerAnimation(animations.revealHintAnimation);
    }

    public void UpdateCell(BVCell cell, bool animate)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (PuzzleToKilnCell(cell) is { } sceneCell)
        {
            UpdateCell(sceneCell, animate);
        }
    }

    /// <summary>Re-applies the cell's theme state (animated when asked) and sets its letter at once.</summary>
    public void UpdateCell(SceneBVCell cell, bool animate)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var puzzle = RequirePuzzle();
        cell.UpdateState(animate);
        cell.SetDisplayedLetter(puzzle.GetDisplayedLetterAtCell(cell.gridPoint.X, cell.gridPoint.Y), false, null);
    }

    /// <summary>The scene cell at the model cell's point; none for a block or a cell of no shown board.</summary>
    public SceneBVCell? PuzzleToKilnCell(BVCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        // The lookup goes by X and Y alone, so the cell passed must belong to the puzzle shown.
        return _grid is not null && _grid.TryGet(new GridCoord(cell.X, cell.Y), out var sceneCell) ? sceneCell : null;
    }

    /// <summary>The scene cell under a position of the board's local space, or none.</summary>
    public SceneBVCell? WorldPointToCell(Vector2 localPosition)
    {
        if (_grid is null || _gridMap is null)
        {
            return null;
        }
        return _grid.TryGet(_gridMap.PositionToPoint(localPosition), out var cell) ? cell : null;
    }

    /// <summary>Fits the board between the anchors; keeps cells, letters and states.</summary>
    public void UpdateGridSize()
    {
        var puzzle = RequirePuzzle();
        var camera = gameCamera ?? throw new InvalidOperationException($"{Name}: the board has no camera");
        var dimensions = BoardFitting.Fit(new BoardFitting.Settings(
            camera, AvailableBounds(camera), puzzle.Width, puzzle.Height,
            minPaddingRatio, maxPaddingRatio, useMinPaddingBelowDip, useMaxPaddingAboveDip, gridSpacingDip, MinCellSize));
        Dimensions = dimensions;
        // The whole board is moved to the free area's centre, while its cells are laid out around
        // the board's own origin.
        Transform.LocalPosition = new Vector3(dimensions.OffsetToCenter, 0);
        // The distance from one cell to the next is its size plus the gap: 0.9 and 0.1 give 1.
        var pitch = new Vector2(dimensions.CellSize + dimensions.XDimensions.Spacing, dimensions.CellSize + dimensions.YDimensions.Spacing);
        _gridMap = new GridMap(pitch, flipVertical: true).CenterOnOrigin(puzzle.Width, puzzle.Height);

        var templateWidth = TemplateCellWidth();
        var scale = dimensions.CellSize / templateWidth;
        // The label is a child of the scaled cell, so dividing by the scale cancels it. With scale
        // 0.5, fitted size 4 and padding 0.3 this gives 5.6, which appears as 2.8, or 70 percent
        // of 4.
        var fontSize = 1 / scale * dimensions.FontSize * (1 - fontPaddingRatio);
        foreach (var cell in _allCells)
        {
            cell.Transform.LocalScale = new Vector3(scale, scale, 1);
            cell.Transform.LocalPosition = new Vector3(_gridMap.PointToPosition(cell.gridPoint), 0);
            if (cell.letterText is not null)
            {
                cell.letterText.FontSize = fontSize;
            }
        }
    }

    /// <summary>The world rectangle between the anchors (the camera's view where an anchor is missing).</summary>
    private RectF AvailableBounds(Camera camera)
    {
        var size = ScreenUtils.GetOrthographicCameraWorldSize(camera);
        var centre = camera.Transform.Position;
        // Each anchor contributes the edge that faces the board. With the camera at 0, a top bar
        // ending at 4 and a list starting at -3, the area runs from -3 to 4 and is 7 high.
        var left = leftAnchor is not null ? ToWorld(camera, leftAnchor.GetWorldCorners().TopRight).X : centre.X - size.X / 2;
        var right = rightAnchor is not null ? ToWorld(camera, rightAnchor.GetWorldCorners().TopLeft).X : centre.X + size.X / 2;
        var top = topAnchor is not null ? ToWorld(camera, topAnchor.GetWorldCorners().BottomLeft).Y : centre.Y + size.Y / 2;
        var bottom = bottomAnchor is not null ? ToWorld(camera, bottomAnchor.GetWorldCorners().TopLeft).Y : centre.Y - size.Y / 2;
        return new RectF(left, bottom, right - left, top - bottom);
    }

    /// <summary>UI corners are window pixels; the board lives in the camera's world.</summary>
    private static Vector3 ToWorld(Camera camera, Vector3 screenPoint) => camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));

    private float TemplateCellWidth()
    {
        // The template is preferred because its size does not depend on any cell having been
        // created; the first live cell and then a width of 1 stand in for it.
        var template = cellsPool?.template?.GetComponent<SceneBVCell>() ?? _allCells.FirstOrDefault();
        var width = template?.Dimensions.X ?? 1;
        // The width is a divisor in the fitting, so 0 or less is replaced by 1.
        return width > 0 ? width : 1;
    }

    private void PlayGameStartAnimation()
    {
        var animations = BoardAssets.Animations;
        var layer = PickEnabled(animations.gameStartLayerAnimations, nameof(animations.gameStartLayerAnimations));
        var grid = _grid!;
        StartWholeGridRoutine(() => layer.MakeTween(grid, animations.gameStartLayerCellAnimations), _onPuzzleDisplayedCallback, 0, 0);
    }

    private static GridLayerAnimation PickEnabled(GridLayerAnimation[] animations, string what)
    {
        var enabled = animations.Where(a => a.enabled).ToList();
        // An empty choice is reported as an error naming the setting, instead of quietly skipping
        // the animation and its callback.
        if (enabled.Count == 0)
        {
            throw new ArgumentOutOfRangeException(what, $"The board animations hold no enabled entry in {what}");
        }
        return enabled[KilnRandom.Range(0, enabled.Count)];
    }

    private void StartWholeGridRoutine(Func<Tween> makeTween, Action? callback, float delayBefore, float delayAfter) =>
        TrackRoutine(StartRoutine(PlayWholeGridTween_Routine(makeTween, callback, delayBefore, delayAfter)));

    /// <summary>Keeps the board's waits so that the next puzzle can cancel them.</summary>
    private void TrackRoutine(Routine routine)
    {
        // Finished routines are dropped whenever a new one is added, so the list does not grow
        // with each animation.
        _wholeGridRoutines.RemoveAll(r => !r.IsRunning);
        _wholeGridRoutines.Add(routine);
    }

    private IEnumerator DelayedFinish_Routine(Action? callback, float delay)
    {
        yield return Wait.Seconds(delay);
        FinishWholeGridTween(callback);
    }

    private void StopWholeGridRoutines()
    {
        foreach (var routine in _wholeGridRoutines)
        {
            // A stopped routine no longer gives the raycaster back; the start animation that
            // ShowPuzzle plays next does so when it ends.
            routine.Stop();
        }
        _wholeGridRoutines.Clear();
    }

    private IEnumerator PlayWholeGridTween_Routine(Func<Tween> makeTween, Action? callback, float delayBefore, float delayAfter)
    {
        // Recorded before input is turned off, so a board whose input was already off stays off
        // afterwards.
        var inputWasEnabled = InputEnabled;
        InputEnabled = false;
        SetRaycasterDisabled(true);
        // Even without a delay the tween is made one frame later, not within the caller's call.
        yield return delayBefore > 0 ? Wait.Seconds(delayBefore) : Wait.NextFrame;

        // A tween still running is completed here, so its own completion steps run before the new
        // tween is made.
        _wholeGridTween?.Kill(true);
        _wholeGridTween = null;
        var tween = makeTween();
        // The tween may already carry a completion handler from its maker; it is kept and runs
        // first.
        var previous = tween.OnComplete;
        tween.OnComplete = () =>
        {
            previous?.Invoke();
            _wholeGridTween = null;
            // Input returns as soon as the tween ends, but the UI raycaster stays off through the
            // second delay.
            InputEnabled = inputWasEnabled;
            if (delayAfter > 0)
            {
                // Tracked like the main routine, so showing another puzzle during this wait
                // cancels the callback.
                TrackRoutine(StartRoutine(DelayedFinish_Routine(callback, delayAfter)));
                return;
            }
            FinishWholeGridTween(callback);
        };
        // Stored before Play, so the handler's clearing of the field is not overwritten if the
        // tween ends at once.
        _wholeGridTween = tween;
        tween.Play();
    }

    private void FinishWholeGridTween(Action? callback)
    {
        // The UI is released before the callback, so a popup opened by it can receive the pointer.
        SetRaycasterDisabled(false);
        callback?.Invoke();
    }

    private void SetRaycasterDisabled(bool disabled)
    {
        if (screenRaycaster is not null)
        {
            // The count is set, not stepped: two calls with true need only one with false.
            screenRaycaster.disableCount = disabled ? 1 : 0;
        }
    }

    private void OnScreenSizeChanged()
    {
        if (SceneObject.ActiveInHierarchy && Puzzle is not null)
        {
            // Not tracked with the whole-board routines, so ShowPuzzle does not cancel it; a late
            // refit simply fits whichever puzzle is shown by then.
            StartRoutine(RefitAfterLayout_Routine());
        }
    }

    private IEnumerator RefitAfterLayout_Routine()
    {
        // One frame, so that the UI layout (the anchors) has been rebuilt.
        yield return Wait.NextFrame;
        if (Puzzle is not null)
        {
            UpdateGridSize();
        }
    }

    private void SetSelected(RectWordPuzzle<BVCell>.Word? word, bool selected)
    {
        if (word is null)
        {
            return;
        }
        foreach (var cell in word.Cells)
        {
            if (PuzzleToKilnCell(cell) is { } sceneCell)
            {
                sceneCell.IsSelected = selected;
            }
        }
    }

    private BVPuzzle RequirePuzzle() => Puzzle ?? throw new InvalidOperationException($"{Name}: no puzzle is shown");

    /// <summary>The result of a fitting, in world units.</summary>
    public sealed record GridDimensions(GridDimensions.Entry XDimensions, GridDimensions.Entry YDimensions, RectF AvailableBounds,
        Vector2 OffsetToCenter, float CellSize, float FontSize)
    {
        /// <summary>
        /// Measures along one axis; Spacing is the gap that UpdateGridSize adds to the cell size to
        /// get the step between cells.
        /// </summary>
        public readonly record struct Entry(float Size, float Spacing);
    }
}
