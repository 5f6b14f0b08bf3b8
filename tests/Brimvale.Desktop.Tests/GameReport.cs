using System.Globalization;

namespace Brimvale.Desktop.Tests;

/// <summary>A letter cell of the board: where it shows in the window, its solution letter and whether the player fills it.</summary>
public sealed record BoardCell(int X, int Y, (int X, int Y) Pixel, char Letter, bool Editable);

/// <summary>A slot: its solution, direction and first cell.</summary>
public sealed record BoardSlot(string Solution, bool Horizontal, int X, int Y)
{
    /// <summary>
    /// Worked out anew on each enumeration. A three-letter slot at (3, 5) gives (3, 5), (4, 5), (5,
    /// 5) when horizontal and (3, 5), (3, 6), (3, 7) when vertical, so a cell's position in the
    /// sequence is its letter's index in Solution.
    /// </summary>
    public IEnumerable<(int X, int Y)> Cells => Enumerable.Range(0, Solution.Length).Select(i => Horizontal ? (X + i, Y) : (X, Y + i));
}

/// <summary>A rectangle of the window in pixels from the top-left: its left, top, right and bottom edges.</summary>
public readonly record struct Extent(int Left, int Top, int Right, int Bottom);

/// <summary>The board as the game last reported it, with the rectangles around all its cells and all the words of its list.</summary>
public sealed record BoardLayout(int Generation, IReadOnlyDictionary<(int X, int Y), BoardCell> Cells, IReadOnlyList<BoardSlot> Slots,
    IReadOnlyList<(string Word, (int X, int Y) Pixel)> Words, Extent? CellsExtent = null, Extent? WordsExtent = null)
{
    public int SlotsAt((int X, int Y) cell) => Slots.Count(s => s.Cells.Contains(cell));
}

/// <summary>A screen or dialog that settled, with its buttons and the rectangle around them all.</summary>
public sealed record ShownScreen(int Generation, string Kind, string Name, IReadOnlyDictionary<string, (int X, int Y)> Buttons,
    Extent? ControlsExtent = null);

/// <summary>What the game reported so far, folded from its lines as they arrive (see the program's GameReporter).</summary>
public sealed class GameReport
{
    private readonly object _gate = new();
    private readonly List<string> _block = [];
    /// <summary>
    /// Null exactly while no block is open, which is how Read tells block content from one-line
    /// reports.
    /// </summary>
    private string? _blockHead;
    /// <summary>
    /// Counts closed blocks of all kinds, so Layout and Screen draw on one sequence and the numbers
    /// seen in either may have gaps.
    /// </summary>
    private int _generation;

    public string Board { get; private set; } = "";

    public (int X, int Y, bool Horizontal)? Selected { get; private set; }

    /// <summary>
    /// Replaced whole when a block closes; while a "puzzle-displayed" block is still arriving,
    /// Puzzle is already the new one but this is still the old board.
    /// </summary>
    public BoardLayout? Layout { get; private set; }

    public ShownScreen? Screen { get; private set; }

    public IReadOnlyDictionary<string, (int X, int Y)>? PlatformDialog { get; private set; }

    public string? Puzzle { get; private set; }

    public bool Solved { get; private set; }

    /// <summary>"X Y SX SY H|V": the typing cursor's cell and its slot's first cell and direction; "" for no slot.</summary>
    public string Cursor { get; private set; } = "";

    /// <summary>The caption of the control the keyboard has selected ("" for none).</summary>
    public string Focus { get; private set; } = "";

    public int? InteractiveMillis { get; private set; }

    /// <summary>
    /// A live list that Read keeps adding to, so enumerate or copy it inside Look.
    /// </summary>
    public List<string> Shakes { get; } = [];

    /// <summary>"X Y" of each shake that has ended: the cell stands still again.</summary>
    public List<string> ShakeEnds { get; } = [];

    public List<string> ScreensSeen { get; } = [];

    /// <summary>Where the banner is drawn (its top-left corner and size), or null while none shows.</summary>
    public (int X, int Y, int Width, int Height)? Banner { get; private set; }

    public void Read(string line)
    {
        lock (_gate)
        {
            if (_blockHead is not null)
            {
                if (line == "ready")
                {
                    CloseBlock();
                }
                else
                {
                    _block.Add(line);
                }
                return;
            }
            var (head, rest) = Split(line);
            switch (head)
            {
                case "board":
                    Board = rest;
                    break;
                case "selected":
                    var p = rest.Split(' ');
                    Selected = (Int(p[0]), Int(p[1]), p[2] == "H");
                    break;
                case "cursor":
                    Cursor = rest;
                    break;
                case "focus":
                    Focus = rest;
                    break;
                case "solved":
                    Solved = true;
                    break;
                case "shake":
                    Shakes.Add(rest);
                    break;
                case "shake-end":
                    ShakeEnds.Add(rest);
                    break;
                case "interactive":
                    InteractiveMillis = Int(rest);
                    break;
                case "banner":
                    var b = rest.Split(' ');
                    Banner = rest == "none" ? null : (Int(b[0]), Int(b[1]), Int(b[2]), Int(b[3]));
                    break;
                case "platform-dialog-closed":
                    PlatformDialog = null;
                    break;
                case "puzzle-displayed":
                    Puzzle = rest;
                    Solved = false;
                    Selected = null;
                    _blockHead = line;
                    break;
                case "resized" or "screen" or "dialog" or "platform-dialog":
                    _blockHead = line;
                    break;
            }
        }
    }

    private void CloseBlock()
    {
        var (head, rest) = Split(_blockHead!);
        _generation++;
        if (head is "puzzle-displayed" or "resized")
        {
            var cells = new Dictionary<(int, int), BoardCell>();
            var slots = new List<BoardSlot>();
            var words = new List<(string, (int, int))>();
            var extents = new Dictionary<string, Extent>();
            foreach (var line in _block)
            {
                var p = line.Split(' ');
                switch (p[0])
                {
                    case "cell":
                        cells[(Int(p[1]), Int(p[2]))] = new BoardCell(Int(p[1]), Int(p[2]), (Int(p[3]), Int(p[4])), p[5][0], p[6] == "1");
                        break;
                    case "slot":
                        slots.Add(new BoardSlot(p[1], p[2] == "H", Int(p[3]), Int(p[4])));
                        break;
                    case "word":
                        words.Add((p[1], (Int(p[2]), Int(p[3]))));
                        break;
                    case "extent":
                        extents[p[1]] = ExtentOf(p);
                        break;
                }
            }
            Extent? ExtentNamed(string name) => extents.TryGetValue(name, out var found) ? found : null;
            Layout = new BoardLayout(_generation, cells, slots, words, ExtentNamed("cells"), ExtentNamed("words"));
        }
        else
        {
            var buttons = new Dictionary<string, (int, int)>();
            foreach (var line in _block.Where(l => l.StartsWith("button ", StringComparison.Ordinal)))
            {
                var p = line.Split(' ', 4);
                buttons.TryAdd(p.Length > 3 ? p[3] : "", (Int(p[1]), Int(p[2])));
            }
            if (head == "platform-dialog")
            {
                PlatformDialog = buttons;
            }
            else
            {
                var extent = _block.FirstOrDefault(l => l.StartsWith("extent controls ", StringComparison.Ordinal));
                Screen = new ShownScreen(_generation, head, rest, buttons, extent is null ? null : ExtentOf(extent.Split(' ')));
                ScreensSeen.Add(head + " " + rest);
            }
        }
        _block.Clear();
        _blockHead = null;
    }

    /// <summary>Runs a look at the report under its lock (the lines arrive on another thread).</summary>
    public T Look<T>(Func<GameReport, T> look)
    {
        // The look holds up the reading of further output while it runs, so keep it short and
        // never wait inside it.
        lock (_gate)
        {
            return look(this);
        }
    }

    private static (string Head, string Tail) Split(string line)
    {
        // Cuts at the first space only, so the tail keeps its own spaces; a line without a space
        // is all head with an empty tail.
        var space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..]);
    }

    /// <summary>"extent WHAT LEFT TOP RIGHT BOTTOM", split at its spaces.</summary>
    private static Extent ExtentOf(string[] p) => new(Int(p[2]), Int(p[3]), Int(p[4]), Int(p[5]));

    private static int Int(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
