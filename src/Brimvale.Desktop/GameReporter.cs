using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Brimvale.Game;
using Brimvale.Logic;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;

namespace Brimvale.Desktop;

/// <summary>
/// An opt-in report of what the game shows, for the window tests (BRIMVALE_REPORT=1): one line on standard
/// output per event, window points in pixels from the top-left as xdotool counts them.
/// <list type="bullet">
/// <item>"interactive MS" once, when the main screen or a board first takes input: milliseconds since the process started.</item>
/// <item>For measured runs, with the moment a frame reached the window (<see cref="Stopwatch.GetTimestamp"/>, the monotonic
///   clock every process shares): "board-frame TICKS" for the first frame of a board shown (its object just made
///   active), "letters-shown TICKS" for a frame whose board letters differ from the frame before.</item>
/// <item>"screen NAME" or "dialog NAME" when a screen or a popup has settled (again once a resized window has laid it
///   out anew), then "button X Y CAPTION" for each control the keys and the pointer reach (its text, else its object's
///   name), "extent controls LEFT TOP RIGHT BOTTOM" (the rectangle around them all), then "ready".</item>
/// <item>"focus CAPTION" when the keyboard's focus moves (empty: none).</item>
/// <item>"platform-dialog", its "button X Y KIND" lines and "ready" for a device alert.</item>
/// <item>"puzzle-displayed SKU INDEX LANGUAGE" when a board shows, then (again after a resize) "slot SOLUTION H|V X Y"
///   per slot (its first cell in puzzle coordinates), "cell X Y PX PY LETTER EDITABLE" per letter cell,
///   "word TEXT PX PY" per word of the list, "extent cells L T R B" and "extent words L T R B" (the rectangles
///   around all the cells and all the words), then "ready".</item>
/// <item>"cursor X Y SX SY H|V" where the typing cursor stands and the slot it is in (empty: no slot selected).</item>
/// <item>"selected X Y H|V", "board LETTERS" (row by row: '.' empty, '#' block, a capital for a letter the player
///   cannot change (given or hinted), a small letter for one of the player's), "shake X Y DEGREES [PATH]" once per
///   refused cell's shake (its lean in the first frame it leans out, and with BRIMVALE_REPORT_SHOTS a screenshot of
///   that very frame), "shake-end X Y" in the first frame it stands still again, "solved".</item>
/// <item>"shot PATH" once a screenshot asked for on standard input ("shot PATH") is written; "ping N" answers
///   "pong N" (every line of the frames before was printed); "memory" answers "memory HEAP COMMITTED" (the managed
///   heap after the last collection and what the collector holds, in MiB); "quit" ends the run.</item>
/// <item>Ads (see <see cref="AdReporter"/>): "ad-loaded PLACEMENT", "ad-shown KIND X Y W H" (the close button's
///   top-left corner and size), "ad-earned KIND", "ad-closed KIND"; "hints N" when the hint balance changes;
///   "time" on standard input answers "time TIMER GAME REAL FRAME" (the puzzle timer, the game time and the real time
///   in seconds, the frame count); "banner X Y W H" (its top-left corner and size) whenever the banner is drawn
///   somewhere new, "banner none" when it goes.</item>
/// </list>
/// </summary>
public sealed class GameReporter : Component
{
    /// <summary>How far a refused cell must lean, in degrees, to count as shaking.</summary>
    private const float ShakeLeanDegrees = 3f;

    private readonly ConcurrentQueue<string> _commands = new();
    private readonly ShakeWatch _shakeWatch;
    private BrimvaleScene? _scene;
    private string? _shakeShots;
    private GUIScreen? _reportedScreen;
    private (int Width, int Height) _screenReportedFor;
    private int _screenResizeFrames;
    private bool _interactiveReported;
    private object? _platformDialog;
    private SceneBVGrid? _grid;
    private string _board = "";
    private bool _solved;
    private BVCell? _shakingCell;
    private int _shots;
    private (int Width, int Height) _size;
    private bool _layoutPending;
    private int _settlingFrames;
    private Selectable? _focused;
    private string _cursor = "";
    private int _stillFrames;
    private string _lastCorner = "";
    private readonly List<(string Line, int Frame)> _pendingLines = [];
    private bool _boardWasShown;
    private string _shownLetters = "";
    private readonly AdReporter _ads = new();

    public GameReporter() => _shakeWatch = new ShakeWatch(this);

    public static bool IsWanted => Environment.GetEnvironmentVariable("BRIMVALE_REPORT") == "1";

    public static void Attach(BrimvaleScene scene)
    {
        var reporter = new SceneObject("GameReporter").AddComponent<GameReporter>();
        reporter._scene = scene;
        reporter._shakeShots = Environment.GetEnvironmentVariable("BRIMVALE_REPORT_SHOTS");
        scene.Ui.Game.PuzzleDisplayed += reporter.ReportPuzzle;
        scene.Ui.Board.Grid.SelectedWordChanged += reporter.ReportSelection;
        // Checked at the end of each frame, so the moment input came back is not reported a frame late.
        reporter.Engine.AddFrameSystem(FramePhase.Layout, new InteractiveWatch(reporter));
        reporter.Engine.FrameShown += reporter.ReportFrameShown;
        var reader = new Thread(reporter.ReadCommands) { IsBackground = true, Name = "Report commands" };
        reader.Start();
    }

    internal static void Print(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private void ReadCommands()
    {
        while (Console.In.ReadLine() is { } line)
        {
            _commands.Enqueue(line);
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        // The shake is looked for after the frame's tweens, so what is reported (and shot) is what this frame draws.
        Engine.AddFrameSystem(FramePhase.Layout, _shakeWatch);
    }

    public override void OnTeardown()
    {
        Engine.RemoveFrameSystem(FramePhase.Layout, _shakeWatch);
        base.OnTeardown();
    }

    public override void OnFrame()
    {
        RunCommands();
        ReportScreens();
        ReportPlatformDialog();
        ReportFocus();
        ReportBoard();
        _ads.Report(Engine, Pixel);
    }

    private void RunCommands()
    {
        foreach (var (line, _) in _pendingLines.Where(p => Engine.Time.FrameCount > p.Frame))
        {
            Print(line);
        }
        _pendingLines.RemoveAll(p => Engine.Time.FrameCount > p.Frame);
        while (_commands.TryDequeue(out var command))
        {
            if (command.StartsWith("shot ", StringComparison.Ordinal))
            {
                RequestShot("shot", command[5..].Trim());
            }
            else if (command.StartsWith("ping", StringComparison.Ordinal))
            {
                // Answered a few frames later, so input sent before the ping has been polled and handled.
                _pendingLines.Add(("pong" + command[4..], Engine.Time.FrameCount + 3));
            }
            else if (command == "memory")
            {
                Print(MemoryLine());
            }
            else if (command == "time")
            {
                Print(AdReporter.Time(Engine, _scene!.Ui.Game.Timer));
            }
            else if (command == "quit")
            {
                Engine.RequestQuit();
            }
        }
    }

    /// <summary>"memory HEAP COMMITTED" in MiB: the managed heap after the last collection and the memory the collector holds.</summary>
    private static string MemoryLine()
    {
        var info = GC.GetGCMemoryInfo();
        return FormattableString.Invariant($"memory {info.HeapSizeBytes / 1048576.0:F1} {info.TotalCommittedBytes / 1048576.0:F1}");
    }

    private void RequestShot(string tag, string path)
    {
        Engine.RequestScreenshot(path);
        _pendingLines.Add((tag + " " + path, Engine.Time.FrameCount));
    }

    private void ReportScreens()
    {
        var manager = ScreenManager.current;
        var size = (Engine.Screen.Width, Engine.Screen.Height);
        if (manager?.displayedScreen is not { } screen)
        {
            return;
        }
        if (ReferenceEquals(screen, _reportedScreen))
        {
            // A resized window lays the screen out anew: its controls are reported again once it stood still a few frames.
            if (size == _screenReportedFor || ++_screenResizeFrames < 5)
            {
                return;
            }
        }
        _screenResizeFrames = 0;
        if (screen.isAppearing || !screen.isShown || !manager.IsUIInputEnabled)
        {
            return;
        }
        if (Engine.Tweens.PlayingFiniteCount > 0 && ++_settlingFrames < 120)
        {
            // Let the screen's own animations end, so what is clicked stands where it is reported.
            return;
        }
        _settlingFrames = 0;
        _reportedScreen = screen;
        _screenReportedFor = size;
        var isPopup = IsOnPopupCanvas(screen);
        Print((isPopup ? "dialog " : "screen ") + screen.GetType().Name);
        var controls = new List<RectF>();
        foreach (var control in _scene!.Screens.Navigator.Candidates())
        {
            PrintButton(control);
            if (control.Transform is RectTransform rect)
            {
                controls.Add(rect.GetWorldBounds());
            }
        }
        PrintExtent("controls", controls);
        Print("ready");
    }

    /// <summary>The first time the player can act: the main screen has appeared and takes input, or the first board shows.</summary>
    private void ReportInteractive()
    {
        if (!_interactiveReported)
        {
            _interactiveReported = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Print(FormattableString.Invariant($"interactive {since.TotalMilliseconds:F0}"));
        }
    }

    /// <summary>When a frame reached the window: the first frame of a board, a frame with other letters on the board.</summary>
    private void ReportFrameShown()
    {
        var grid = _scene!.Ui.Board.Grid;
        var boardShown = grid.SceneObject.ActiveInHierarchy && _scene.Ui.Game.Puzzle is not null;
        if (boardShown && !_boardWasShown)
        {
            Print(FormattableString.Invariant($"board-frame {Stopwatch.GetTimestamp()}"));
        }
        _boardWasShown = boardShown;
        var letters = boardShown ? Letters(_scene.Ui.Game.Puzzle!) : "";
        if (letters != _shownLetters)
        {
            if (letters.Length > 0 && _shownLetters.Length == letters.Length)
            {
                Print(FormattableString.Invariant($"letters-shown {Stopwatch.GetTimestamp()}"));
            }
            _shownLetters = letters;
        }
    }

    /// <summary>Reports the first frame at whose end the main screen takes input (its own animations may still play).</summary>
    private sealed class InteractiveWatch(GameReporter reporter) : IFrameSystem
    {
        public void RunFrame(Engine engine)
        {
            if (!reporter._interactiveReported && ScreenManager.current is { IsUIInputEnabled: true } manager &&
                manager.displayedScreen is UI.ScreenMain { isShown: true, isAppearing: false })
            {
                reporter.ReportInteractive();
            }
        }
    }

    private bool IsOnPopupCanvas(GUIScreen screen)
    {
        for (var obj = screen.SceneObject; obj is not null; obj = obj.Parent)
        {
            if (ReferenceEquals(obj, _scene!.Ui.PopupCanvas))
            {
                return true;
            }
        }
        return false;
    }

    private void PrintButton(Selectable control)
    {
        if (control.Transform is RectTransform rect)
        {
            Print("button " + Pixel(rect.GetWorldBounds().Center) + " " + Caption(control));
        }
    }

    /// <summary>A control's first non-empty text, else its object's name (an icon button).</summary>
    private static string Caption(Selectable control) =>
        control.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).FirstOrDefault(t => t.Length > 0) ?? control.SceneObject.Name;

    private void ReportFocus()
    {
        var focused = _scene!.Screens.Navigator.Focused;
        if (!ReferenceEquals(focused, _focused))
        {
            _focused = focused;
            Print("focus " + (focused is null ? "" : Caption(focused)));
        }
    }

    private void ReportPlatformDialog()
    {
        var dialogs = Platform.AndroidDevice.For(Engine).Dialogs;
        var current = dialogs.Current;
        if (ReferenceEquals(current, _platformDialog) || current is not null && dialogs.ButtonRects.Count == 0)
        {
            return;
        }
        _platformDialog = current;
        if (current is null)
        {
            Print("platform-dialog-closed");
            return;
        }
        Print("platform-dialog");
        foreach (var (kind, rect) in dialogs.ButtonRects)
        {
            Print("button " + Pixel(rect.Center) + " " + kind);
        }
        Print("ready");
    }

    private void ReportPuzzle()
    {
        var game = _scene!.Ui.Game;
        _grid = _scene.Ui.Board.Grid;
        _solved = false;
        _board = "";
        var state = game.CurrentGame;
        Print($"puzzle-displayed {state?.LevelSku} {state?.SeedIndex} {state?.Language}");
        ReportLayout();
        ReportInteractive();
    }

    private void ReportLayout()
    {
        _size = (Engine.Screen.Width, Engine.Screen.Height);
        if (_scene!.Ui.Game.Puzzle is not { } puzzle || _grid is null)
        {
            return;
        }
        foreach (var slot in puzzle.Words)
        {
            Print(FormattableString.Invariant($"slot {slot.SolutionLetters} {(slot.IsHorizontal ? 'H' : 'V')} {slot.Cells[0].X} {slot.Cells[0].Y}"));
        }
        for (var y = 0; y < puzzle.Height; y++)
        {
            for (var x = 0; x < puzzle.Width; x++)
            {
                var cell = puzzle.GetCell(x, y);
                if (cell.IsBlock || _grid.PuzzleToKilnCell(cell) is not { } shown)
                {
                    continue;
                }
                var screen = _grid.gameCamera!.WorldToScreenPoint(shown.Transform.Position);
                var letter = puzzle.GetSolutionLetterAtCell(x, y);
                Print(FormattableString.Invariant($"cell {x} {y} {Pixel(new Vector2(screen.X, screen.Y))} {letter} {(cell.IsEditable ? 1 : 0)}"));
            }
        }
        ReportWords();
        PrintExtent("cells", CellBounds());
        Print("ready");
    }

    private void ReportWords()
    {
        var bounds = new List<RectF>();
        foreach (var item in _scene!.Ui.Board.WordList.Items)
        {
            if (item.displayedWord is { } word && item.SceneObject.ActiveInHierarchy && item.Transform is RectTransform rect)
            {
                Print("word " + word.strWord + " " + Pixel(rect.GetWorldBounds().Center));
                bounds.Add(rect.GetWorldBounds());
            }
        }
        PrintExtent("words", bounds);
    }

    /// <summary>Each shown letter cell's square in window pixels (from the bottom-left).</summary>
    private List<RectF> CellBounds()
    {
        var bounds = new List<RectF>();
        var camera = _grid!.gameCamera!;
        var half = (_grid.Dimensions?.CellSize ?? 0) * camera.PixelsPerUnit / 2;
        foreach (var cell in _grid.AllCells)
        {
            if (cell.SceneObject.ActiveInHierarchy)
            {
                var centre = camera.WorldToScreenPoint(cell.Transform.Position);
                bounds.Add(new RectF(centre.X - half, centre.Y - half, 2 * half, 2 * half));
            }
        }
        return bounds;
    }

    /// <summary>"extent WHAT LEFT TOP RIGHT BOTTOM": the rectangle around the given ones, in window pixels from the top-left.</summary>
    private void PrintExtent(string what, List<RectF> bounds)
    {
        if (bounds.Count == 0)
        {
            return;
        }
        var left = bounds.Min(b => b.X);
        var right = bounds.Max(b => b.XMax);
        var top = Engine.Screen.Height - bounds.Max(b => b.YMax);
        var bottom = Engine.Screen.Height - bounds.Min(b => b.Y);
        Print(FormattableString.Invariant($"extent {what} {MathF.Round(left)} {MathF.Round(top)} {MathF.Round(right)} {MathF.Round(bottom)}"));
    }

    private void ReportSelection()
    {
        if (_grid?.SelectedWord is { } slot)
        {
            Print(FormattableString.Invariant($"selected {slot.Cells[0].X} {slot.Cells[0].Y} {(slot.IsHorizontal ? 'H' : 'V')}"));
        }
    }

    private void ReportBoard()
    {
        if (_grid is null || _scene!.Ui.Game.Puzzle is not { } puzzle)
        {
            return;
        }
        if (_size != (Engine.Screen.Width, Engine.Screen.Height))
        {
            // The board fits itself to the new size over a few frames: report it once it stands still.
            _size = (Engine.Screen.Width, Engine.Screen.Height);
            _layoutPending = true;
            _stillFrames = 0;
        }
        if (_layoutPending)
        {
            var corner = CornerPixel(puzzle);
            _stillFrames = corner == _lastCorner ? _stillFrames + 1 : 0;
            _lastCorner = corner;
            if (_stillFrames >= 10)
            {
                _layoutPending = false;
                Print(FormattableString.Invariant($"resized {Engine.Screen.Width} {Engine.Screen.Height}"));
                ReportLayout();
            }
        }
        var board = Letters(puzzle);
        if (board != _board)
        {
            _board = board;
            Print("board " + board);
        }
        if (!_solved && _scene.Ui.Game.IsPuzzleCompleted)
        {
            _solved = true;
            Print("solved");
        }
        ReportCursor();
    }

    private void ReportCursor()
    {
        var cursor = "";
        if (_grid!.SelectedWord is { } slot)
        {
            var cell = slot.Cells[_grid.CursorPosition >= 0 && _grid.CursorPosition < slot.Length ? _grid.CursorPosition : 0];
            cursor = FormattableString.Invariant($"{cell.X} {cell.Y} {slot.Cells[0].X} {slot.Cells[0].Y} {(slot.IsHorizontal ? 'H' : 'V')}");
        }
        if (cursor != _cursor)
        {
            _cursor = cursor;
            Print("cursor " + cursor);
        }
    }

    /// <summary>
    /// The first frame a refused cell leans out in its shake, with a screenshot of it when a folder is given. Runs
    /// after the frame's tweens and before its drawing: the picture is of the frame in which the cell leans, however
    /// far apart the frames of a busy machine come.
    /// </summary>
    private void ReportShake()
    {
        if (_grid is null || _scene?.Ui.Game.Puzzle is not { } puzzle)
        {
            return;
        }
        if (_shakingCell is { } shaking)
        {
            if (IsShaking(_grid.PuzzleToKilnCell(shaking)))
            {
                return;
            }
            _shakingCell = null;
            Print(FormattableString.Invariant($"shake-end {shaking.X} {shaking.Y}"));
        }
        BVCell? leaning = null;
        var angle = 0f;
        for (var i = 0; i < puzzle.Width * puzzle.Height && leaning is null; i++)
        {
            var cell = puzzle.GetCell(i % puzzle.Width, i / puzzle.Width);
            if (!cell.IsBlock && _grid.PuzzleToKilnCell(cell) is { } shown && IsShaking(shown) && MathF.Abs(shown.Transform.LocalAngle) >= ShakeLeanDegrees)
            {
                leaning = cell;
                angle = shown.Transform.LocalAngle;
            }
        }
        if (leaning is null)
        {
            return;
        }
        _shakingCell = leaning;
        var line = FormattableString.Invariant($"shake {leaning.X} {leaning.Y} {angle:F1}");
        if (_shakeShots is null)
        {
            Print(line);
            return;
        }
        _shots++;
        RequestShot(line, Path.Combine(_shakeShots, FormattableString.Invariant($"shake-{_shots}.png")));
    }

    private static bool IsShaking(SceneBVCell? cell) => cell?.GetSlotTween(SceneBVCell.TweenId_InvalidCell) is { IsActive: true, IsComplete: false };

    /// <summary>Looks for a shake once the frame's tweens have run.</summary>
    private sealed class ShakeWatch(GameReporter reporter) : IFrameSystem
    {
        public void RunFrame(Engine engine) => reporter.ReportShake();
    }

    /// <summary>Where the board's first and last letter cells show, with the word list's first item.</summary>
    private string CornerPixel(BVPuzzle puzzle)
    {
        var text = new StringBuilder();
        foreach (var cell in new[] { FirstLetterCell(puzzle, false), FirstLetterCell(puzzle, true) })
        {
            if (cell is not null && _grid!.PuzzleToKilnCell(cell) is { } shown)
            {
                var screen = _grid.gameCamera!.WorldToScreenPoint(shown.Transform.Position);
                text.Append(Pixel(new Vector2(screen.X, screen.Y))).Append(' ').Append(shown.Transform.LocalScale.X).Append(' ');
            }
        }
        if (_scene!.Ui.Board.WordList.Items.FirstOrDefault()?.Transform is RectTransform rect)
        {
            text.Append(Pixel(rect.GetWorldBounds().Center));
        }
        return text.ToString();
    }

    private static BVCell? FirstLetterCell(BVPuzzle puzzle, bool fromEnd)
    {
        var count = puzzle.Width * puzzle.Height;
        for (var n = 0; n < count; n++)
        {
            var i = fromEnd ? count - 1 - n : n;
            var cell = puzzle.GetCell(i % puzzle.Width, i / puzzle.Width);
            if (!cell.IsBlock)
            {
                return cell;
            }
        }
        return null;
    }

    private static string Letters(BVPuzzle puzzle)
    {
        var text = new StringBuilder(puzzle.Width * puzzle.Height);
        for (var y = 0; y < puzzle.Height; y++)
        {
            for (var x = 0; x < puzzle.Width; x++)
            {
                var cell = puzzle.GetCell(x, y);
                text.Append(cell.IsBlock ? '#' :
                    !cell.HasDisplayedLetter ? '.' :
                    cell.IsEditable ? char.ToLowerInvariant(puzzle.GetDisplayedLetterAtCell(x, y)) : puzzle.GetDisplayedLetterAtCell(x, y));
            }
        }
        return text.ToString();
    }

    /// <summary>Window pixels from the top-left, as xdotool counts them, for a point from the bottom-left.</summary>
    private string Pixel(Vector2 screen) =>
        FormattableString.Invariant($"{MathF.Round(screen.X)} {MathF.Round(Engine.Screen.Height - screen.Y)}");
}
