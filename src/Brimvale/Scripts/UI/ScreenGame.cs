using System.Collections;
using System.Globalization;
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.Logic;
using Brimvale.UI.Dialogs;
using CorvaneLib.Analytics;
using CorvaneLib.Native;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI;

/// <summary>
/// The screen on which a puzzle is played, and the owner of the flow of play: it loads a pack or daily puzzle,
/// offers the interstitial before a new board, runs the solve timer, turns taps and typed letters into the
/// model's placements, erases and hints and the board's animations, saves (or deletes) the game after every
/// change, records the solve and opens the game-over dialog. The board and the word list never change the
/// puzzle themselves.
/// </summary>
public sealed class ScreenGame : TweenFadeGUIScreen, IPuzzleRestarter
{
    public const string AllowedLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>Wait, vibrate, pause, vibrate (milliseconds): the feel of a refused word.</summary>
    public static readonly long[] InvalidWordVibratorPattern = [0, 140, 70, 140];

    public SceneBVGrid? sceneGrid;
    public SceneBVWordList? wordList;
    public Label? textTimer;
    public HintTimer? hintTimer;
    public RectTransform? loadingIndicator;
    public float minTimeBetweenHints = 10;

    private KilnTimer? _timer;
    private GameState? _gameState;
    private BVPuzzle? _puzzle;
    private int _selectedCount;
    private bool _puzzleCompleted;
    private string _puzzleLanguage = string.Empty;
    private Params _params = new();
    private bool _prefShowTimer = true;
    private int _loadToken;

    /// <summary>What the screen is shown with: a pack SKU, and for a daily puzzle its day and seed index.</summary>
    public sealed record Params
    {
        public string LevelSku { get; init; } = string.Empty;

        public int SeedIndex { get; init; } = -1;

        public int DailyPuzzleDayID { get; init; }

        public bool IsDailyPuzzle => DailyPuzzleDayID > 0;
    }

    /// <summary>The game in progress (replaced at every load).</summary>
    public GameState? CurrentGame => _gameState;

    public BVPuzzle? Puzzle => _puzzle;

    public KilnTimer? Timer => _timer;

    public Params CurrentParams => _params;

    public bool IsPuzzleCompleted => _puzzleCompleted;

    /// <summary>The arrows move the board's cursor while the board takes input.</summary>
    public override bool ClaimsArrowKeys => !_puzzleCompleted && sceneGrid is { InputEnabled: true };

    /// <summary>Raised when a loaded puzzle's board has played its start animation and takes input.</summary>
    public event Action? PuzzleDisplayed;

    protected override void OnFirstLoad()
    {
        _timer = SceneObject.AddComponent<KilnTimer>();
        _timer.TimeChanged += UpdateTimerUI;
        if (sceneGrid is { } grid)
        {
            var input = grid.inputHandler;
            input.KeyPressed = InputHandler_KeyPressed;
            input.DeletePressed = InputHandler_DeletePressed;
            input.Clicked = InputHandler_Clicked;
            input.ClickedOutside = _ => InputHandler_ClickedOutside();
            grid.SelectedWordChanged += OnSelectedWordChanged;
        }
        if (wordList is not null)
        {
            wordList.WordClicked += WordList_OnWordClicked;
        }
        loadingIndicator?.SceneObject.SetActive(false);
    }

    protected override void OnAppearing(object? objParam)
    {
        _params = objParam as Params ?? throw new ArgumentException("The game screen is shown with a ScreenGame.Params", nameof(objParam));
        if (CanvasOverlay.Instance is { } overlay)
        {
            if (overlay.buttonHint is not null)
            {
                overlay.buttonHint.Interactable = true;
            }
            overlay.ShowWordList(true);
        }
        SetGameActionsAvailable(true);
        Engine.Screen.KeepAwake = true;
        ApplySettings();
        if (_params.IsDailyPuzzle)
        {
            StartDailyPuzzle();
        }
        else
        {
            StartNewPuzzle(canRestore: true, canShowInterstitial: true);
        }
    }

    protected override void OnDisappearing()
    {
        // A load still under way when the player leaves must not show its board on another screen.
        _loadToken++;
        sceneGrid?.SceneObject.SetActive(false);
        Engine.Screen.KeepAwake = false;
        _timer?.Stop();
    }

    /// <summary>
    /// Keyboard play: the arrow keys move the cursor over the board's letter cells (within the selected slot when
    /// moving along it, else selecting the slot of the new cell in the arrow's direction) and Space switches to
    /// the crossing slot; typed letters and Backspace go through the board's own input.
    /// </summary>
    public override void OnFrame()
    {
        if (_puzzleCompleted || _puzzle is null || !IsBoardOnScreen || sceneGrid is not { InputEnabled: true } grid ||
            ScreenManager.current is not { IsUIInputEnabled: true } screens || screens.displayedScreen != this)
        {
            return;
        }
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Left))
        {
            MoveKeyboardCursor(grid, -1, 0);
        }
        else if (input.GetKeyDown(Key.Right))
        {
            MoveKeyboardCursor(grid, 1, 0);
        }
        else if (input.GetKeyDown(Key.Up))
        {
            MoveKeyboardCursor(grid, 0, -1);
        }
        else if (input.GetKeyDown(Key.Down))
        {
            MoveKeyboardCursor(grid, 0, 1);
        }
        else if (input.GetKeyDown(Key.Space))
        {
            SwitchToCrossingSlot(grid);
        }
    }

    /// <summary>Loads a random puzzle of the pack being played (the saved game of the pack when allowed).</summary>
    public void StartNewPuzzle(bool canRestore, bool canShowInterstitial)
    {
        var language = BVApp.current?.CurrentCompatibleLanguageCode ?? GameLanguage.Default;
        var sku = _params.LevelSku;
        if (sku.Length == 0)
        {
            // Never shown with a pack yet: there is nothing to start.
            return;
        }
        var solved = AppProgressManager.Instance?.PlayStats.GetLevelStats(sku).TotalSolved ?? 0;
        var title = ScriptLocalization.PackTitle(sku) is { } term ? ScriptLocalization.FormatInvariant(term, solved + 1) : null;
        CanvasOverlay.Instance?.SetTitle(title ?? "?", null);
        if (LevelLoader.Instance is not { } loader)
        {
            return;
        }
        var token = ++_loadToken;
        loader.LoadRandomPuzzle(language, sku, canRestore, game =>
        {
            if (token != _loadToken)
            {
                return;
            }
            TakeGame(game, language);
            // Remembering the pack must never keep the board from showing (a data folder that cannot be written).
            CrashReporter.TryOrReport(() => PreferenceManager.Instance?.SetLastLoadedPuzzleRef(language, sku));
            ShowLoadedPuzzle(canShowInterstitial);
        }, ReportLoadFailure);
    }

    /// <summary>Loads the puzzle of the day the screen was shown with (its saved game when there is one).</summary>
    public void StartDailyPuzzle()
    {
        var language = BVApp.current?.CurrentCompatibleLanguageCode ?? GameLanguage.Default;
        var date = DailyPuzzlesManager.DayIDToDate(_params.DailyPuzzleDayID);
        CanvasOverlay.Instance?.SetTitle(ScriptLocalization.Daily_puzzle, DateFormatUtils.FormatToDailyPuzzleDate(date));
        if (LevelLoader.Instance is not { } loader)
        {
            return;
        }
        var token = ++_loadToken;
        loader.LoadExactPuzzle(language, _params.LevelSku, _params.SeedIndex, canRestore: true, game =>
        {
            if (token != _loadToken)
            {
                return;
            }
            TakeGame(game, language);
            ShowLoadedPuzzle(canShowInterstitial: true);
        }, ReportLoadFailure);
    }

    /// <summary>
    /// Restarts at once when nothing or everything is placed (a solved puzzle is played again; what its solve
    /// recorded stays), else after the player confirms.
    /// </summary>
    public void RestartPuzzleWithConfirmDialog(Action<bool>? confirmCallback)
    {
        if (_puzzle is not { } puzzle)
        {
            confirmCallback?.Invoke(false);
            return;
        }
        var progress = puzzle.CurrentProgress;
        if (progress >= 0.0001 && progress <= 0.9999)
        {
            NativePopup.ShowConfirm(string.Empty, ScriptLocalization.Dialog_Restart_confirm_message, ScriptLocalization.OK ?? "OK",
                ScriptLocalization.Cancel ?? "Cancel", answer =>
                {
                    confirmCallback?.Invoke(answer);
                    if (answer)
                    {
                        RestartPuzzle();
                        AnalyticsManager.LogEvent("restart_puzzle", "level", _params.LevelSku);
                    }
                });
            return;
        }
        confirmCallback?.Invoke(true);
        RestartPuzzle();
    }

    /// <summary>Empties the board (revealed hints included) and plays it again from zero.</summary>
    public void RestartPuzzle()
    {
        if (_puzzle is not { } puzzle || _gameState is null)
        {
            return;
        }
        puzzle.Reset(keepRevealedCells: false);
        _timer?.ResetAndStart();
        _gameState.ElapsedTimeMillis = 0;
        if (sceneGrid is { } grid)
        {
            grid.inputHandler.Enabled = true;
            grid.ClearSelection();
        }
        UpdateTimerUI();
        // Saved at once: a player who leaves before the board is shown again must not get the old game back.
        SaveCurrentGame();
        ShowLoadedPuzzle(canShowInterstitial: false);
    }

    /// <summary>Handles a solve once: records it, plays the game-over animation and opens the game-over dialog.</summary>
    public bool CheckPuzzleSolved()
    {
        if (_puzzle is not { IsSolved: true } || _puzzleCompleted)
        {
            return false;
        }
        _puzzleCompleted = true;
        if (sceneGrid is not null)
        {
            sceneGrid.InputEnabled = false;
        }
        _timer?.Stop();
        var elapsed = _timer?.ElapsedTimeSpan ?? TimeSpan.Zero;
        var seconds = (int)elapsed.TotalSeconds;
        if (!_params.IsDailyPuzzle)
        {
            var level = AppResources.LevelData?.GetLevel(_params.LevelSku);
            var change = level is not null ? AppProgressManager.Instance?.RegisterNewPuzzleSolved(level, seconds) : null;
            var canMultiply = change is { RewardedHints: > 0 } && (AppAdsManager.Instance?.CanMultiplyReward() ?? false);
            DeleteSavedGame();
            PlayGameOver(() =>
            {
                if (change is not null)
                {
                    ScreenManager.current?.ShowPopup<DialogGameOver>(new DialogGameOver.Parameters(elapsed, change, canMultiply));
                }
                TryRatingPrompts();
            });
            AnalyticsManager.LogEvent("puzzle_solved", "level", _params.LevelSku);
        }
        else
        {
            var result = DailyPuzzlesManager.Instance?.RegisterDailyPuzzleSolved(_params.DailyPuzzleDayID, seconds);
            DeleteSavedGame();
            PlayGameOver(() =>
            {
                if (result is not null)
                {
                    ScreenManager.current?.ShowPopup<DialogGameOverDailyPuzzle>(new DialogGameOverDailyPuzzle.Parameters(elapsed, result));
                }
                TryRatingPrompts();
            });
            if (result is { IsFirstSolve: true })
            {
                AnalyticsManager.LogEvent("daily_puzzle_solved_new",
                    new AnalyticsParameter("level", _params.LevelSku),
                    new AnalyticsParameter("is_today", _params.DailyPuzzleDayID == DailyPuzzlesManager.TodayDayID));
            }
        }
        return true;
    }

    /// <summary>Reveals one wrong or empty letter at random, for a hint of the balance.</summary>
    public bool RevealHint()
    {
        if (_puzzle is not { } puzzle || (AppPurchaseManager.Instance?.HintsLeft ?? 0) <= 0 || IsHintCoolingDown)
        {
            return false;
        }
        var candidates = new List<BVCell>();
        for (var x = 0; x < puzzle.Width; x++)
        {
            for (var y = 0; y < puzzle.Height; y++)
            {
                var cell = puzzle.GetCell(x, y);
                if (!cell.IsBlock && cell.IsEditable && cell.DisplayedLetterIndex != cell.SolutionLetterIndex)
                {
                    candidates.Add(cell);
                }
            }
        }
        if (candidates.Count == 0)
        {
            return false;
        }
        var chosen = candidates[Engine.Random.Range(0, candidates.Count)];
        var changes = puzzle.RevealCell(chosen);
        sceneGrid?.AnimateEraseCells(changes);
        sceneGrid?.AnimateRevealHint(chosen);
        AppPurchaseManager.Instance!.DebitHints(1);
        hintTimer?.StartTimer(minTimeBetweenHints);
        MoveCursorToEditableCell();
        OnGridChanged();
        return true;
    }

    /// <summary>The top bar's hint button: a hint, or the store when none is left and no cool-down runs.</summary>
    public void GUIEvent_RevealHint()
    {
        if (_puzzleCompleted || _puzzle is null || !IsBoardOnScreen)
        {
            return;
        }
        if (IsHintCoolingDown || (AppPurchaseManager.Instance?.HintsLeft ?? 0) > 0)
        {
            if (RevealHint())
            {
                AnalyticsManager.LogEvent("hint_used", "level", _params.LevelSku);
            }
            return;
        }
        ScreenManager.current?.ShowPopup<DialogStore>();
        AnalyticsManager.LogEvent("no_hints_popup_displayed", "level", _params.LevelSku);
    }

    /// <summary>The top bar's erase button: empties the selected slot's editable letters.</summary>
    public void GUIEvent_EraseSelectedWord()
    {
        if (_puzzleCompleted || _puzzle is not { } puzzle || !IsBoardOnScreen || sceneGrid?.SelectedWord is not { } slot)
        {
            return;
        }
        var changes = puzzle.EraseWordWithHistory(slot);
        sceneGrid.CursorPosition = 0;
        MoveCursorToEditableCell();
        sceneGrid.AnimateEraseCells(changes);
        OnGridChanged();
    }

    private bool IsHintCoolingDown => hintTimer is { IsRunning: true };

    /// <summary>
    /// Whether the board of the game in play is on screen. While the screen loads (after coming back, or during
    /// the interstitial) the previous game is hidden, and nothing may be spent on it or changed in it.
    /// </summary>
    private bool IsBoardOnScreen => sceneGrid is { SceneObject.ActiveInHierarchy: true };

    private void TakeGame(GameState game, string language)
    {
        _gameState = game;
        _puzzle = game.Puzzle;
        _puzzleLanguage = language;
        // The board still shows the previous puzzle until the new one is drawn: nothing may stay selected in it.
        _selectedCount = 0;
        sceneGrid?.ClearSelection();
    }

    private void ReportLoadFailure(Exception error) => CrashReporter.ReportAsNonFatal(error);

    private void ShowLoadedPuzzle(bool canShowInterstitial)
    {
        _puzzleCompleted = false;
        SetGameActionsAvailable(true);
        if (!canShowInterstitial || AppAdsManager.Instance is not { } ads)
        {
            StartRoutine(ShowLoadedPuzzle_Routine());
            return;
        }
        var token = _loadToken;
        ads.ShowInterstitialAdIfReady(AppAdsManager.PlacementIdInterstitialBeforeNewGame,
            () =>
            {
                loadingIndicator?.SceneObject.SetActive(true);
                sceneGrid?.SceneObject.SetActive(false);
            },
            _ =>
            {
                loadingIndicator?.SceneObject.SetActive(false);
                if (token == _loadToken && SceneObject.ActiveInHierarchy)
                {
                    StartRoutine(ShowLoadedPuzzle_Routine());
                }
            });
    }

    private IEnumerator ShowLoadedPuzzle_Routine()
    {
        if (_puzzle is not { } puzzle || _gameState is not { } game)
        {
            yield break;
        }
        // Leaving the screen (or a newer load) ends this showing: a later step must not bring the board back.
        var token = _loadToken;
        if (AppResources.LevelData?.GetLevel(_params.LevelSku) is { } level && BVApp.current?.background is { } background)
        {
            background.TransitionToColor(level.bgColorTop, level.bgColorBottom, animated: true);
        }
        wordList?.DisplayWordList(puzzle.WordList);
        yield return null;

        if (!ReferenceEquals(puzzle, _puzzle) || token != _loadToken)
        {
            yield break;
        }
        _timer?.Reset();
        _timer?.Add(TimeSpan.FromMilliseconds(game.ElapsedTimeMillis));
        UpdateTimerUI();
        UpdateButtons();
        if (sceneGrid is not { } grid)
        {
            yield break;
        }
        grid.SceneObject.SetActive(true);
        grid.ShowPuzzle(puzzle, () =>
        {
            if (token != _loadToken)
            {
                return;
            }
            grid.InputEnabled = true;
            OnPuzzleDisplayed();
        });
    }

    private BVCell? KeyboardCell(SceneBVGrid grid)
    {
        if (grid.SelectedWord is not { } slot)
        {
            return null;
        }
        var position = grid.CursorPosition;
        return slot.Cells[position >= 0 && position < slot.Length ? position : 0];
    }

    private void MoveKeyboardCursor(SceneBVGrid grid, int dx, int dy)
    {
        var puzzle = _puzzle!;
        if (KeyboardCell(grid) is not { } from)
        {
            grid.SelectedWord = puzzle.Words[0];
            grid.ShowCursor = true;
            return;
        }
        var horizontal = dx != 0;
        var slot = grid.SelectedWord!;
        if (slot.IsHorizontal == horizontal)
        {
            // Along the slot: the next editable cell in that direction, when there is one.
            for (var i = IndexIn(slot, from) + dx + dy; i >= 0 && i < slot.Length; i += dx + dy)
            {
                if (slot.Cells[i].IsEditable)
                {
                    grid.CursorPosition = i;
                    grid.ShowCursor = true;
                    return;
                }
            }
        }
        // Off the slot: the next letter cell that way, across blocks, and its slot in the arrow's direction.
        for (int x = from.X + dx, y = from.Y + dy; puzzle.IsInside(x, y); x += dx, y += dy)
        {
            var cell = puzzle.GetCell(x, y);
            if (cell.IsBlock)
            {
                continue;
            }
            var slots = puzzle.GetWordsAtCell(cell);
            if (slots.Count == 0)
            {
                continue;
            }
            var next = slots.FirstOrDefault(s => s.IsHorizontal == horizontal) ?? slots[0];
            SelectAtCell(grid, next, cell);
            return;
        }
    }

    private void SwitchToCrossingSlot(SceneBVGrid grid)
    {
        if (KeyboardCell(grid) is not { } cell)
        {
            grid.SelectedWord = _puzzle!.Words[0];
            return;
        }
        var slots = _puzzle!.GetWordsAtCell(cell);
        if (slots.FirstOrDefault(s => !ReferenceEquals(s, grid.SelectedWord)) is { } other)
        {
            SelectAtCell(grid, other, cell);
        }
    }

    private void SelectAtCell(SceneBVGrid grid, RectWordPuzzle<BVCell>.Word slot, BVCell cell)
    {
        // As if the cell had been tapped into this slot: a tap there next moves on to the crossing slot.
        var slotsHere = _puzzle!.GetWordsAtCell(cell);
        for (var i = 0; i < slotsHere.Count; i++)
        {
            if (ReferenceEquals(slotsHere[i], slot))
            {
                _selectedCount = i + 1;
            }
        }
        grid.SelectedWord = slot;
        var index = IndexIn(slot, cell);
        if (index >= 0 && cell.IsEditable)
        {
            grid.CursorPosition = index;
        }
        grid.ShowCursor = true;
    }

    private static int IndexIn(RectWordPuzzle<BVCell>.Word slot, BVCell cell)
    {
        for (var i = 0; i < slot.Length; i++)
        {
            if (ReferenceEquals(slot.Cells[i], cell))
            {
                return i;
            }
        }
        return -1;
    }

    private void OnPuzzleDisplayed()
    {
        _timer?.Resume();
        UpdateButtons();
        SaveCurrentGame();
        AppAdsManager.Instance?.PreloadInterstitialAd(AppAdsManager.PlacementIdInterstitialBeforeNewGame);
        if (RateDialogHelper.Instance is { } rating)
        {
            var allowed = rating.CurrentSettings.allowedPlacementIDs;
            if (allowed.Length == 0 || allowed.Any(id => id.StartsWith("builtin", StringComparison.Ordinal)))
            {
                rating.PreloadGooglePlayInAppReview();
            }
        }
        PuzzleDisplayed?.Invoke();
    }

    private void PlayGameOver(Action onComplete)
    {
        if (sceneGrid is { } grid)
        {
            // A restart before the animation ends plays the puzzle again: no game-over dialog for it then.
            var solved = _puzzle;
            grid.PlayGameOverAnimation(() =>
            {
                if (_puzzleCompleted && ReferenceEquals(solved, _puzzle))
                {
                    onComplete();
                }
            });
        }
        else
        {
            onComplete();
        }
    }

    private static void TryRatingPrompts()
    {
        AppRateDialogHelper.Instance?.TryShowRateAppDialogNow("puzzle_solved", isAppLaunch: false, ignoreConditions: false);
        RateDialogHelper.Instance?.TryShowPromptNow("builtin_puzzle_solved", new RatePrompts.StoreBuiltin(null),
            isAppLaunch: false, ignoreConditions: false, onComplete: null);
    }

    private void ApplySettings()
    {
        _prefShowTimer = PreferenceManager.Instance?.ShowTimer.Value ?? true;
        textTimer?.SceneObject.SetActive(_prefShowTimer);
        UpdateTimerUI();
    }

    private void UpdateTimerUI()
    {
        if (!_prefShowTimer || textTimer is null)
        {
            return;
        }
        textTimer.Text = FormatTimer(_timer?.ElapsedTime ?? 0);
    }

    /// <summary>Minutes and seconds of play, minutes uncapped: 2:05, 65:00.</summary>
    public static string FormatTimer(float elapsedSeconds)
    {
        var seconds = (int)elapsedSeconds;
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", seconds / 60, seconds % 60);
    }

    private void InputHandler_Clicked(SceneBVCell cell)
    {
        if (_puzzle is not { } puzzle || sceneGrid is not { } grid || cell.puzzleCell is not { } puzzleCell)
        {
            return;
        }
        var slots = puzzle.GetWordsAtCell(puzzleCell);
        if (slots.Count == 0)
        {
            // A letter cell in no slot has nothing to select.
            return;
        }
        var k = grid.SelectedWord is { } selected && selected.Cells.Contains(puzzleCell) ? _selectedCount : 0;
        _selectedCount = k + 1;
        grid.SelectedWord = slots[k % slots.Count];
    }

    private void InputHandler_ClickedOutside()
    {
        if (sceneGrid is not null)
        {
            sceneGrid.SelectedWord = null;
        }
    }

    private void OnSelectedWordChanged()
    {
        if (sceneGrid is not { } grid)
        {
            return;
        }
        grid.ShowCursor = false;
        if (grid.SelectedWord is { } slot)
        {
            wordList?.ShowWordsOfLength(slot.Length);
            grid.CursorPosition = slot.GetFirstEditableCellPosition(0);
        }
        else
        {
            wordList?.ShowWordsOfLength(0);
        }
        UpdateButtons();
    }

    private void InputHandler_KeyPressed(char typed)
    {
        var letter = typed is >= 'a' and <= 'z' ? char.ToUpperInvariant(typed) : typed;
        if (!AllowedLetters.Contains(letter, StringComparison.Ordinal) || _puzzleCompleted ||
            _puzzle is not { } puzzle || sceneGrid is not { } grid || grid.SelectedWord is not { } slot || grid.CursorPosition < 0)
        {
            return;
        }
        var cell = slot.Cells[grid.CursorPosition];
        if (!cell.IsEditable)
        {
            return;
        }
        grid.ShowCursor = true;
        var result = puzzle.PlaceLetterWithHistory(cell, letter);
        if (!result.IsValid)
        {
            return;
        }
        var next = slot.GetFirstEditableCellPosition(grid.CursorPosition + 1);
        if (next >= 0)
        {
            grid.CursorPosition = next;
        }
        grid.UpdateCell(cell, animate: false);
        OnGridChanged();
    }

    private void InputHandler_DeletePressed()
    {
        if (_puzzleCompleted || _puzzle is not { } puzzle || sceneGrid is not { } grid || grid.SelectedWord is not { } slot ||
            grid.CursorPosition < 0)
        {
            return;
        }
        var cell = slot.Cells[grid.CursorPosition];
        if (!cell.IsEditable)
        {
            return;
        }
        grid.ShowCursor = true;
        puzzle.EraseLetterWithHistory(cell);
        grid.UpdateCell(cell, animate: false);
        var previous = slot.GetFirstEditableCellPositionBefore(grid.CursorPosition);
        if (previous >= 0)
        {
            grid.CursorPosition = previous;
        }
        OnGridChanged();
    }

    private void WordList_OnWordClicked(SceneBVWordListItem item)
    {
        if (_puzzleCompleted || _puzzle is not { } puzzle || !IsBoardOnScreen || sceneGrid is not { } grid ||
            grid.SelectedWord is not { } slot || item.displayedWord is not { } word)
        {
            return;
        }
        var result = puzzle.PlaceWordWithHistory(slot, word.strWord);
        if (result.IsValid)
        {
            grid.AnimatePlaceWord(slot);
            grid.AnimateEraseCells(result.StateChanges ?? []);
            grid.CursorPosition = 0;
            MoveCursorToEditableCell();
            OnGridChanged();
            return;
        }
        if (result.ConflictingCells is { Count: > 0 } conflicts)
        {
            if (PreferenceManager.Instance?.VibrateOnError.Value ?? true)
            {
                NativeUtils.Vibrate(InvalidWordVibratorPattern, null, -1);
            }
            grid.AnimateInvalidCells(conflicts);
        }
    }

    /// <summary>The typing cursor stands on an editable cell of the slot, or nowhere when the slot has none.</summary>
    private void MoveCursorToEditableCell()
    {
        if (sceneGrid is not { SelectedWord: { } slot } grid)
        {
            return;
        }
        var position = grid.CursorPosition;
        if (position >= 0 && position < slot.Length && slot.Cells[position].IsEditable)
        {
            return;
        }
        grid.CursorPosition = slot.GetFirstEditableCellPosition(0);
    }

    private void OnGridChanged()
    {
        SaveCurrentGame();
        UpdateButtons();
        CheckPuzzleSolved();
    }

    private void SaveCurrentGame()
    {
        if (_puzzle is not { } puzzle || _gameState is not { } game)
        {
            return;
        }
        var progress = puzzle.CurrentProgress;
        if (progress >= 0.99999 || (_params.IsDailyPuzzle && progress <= 0.00001))
        {
            DeleteSavedGame();
            return;
        }
        game.ElapsedTimeMillis = (int)Math.Min(int.MaxValue, (long)(_timer?.ElapsedTimeSpan.TotalMilliseconds ?? 0));
        CrashReporter.TryOrReport(() => LevelLoader.Instance?.SavePuzzle(game, exactSeedMatchOnly: _params.IsDailyPuzzle));
    }

    private void DeleteSavedGame() =>
        CrashReporter.TryOrReport(() => LevelLoader.Instance?.DeleteSavedPuzzle(_puzzleLanguage, _params.LevelSku, _params.SeedIndex));

    private void UpdateButtons()
    {
        if (_puzzle is null || CanvasOverlay.Instance?.buttonErase is not { } erase)
        {
            return;
        }
        erase.Interactable = sceneGrid?.SelectedWord is not null && !_puzzleCompleted;
    }

    /// <summary>Restart and new game are offered on the game screen, a solved puzzle's too.</summary>
    private static void SetGameActionsAvailable(bool available)
    {
        if (ScreenManager.current?.GetScreen<DialogSettings>()?.buttonRestart is { } restart)
        {
            restart.Interactable = available;
        }
    }
}
