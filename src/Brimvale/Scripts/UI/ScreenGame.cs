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
/// The screen on which a puzzle is played, and the owner of its flow: it loads a pack or daily puzzle, offers the
/// interstitial before a new board, shows the board, runs the solve timer, hands the board's taps, keys and list
/// words to the puzzle session (which plays them, saves the game and tells the solve), records the solve and
/// opens the game-over dialog. The board and the word list never change the puzzle themselves.
/// </summary>
public sealed class ScreenGame : TweenFadeGUIScreen<ScreenGame.Params>, IPuzzleRestarter
{
    /// <summary>Wait, vibrate, pause, vibrate (milliseconds): the feel of a refused word.</summary>
    public static readonly long[] InvalidWordVibratorPattern = [0, 140, 70, 140];

    public SceneBVGrid? sceneGrid;
    public SceneBVWordList? wordList;
    public Label? textTimer;
    public HintTimer? hintTimer;
    public RectTransform? loadingIndicator;
    public float minTimeBetweenHints = 10;

    /// <summary>The game in play on the board; the scene builder hands it over with its collaborators.</summary>
    public PuzzleSession? session;

    private KilnTimer? _timer;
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
    public GameState? CurrentGame => session?.Game;

    public BVPuzzle? Puzzle => session?.Puzzle;

    public KilnTimer? Timer => _timer;

    /// <summary>The solve time so far.</summary>
    public TimeSpan PlayTime => _timer?.ElapsedTimeSpan ?? TimeSpan.Zero;

    public Params CurrentParams => _params;

    public bool IsPuzzleCompleted => session?.IsCompleted ?? false;

    /// <summary>Raised when a loaded puzzle's board has played its start animation and takes input.</summary>
    public event Action? PuzzleDisplayed;

    private PuzzleSession Session => session ?? throw new InvalidOperationException($"{Name}: the game screen has no puzzle session");

    protected override void OnFirstLoad()
    {
        _timer = SceneObject.AddComponent<KilnTimer>();
        _timer.TimeChanged += UpdateTimerUI;
        var play = Session;
        play.GridChanged += UpdateButtons;
        play.Solved += OnPuzzleSolved;
        play.WordRefused += OnWordRefused;
        if (sceneGrid is { } grid)
        {
            var pointer = grid.inputHandler;
            pointer.Clicked = cell =>
            {
                if (cell.puzzleCell is { } tapped)
                {
                    play.TapCell(tapped);
                }
            };
            pointer.ClickedOutside = _ => play.TapOutside();
            var keys = grid.keyboard;
            keys.KeyPressed = play.TypeLetter;
            keys.DeletePressed = play.DeleteLetter;
            keys.ArrowPressed = play.MoveCursor;
            keys.SpacePressed = play.SwitchToCrossingSlot;
            grid.SelectedWordChanged += OnSelectedWordChanged;
        }
        if (wordList is not null)
        {
            wordList.WordClicked += WordList_OnWordClicked;
        }
        loadingIndicator?.SceneObject.SetActive(false);
    }

    protected override void OnAppearing(Params parameters)
    {
        _params = parameters;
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
        loader.LoadRandomPuzzle(language, sku, canRestore, PlayWhenLoaded(() =>
        {
            // Remembering the pack must never keep the board from showing (a data folder that cannot be written).
            CrashReporter.TryOrReport(() => PreferenceManager.Instance?.SetLastLoadedPuzzleRef(language, sku));
            ShowLoadedPuzzle(canShowInterstitial);
        }), ReportLoadFailure);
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
        loader.LoadExactPuzzle(language, _params.LevelSku, _params.SeedIndex, canRestore: true,
            PlayWhenLoaded(() => ShowLoadedPuzzle(canShowInterstitial: true)), ReportLoadFailure);
    }

    /// <summary>
    /// Restarts at once when nothing or everything is placed (a solved puzzle is played again; what its solve
    /// recorded stays), else after the player confirms.
    /// </summary>
    public void RestartPuzzleWithConfirmDialog(Action<bool>? confirmCallback)
    {
        if (Puzzle is not { } puzzle)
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

    /// <summary>Empties the board (revealed hints included) and plays it again from zero, the timer running.</summary>
    public void RestartPuzzle()
    {
        if (Puzzle is null)
        {
            return;
        }
        _timer?.ResetAndStart();
        Session.Restart();
        UpdateTimerUI();
        ShowLoadedPuzzle(canShowInterstitial: false);
    }

    /// <summary>Handles a solve once: records it, plays the game-over animation and opens the game-over dialog.</summary>
    public bool CheckPuzzleSolved() => Session.CheckPuzzleSolved();

    /// <summary>Reveals one wrong or empty letter at random, for a hint of the balance, and starts the cool-down.</summary>
    public bool RevealHint() => Session.RevealHint(minTimeBetweenHints);

    /// <summary>The top bar's hint button: a hint, or the store when none is left and no cool-down runs.</summary>
    public void GUIEvent_RevealHint()
    {
        if (IsPuzzleCompleted || Puzzle is null || !IsBoardOnScreen)
        {
            return;
        }
        if (Session.IsHintCoolingDown || Session.HintsLeft > 0)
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
        if (IsBoardOnScreen)
        {
            Session.EraseSelectedWord();
        }
    }

    /// <summary>
    /// Whether the board of the game in play is on screen. While the screen loads (after coming back, or during
    /// the interstitial) the previous game is hidden, and nothing may be spent on it or changed in it.
    /// </summary>
    private bool IsBoardOnScreen => sceneGrid is { SceneObject.ActiveInHierarchy: true };

    /// <summary>What a load hands its game to: the session plays it, then <paramref name="show"/>, unless a newer load or leaving the screen came first.</summary>
    private Action<GameState> PlayWhenLoaded(Action show)
    {
        var token = ++_loadToken;
        return game =>
        {
            if (token == _loadToken)
            {
                Session.Begin(game, _params.IsDailyPuzzle);
                show();
            }
        };
    }

    private void ReportLoadFailure(Exception error) => CrashReporter.ReportAsNonFatal(error);

    private void ShowLoadedPuzzle(bool canShowInterstitial)
    {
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
        if (Puzzle is not { } puzzle || CurrentGame is not { } game)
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

        if (!ReferenceEquals(puzzle, Puzzle) || token != _loadToken)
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
        // The board takes input again once its start animation has played.
        grid.ShowPuzzle(puzzle, () =>
        {
            if (token == _loadToken)
            {
                OnPuzzleDisplayed();
            }
        });
    }

    private void OnPuzzleDisplayed()
    {
        _timer?.Resume();
        UpdateButtons();
        Session.Save();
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

    /// <summary>The session told the solve (its save is deleted): input and timer stop, the solve is recorded, the game-over dialog follows.</summary>
    private void OnPuzzleSolved()
    {
        if (sceneGrid is not null)
        {
            sceneGrid.InputEnabled = false;
        }
        _timer?.Stop();
        var elapsed = PlayTime;
        var seconds = (int)elapsed.TotalSeconds;
        if (!_params.IsDailyPuzzle)
        {
            var level = AppResources.LevelData?.GetLevel(_params.LevelSku);
            var change = level is not null ? AppProgressManager.Instance?.RegisterNewPuzzleSolved(level, seconds) : null;
            var canMultiply = change is { RewardedHints: > 0 } && (AppAdsManager.Instance?.CanMultiplyReward() ?? false);
            PlayGameOver(() =>
            {
                if (change is not null)
                {
                    ScreenManager.current?.ShowPopup<DialogGameOver>(new DialogGameOver.Parameters(elapsed, change, canMultiply));
                }
                TryRatingPrompts();
            });
            AnalyticsManager.LogEvent("puzzle_solved", "level", _params.LevelSku);
            return;
        }
        var result = DailyPuzzlesManager.Instance?.RegisterDailyPuzzleSolved(_params.DailyPuzzleDayID, seconds);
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

    private void PlayGameOver(Action onComplete)
    {
        if (sceneGrid is { } grid)
        {
            // A restart before the animation ends plays the puzzle again: no game-over dialog for it then.
            var solved = Puzzle;
            grid.PlayGameOverAnimation(() =>
            {
                if (IsPuzzleCompleted && ReferenceEquals(solved, Puzzle))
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

    /// <summary>The word list shows the words that fit the selected slot (all without one).</summary>
    private void OnSelectedWordChanged()
    {
        wordList?.ShowWordsOfLength(sceneGrid?.SelectedWord?.Length ?? 0);
        UpdateButtons();
    }

    private void WordList_OnWordClicked(SceneBVWordListItem item)
    {
        if (IsBoardOnScreen && item.displayedWord is { } word)
        {
            Session.PlaceWord(word.strWord);
        }
    }

    private void OnWordRefused(IReadOnlyList<BVCell> conflicts)
    {
        if (PreferenceManager.Instance?.VibrateOnError.Value ?? true)
        {
            NativeUtils.Vibrate(InvalidWordVibratorPattern, null, -1);
        }
    }

    private void UpdateButtons()
    {
        if (Puzzle is null || CanvasOverlay.Instance?.buttonErase is not { } erase)
        {
            return;
        }
        erase.Interactable = sceneGrid?.SelectedWord is not null && !IsPuzzleCompleted;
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
