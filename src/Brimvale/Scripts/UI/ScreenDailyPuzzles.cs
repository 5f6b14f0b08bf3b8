/*
 * Shows a month of daily puzzles as pooled day cells and opens the chosen one. Build assembles the
 * inactive screen; OnAppearing then runs Setup, which refills the cells, and the end of the
 * transition decides whether the screen stays. Setup, the selection and the play button share
 * _firstDayID and _selectedDay, whose sum less one is the day id given to DailyPuzzlesManager, so
 * Setup must run before a day is selected or played. Without a manager the calendar still draws,
 * but no day counts as solved and play does nothing.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Data;
using Brimvale.UI.Dialogs;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI;

/// <summary>
/// The daily puzzles of the current month as a calendar whose weeks start on Monday. Past days and today
/// can be selected; the selected day's reward and date are shown and the play button opens its puzzle. While
/// today's puzzle is unsolved the screen does not stay: shown fresh it opens today's puzzle at once, reached
/// again through back navigation it goes back further.
/// </summary>
public sealed class ScreenDailyPuzzles : TweenFadeGUIScreen
{
    public Label? textCurrentMonth;
    public Label? textPlayButtonSubtitle;
    public Label? textReward;
    public RectTransform? cellsContainer;
    /// <summary>
    /// Must be set before Setup runs: GetNextPooledCell throws when it is null.
    /// </summary>
    public IndexedObjectPool? cellPool;
    /// <summary>
    /// When this or the disabled font is null, a day cell keeps the font it already has.
    /// </summary>
    public Font? textFontEnabled;
    public Font? textFontDisabled;
    public Color textColorEnabled = UiKit.TextPrimary;
    public Color textColorDisabled = new(UiKit.TextSecondary.R, UiKit.TextSecondary.G, UiKit.TextSecondary.B, 0.45f);

    /// <summary>The weekday names over the columns, Monday first, in the game language.</summary>
    public Label[] weekdayLabels = [];

    private readonly List<DailyPuzzleCalendarCell> _cells = [];
    /// <summary>
    /// Keeps its value between appearances, which lets OnAppearing bring back the player's choice
    /// after back navigation.
    /// </summary>
    private int _selectedDay;
    /// <summary>
    /// Ids rise by one per day, so day d has the id _firstDayID + d - 1: if the 1st were 100, the
    /// 15th would be 114.
    /// </summary>
    private int _firstDayID;

    /// <summary>The day cells of the shown month, day 1 first (blank cells are not in it).</summary>
    public IReadOnlyList<DailyPuzzleCalendarCell> Cells => _cells;

    /// <summary>The blank cells before the 1st in the last calendar built.</summary>
    public int BlankCells { get; private set; }

    /// <summary>The selected day of the month, 1-based; 0 for none.</summary>
    public int SelectedDay => _selectedDay;

    /// <summary>The daily-puzzle day id of the 1st of the shown month.</summary>
    public int FirstDayID => _firstDayID;

    protected override void OnAppearing(object? objParam)
    {
        // Erase and hint in the shared top bar act on the game screen's puzzle, so they are
        // switched off while the calendar shows.
        if (CanvasOverlay.Instance is { } overlay)
        {
            if (overlay.buttonErase is { } erase)
            {
                erase.Interactable = false;
            }
            if (overlay.buttonHint is { } hint)
            {
                hint.Interactable = false;
            }
            overlay.SetTitle(ScriptLocalization.Daily_puzzle, null);
            overlay.ShowWordList(false);
        }
        if (ScreenManager.current?.GetScreen<DialogSettings>()?.buttonRestart is { } restart)
        {
            restart.Interactable = false;
        }
        // Both values are read before Setup, which overwrites them with the current month and
        // today.
        var rememberedDay = _selectedDay;
        var rememberedFirstDay = _firstDayID;
        Setup(Calendar.LocalNow);
        // The old choice returns only within the same month. Left on the 31st and reached again on
        // the 1st of the next month, the screen keeps today selected, because the first-day ids
        // differ. A remembered 0 means no calendar was built before.
        if (restoredFromBackstack && rememberedFirstDay == _firstDayID && rememberedDay > 0 && rememberedDay != _selectedDay)
        {
            ChangeSelectedDay(rememberedDay);
        }
    }

    protected override void OnTransitionCompleted()
    {
        if (DailyPuzzlesManager.Instance is not { } daily || daily.GetPuzzleStatusOfDay(DailyPuzzlesManager.TodayDayID).IsSolved)
        {
            return;
        }
        // Opening the puzzle again here would trap a player who just backed out of it, so back
        // navigation carries on past this screen.
        if (restoredFromBackstack)
        {
            ScreenManager.current?.NavigateBack();
        }
        else
        {
            PlayPuzzle(DailyPuzzlesManager.TodayDayID);
        }
    }

    public void PlaySelectedPuzzle() => PlayPuzzle(_selectedDay + _firstDayID - 1);

    /// <summary>
    /// Takes a day id, not a day of the month; the manager supplies the pack and seed that the game
    /// screen is opened with.
    /// </summary>
    public void PlayPuzzle(int dayID)
    {
        if (DailyPuzzlesManager.Instance is not { } daily)
        {
            return;
        }
        var data = daily.GetDailyPuzzleOfDay(dayID);
        GameScreenLauncher.OpenDaily(dayID, data.LevelSku, data.SeedIndex);
    }

    /// <summary>Builds the calendar of <paramref name="showDate"/>'s month with that day selected.</summary>
    public void Setup(DateTime showDate)
    {
        // Cells are taken from the pool's start again, so the same objects may come back in other
        // roles; the list of day cells is emptied along with it.
        cellPool?.SetIndex(0, true);
        _cells.Clear();
        var year = showDate.Year;
        var month = showDate.Month;
        // Also the limit of what can be selected: later days of the month count as future, so
        // showDate is treated as the current day.
        var today = showDate.Day;
        var offset = GetFirstDayOffsetOfMonth(year, month);
        var days = DateTime.DaysInMonth(year, month);
        _firstDayID = DailyPuzzlesManager.DateToDayID(new DateTime(year, month, 1));
        BlankCells = offset;
        for (var i = 0; i < offset; i++)
        {
            // A reused cell may have been a day before, so its number, solved mark and button are
            // all reset. Blanks stay out of _cells, which keeps day d at index d - 1.
            var blank = GetNextPooledCell();
            if (blank.textDayNumber is not null)
            {
                blank.textDayNumber.Text = string.Empty;
            }
            blank.imageSolved?.SceneObject.SetActive(false);
            if (blank.button is not null)
            {
                blank.button.Interactable = false;
            }
        }
        var daily = DailyPuzzlesManager.Instance;
        for (var d = 1; d <= days; d++)
        {
            var cell = GetNextPooledCell();
            var future = d > today;
            if (cell.textDayNumber is { } text)
            {
                text.Text = d.ToString(CultureInfo.InvariantCulture);
                text.Color = future ? textColorDisabled : textColorEnabled;
                if ((future ? textFontDisabled : textFontEnabled) is { } font)
                {
                    text.Font = font;
                }
            }
            // Falls back to unsolved when there is no manager.
            var solved = daily?.GetPuzzleStatusOfDay(_firstDayID + d - 1).IsSolved ?? false;
            cell.imageSolved?.SceneObject.SetActive(solved);
            if (cell.button is { } button)
            {
                button.Interactable = !future;
                if (!future)
                {
                    // The handler needs its own copy: a for loop has one variable for all its
                    // rounds, so capturing d would make each button select the value after the
                    // last day.
                    var day = d;
                    button.OnClick.AddListener(() => ChangeSelectedDay(day));
                }
            }
            _cells.Add(cell);
        }
        // Cleared first so that ChangeSelectedDay does not look for the old mark in the new month:
        // day 31 carried into a 30-day month would be reported as out of range.
        _selectedDay = 0;
        ChangeSelectedDay(today);
        if (textCurrentMonth is not null)
        {
            textCurrentMonth.Text = DateFormatUtils.GetMonthName(showDate);
        }
        UpdateWeekdayNames();
    }

    private void UpdateWeekdayNames()
    {
        string[] names;
        try
        {
            // The array starts with Sunday whatever the culture's first weekday is.
            names = ScriptLocalization.CurrentCulture.DateTimeFormat.AbbreviatedDayNames;
        }
        catch (Exception e)
        {
            // A culture that fails to give its names costs only the translation: the error is
            // reported and the invariant names are shown.
            CrashReporter.ReportAsNonFatal(e);
            names = CultureInfo.InvariantCulture.DateTimeFormat.AbbreviatedDayNames;
        }
        for (var i = 0; i < weekdayLabels.Length && i < 7; i++)
        {
            // Shifts the Sunday-first names to Monday first: column 0 takes name 1 (Monday), and
            // column 6 takes 7 % 7 = 0 (Sunday).
            weekdayLabels[i].Text = names[(i + 1) % 7];
        }
    }

    /// <summary>The weekday of the 1st of the month, counted from Monday (0) to Sunday (6).</summary>
    public static int GetFirstDayOffsetOfMonth(int year, int month) =>
        ((int)new DateTime(year, month, 1).DayOfWeek + 6) % 7;

    /// <summary>The cell of a day of the shown month; a day outside it is reported and answered with the last cell.</summary>
    public DailyPuzzleCalendarCell GetCellForDay(int day)
    {
        if (day >= 1 && day <= _cells.Count)
        {
            return _cells[day - 1];
        }
        CrashReporter.ReportFakeException(string.Format(CultureInfo.InvariantCulture, "Day {0} not in range [1-{1}]", day, _cells.Count));
        // Needs at least one day cell; on an empty list the index throws, so Setup must have run.
        return _cells[^1];
    }

    /// <summary>
    /// Refreshes the reward and date, then moves the mark. It does not check for future days
    /// itself; Setup keeps those out by giving their buttons no handler.
    /// </summary>
    public void ChangeSelectedDay(int day)
    {
        var dayID = _firstDayID + day - 1;
        var status = DailyPuzzlesManager.Instance?.GetPuzzleStatusOfDay(dayID);
        if (textReward is not null)
        {
            // A missing manager and a reward of zero both show the dashes.
            textReward.Text = status is { RewardedHints: > 0 } ? status.RewardedHints.ToString(CultureInfo.InvariantCulture) : "--";
        }
        if (textPlayButtonSubtitle is not null)
        {
            textPlayButtonSubtitle.Text = DateFormatUtils.FormatToDailyPuzzleDate(DailyPuzzlesManager.DayIDToDate(dayID));
        }
        // The old mark goes off before the new one comes on, so selecting the same day twice
        // leaves it marked.
        if (_selectedDay > 0)
        {
            GetCellForDay(_selectedDay).imageSelected?.SceneObject.SetActive(false);
        }
        GetCellForDay(day).imageSelected?.SceneObject.SetActive(true);
        _selectedDay = day;
    }

    /// <summary>
    /// The system calendar stands in when there is no manager, so the month can still be shown.
    /// </summary>
    private static GameCalendar Calendar => DailyPuzzlesManager.Instance?.Calendar ?? GameCalendar.System;

    private DailyPuzzleCalendarCell GetNextPooledCell()
    {
        var pool = cellPool ?? throw new InvalidOperationException("The calendar needs its cell pool");
        var cellObject = pool.nextPooledObject;
        cellObject.SetParent(cellsContainer?.SceneObject, worldPositionStays: false);
        // Moves the cell to the end of its siblings. The grid fills in sibling order, so cells
        // appear in the order they are requested, blanks first.
        cellObject.SetSiblingIndex(int.MaxValue);
        var cell = cellObject.GetComponent<DailyPuzzleCalendarCell>()
            ?? throw new InvalidOperationException("A calendar cell needs its DailyPuzzleCalendarCell");
        cell.imageSelected?.SceneObject.SetActive(false);
        // Drops the handler from an earlier Setup; otherwise one tap on a reused cell would also
        // select the day it used to stand for.
        cell.button?.OnClick.RemoveAllListeners();
        cellObject.SetActive(true);
        return cell;
    }

    public const float CellSize = 64;
    public const float CellSpacing = 6;

    /// <summary>
    /// Lays out the daily screen under the top bar: the month, the weekday names, the seven-column grid of
    /// pooled day cells (template in <paramref name="templates"/>), the selected day's reward and the play
    /// button with its date.
    /// </summary>
    public static ScreenDailyPuzzles Build(SceneObject screensCanvas, SceneObject templates, float topInset)
    {
        var root = UiKit.Stretched(screensCanvas, "ScreenDailyPuzzles");
        // Switched off before the components are added, so the screen does not go live half built.
        root.SetActive(false);
        UiKit.Panel(root, UiKit.ScreenBackground);
        var screen = root.AddComponent<ScreenDailyPuzzles>();
        var content = UiKit.Stretched(root, "Content", 0, 0, 0, topInset);
        // Seven cells and the six gaps between them: 7 * 64 + 6 * 6 = 484 units.
        var gridWidth = 7 * CellSize + 6 * CellSpacing;
        var column = UiKit.Placed(content, "Calendar", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(gridWidth, 740));
        screen.textCurrentMonth = UiKit.TextOn(UiKit.Row(column, "Month", 0, 48), string.Empty, 32, UiKit.TextPrimary);
        var weekdays = UiKit.Row(column, "Weekdays", 52, 28);
        screen.weekdayLabels = [.. Enumerable.Range(0, 7).Select(i => UiKit.TextOn(
            UiKit.Placed(weekdays, "Weekday" + i, new Vector2(0, 0.5f), new Vector2(i * (CellSize + CellSpacing), 0), new Vector2(CellSize, 28)),
            string.Empty, 16, UiKit.TextSecondary))];
        // Six rows, the most a month needs: 31 days after 6 blanks make 37 cells, more than five
        // rows hold. The height is 6 * 64 + 5 * 6 = 414.
        var cells = UiKit.Row(column, "Cells", 84, 6 * CellSize + 5 * CellSpacing);
        var grid = cells.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 7;
        screen.cellsContainer = cells.RectTransform();

        var pool = root.AddComponent<IndexedObjectPool>();
        pool.template = BuildCellTemplate(templates);
        pool.initialParent = cells.RectTransform();
        pool.initialSize = 0;
        screen.cellPool = pool;
        screen.textFontEnabled = Font.Default;
        screen.textFontDisabled = Font.Default;

        // Starts 16 units below the grid: 84 + 414 + 16 = 514. It has to follow any change to the
        // cells' row above.
        var rewardTop = 84 + 6 * CellSize + 5 * CellSpacing + 16;
        var reward = UiKit.Row(column, "Reward", rewardTop, 36);
        UiKit.TermOn(UiKit.Stretched(reward, "Label", 0, 0, gridWidth / 2, 0), "Reward", 20, UiKit.TextSecondary, TextAnchor.MiddleRight);
        screen.textReward = UiKit.TextOn(UiKit.Stretched(reward, "Value", gridWidth / 2 + 12, 0, 0, 0), string.Empty, 22, UiKit.TextPrimary, TextAnchor.MiddleLeft);
        // The handler reads the selection when tapped, so it need not be attached again when
        // another day is chosen.
        var play = UiKit.TermButtonOn(UiKit.Row(column, "ButtonPlay", rewardTop + 48, 72, 60), "Play", screen.PlaySelectedPuzzle);
        var caption = UiKit.CaptionOf(play)!.SceneObject.RectTransform();
        // Lifts the caption's lower edge to leave room for the date line beneath it.
        caption.OffsetMin = new Vector2(0, 26);
        screen.textPlayButtonSubtitle = UiKit.TextOn(UiKit.Stretched(play.SceneObject, "Subtitle", 0, 6, 0, 44), string.Empty, 16, UiKit.ButtonText);
        return screen;
    }

    private static SceneObject BuildCellTemplate(SceneObject templates)
    {
        var cellObject = templates.AddUiChild("CalendarCell");
        // The template stays inactive; GetNextPooledCell activates the cells it hands out.
        cellObject.SetActive(false);
        var background = cellObject.AddComponent<Image>();
        background.Color = UiKit.PanelBackground;
        var button = cellObject.AddComponent<Button>();
        button.TargetGraphic = background;
        UiKit.AddPressedColour(button);
        var selected = UiKit.Stretched(cellObject, "Selected").AddComponent<Image>();
        selected.Sprite = UiKit.Circle;
        selected.Color = new Color(UiKit.ButtonPrimary.R, UiKit.ButtonPrimary.G, UiKit.ButtonPrimary.B, 0.35f);
        // The mark covers the whole cell, so it must let taps through to the button.
        selected.RaycastTarget = false;
        var solved = UiKit.Placed(cellObject, "Solved", new Vector2(1, 0), new Vector2(-4, 4), new Vector2(16, 16)).AddComponent<Image>();
        solved.Sprite = UiKit.Circle;
        solved.Color = UiKit.FromHex(0x4CAF50);
        solved.RaycastTarget = false;
        var cell = cellObject.AddComponent<DailyPuzzleCalendarCell>();
        cell.button = button;
        cell.imageSelected = selected;
        cell.imageSolved = solved;
        cell.textDayNumber = UiKit.Text(cellObject, "Day", string.Empty, 22, UiKit.TextPrimary);
        return cellObject;
    }
}
