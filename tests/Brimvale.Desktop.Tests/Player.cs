namespace Brimvale.Desktop.Tests;

/// <summary>
/// Plays the game in its window as a person does: clicks on what the game reports, typed letters, keys, all real
/// X input; its steps have the names the headless player's have (<see cref="IGamePlayer{TSlot, TBoard}"/>) and
/// wait for what the game reports, within <see cref="GameProcess.Patience"/>.
/// </summary>
public sealed class Player(GameProcess game) : IGamePlayer<BoardSlot, BoardLayout>
{
    public GameProcess Game => game;

    public BoardLayout Layout => game.WaitFor(r => r.Layout, "a board");

    /// <summary>
    /// A first launch up to the main screen: the privacy choices and the notification question that come up are
    /// answered (by a click on their negative button, or by keyboard alone).
    /// </summary>
    public void ReachMainScreen(bool byKeyboard = false)
    {
        for (var quiet = 0; quiet < 3;)
        {
            game.WaitUntil(r => r.PlatformDialog is not null || r.Screen?.Name == "ScreenMain", "the main screen or a question");
            game.Sync();
            if (game.Report.Look(r => r.PlatformDialog) is not { } buttons)
            {
                quiet++;
                continue;
            }
            quiet = 0;
            if (byKeyboard)
            {
                AnswerByEnter(buttons);
            }
            else
            {
                game.Click(buttons["Negative"]);
            }
            // The next question may follow within a frame or two: this one is closed once another (or none) is shown.
            game.WaitUntil(r => !ReferenceEquals(r.PlatformDialog, buttons), "the question closed");
        }
        WaitForScreen("ScreenMain");
    }

    /// <summary>
    /// Enter on a device alert until it is gone: now and then a key sent to the virtual screen never reaches
    /// the window at all (no press arrives at the game's input), so it is pressed again after a while.
    /// </summary>
    public void AnswerByEnter(IReadOnlyDictionary<string, (int X, int Y)> alert)
    {
        for (var tries = 0; tries < 5 && ReferenceEquals(game.Report.Look(r => r.PlatformDialog), alert); tries++)
        {
            PressKey(Kiln.Key.Enter);
            Patience.Until(() => !ReferenceEquals(game.Report.Look(r => r.PlatformDialog), alert), TimeSpan.FromSeconds(4));
        }
    }

    /// <summary>From the main screen, opens the pack by a click on its button and waits for its board.</summary>
    public BoardLayout OpenPack(string caption) => OpenPack(caption, byKeyboard: false);

    /// <summary>From the main screen, opens the pack by its button (by a click, or by Tab and Enter) and waits for its board.</summary>
    public BoardLayout OpenPack(string caption, bool byKeyboard)
    {
        var main = WaitForScreen("ScreenMain");
        var before = game.Report.Look(r => r.Layout?.Generation ?? 0);
        if (byKeyboard)
        {
            Press(caption);
        }
        else
        {
            game.Click(main.Buttons[caption]);
        }
        return game.WaitFor(r => r.Layout is { } l && l.Generation > before ? l : null, "the board of " + caption);
    }

    /// <summary>The first launch to the board of the first pack, by mouse.</summary>
    public BoardLayout StartFirstPuzzle()
    {
        ReachMainScreen();
        return OpenPack("Easy");
    }

    /// <summary>Tabs until the keyboard's focus is on the control with that caption, then presses Enter.</summary>
    public void Press(string caption)
    {
        FocusOn(caption);
        PressKey(Kiln.Key.Enter);
    }

    /// <summary>Tabs until the keyboard's focus is on the control with that caption.</summary>
    public void FocusOn(string caption)
    {
        // The focus the report holds may still be the last screen's.
        game.Sync();
        var screen = game.Report.Look(r => r.Screen!);
        for (var tabs = 0; tabs <= 2 * screen.Buttons.Count + 1 && game.Report.Look(r => r.Focus) != caption; tabs++)
        {
            PressKey(Kiln.Key.Tab);
            game.Sync();
        }
        Assert.Equal(caption, game.Report.Look(r => r.Focus));
    }

    /// <summary>Clicks a control of a shown screen and waits for the screen or dialog that comes next.</summary>
    public ShownScreen Open(ShownScreen from, string caption, string name)
    {
        Assert.True(from.Buttons.ContainsKey(caption), $"{from.Name} has no control '{caption}' (it has {string.Join(", ", from.Buttons.Keys)})");
        game.Click(from.Buttons[caption]);
        return WaitForScreen(name, from.Generation);
    }

    /// <summary>By keyboard alone: tabs to the control, presses Enter and waits for the screen or dialog that comes next.</summary>
    public ShownScreen OpenByKeys(string caption, string name)
    {
        var from = game.Report.Look(r => r.Screen!.Generation);
        Press(caption);
        return WaitForScreen(name, from);
    }

    /// <summary>Runs what starts a puzzle and waits for its board (and its first letters line).</summary>
    public BoardLayout NewBoard(Action start, string what)
    {
        var before = game.Report.Look(r => r.Layout?.Generation ?? 0);
        start();
        var layout = game.WaitFor(r => r.Layout is { } l && l.Generation > before ? l : null, what);
        game.Sync();
        return layout;
    }

    /// <summary>The buttons of the device alert on screen, once it is drawn.</summary>
    public IReadOnlyDictionary<string, (int X, int Y)> WaitForPlatformDialog() => game.WaitFor(r => r.PlatformDialog, "a device alert");

    public void WaitForPlatformDialogClosed() => game.WaitUntil(r => r.PlatformDialog is null, "the device alert closed");

    public static int Index(string board, (int X, int Y) cell) => cell.Y * (int)Math.Sqrt(board.Length) + cell.X;

    /// <summary>The letter a cell shows (upper case), '.' for none.</summary>
    public static char LetterAt(string board, (int X, int Y) cell) => char.ToUpperInvariant(board[Index(board, cell)]);

    /// <summary>Whether the player may still change the cell: not given, not revealed by a hint.</summary>
    public static bool IsEditable(string board, (int X, int Y) cell) => !char.IsUpper(board[Index(board, cell)]);

    /// <summary>Selects the slot by clicking its cells: again on a crossing cell while the other slot comes first.</summary>
    public void SelectSlot(BoardSlot slot)
    {
        var layout = Layout;
        var cell = slot.Cells.OrderBy(layout.SlotsAt).ThenBy(c => layout.Cells[c].Editable ? 0 : 1).First();
        for (var clicks = 0; clicks < 3; clicks++)
        {
            if (IsSelected(slot))
            {
                return;
            }
            game.Click(Layout.Cells[cell].Pixel);
            game.Sync();
        }
        Assert.True(IsSelected(slot), $"the slot {slot.Solution} is selected by clicks (selected: {game.Report.Look(r => r.Selected)})");
    }

    private bool IsSelected(BoardSlot slot) => game.Report.Look(r => r.Selected) == (slot.X, slot.Y, slot.Horizontal);

    /// <summary>Types the slot's solution into its editable cells and waits until the board shows it.</summary>
    public void TypeSolution(BoardSlot slot)
    {
        // A new selection puts the cursor on the slot's first editable cell; an old one may have it anywhere.
        if (IsSelected(slot))
        {
            SelectSlot(Layout.Slots.First(s => s != slot));
        }
        SelectSlot(slot);
        var layout = Layout;
        var board = game.Report.Look(r => r.Board);
        TypeLetters(new string([.. slot.Cells.Where(c => IsEditable(board, c)).Select(c => char.ToLowerInvariant(layout.Cells[c].Letter))]));
        WaitForSolution(slot);
    }

    /// <summary>Places the slot's word with a click on it in the word list.</summary>
    public void PlaceFromList(BoardSlot slot)
    {
        SelectSlot(slot);
        TapWord(slot.Solution);
        WaitForSolution(slot);
    }

    public void TypeLetters(string letters) => game.Type(letters);

    /// <summary>A click on the word in the word list the game reports.</summary>
    public void TapWord(string word) => game.Click(Layout.Words.First(w => w.Word == word).Pixel);

    public void PressKey(Kiln.Key key) => game.Key(key);

    public void GoBack() => PressKey(Kiln.Key.Escape);

    public void WaitUntil(string what, Func<bool> condition) => game.WaitUntil(_ => condition(), what);

    public void WaitForSolution(BoardSlot slot) =>
        game.WaitUntil(r => slot.Solution.Select((letter, i) => LetterAt(r.Board, slot.Cells.ElementAt(i)) == letter).All(x => x),
            $"{slot.Solution} on the board");

    /// <summary>Types every slot the board does not show solved yet, until the game reports the solve.</summary>
    public void SolveRest()
    {
        foreach (var slot in Layout.Slots)
        {
            if (game.Report.Look(r => r.Solved))
            {
                break;
            }
            var board = game.Report.Look(r => r.Board);
            if (slot.Solution.Select((letter, i) => LetterAt(board, slot.Cells.ElementAt(i)) == letter).All(x => x))
            {
                continue;
            }
            TypeSolution(slot);
        }
        game.WaitUntil(r => r.Solved, "the solve");
    }

    /// <summary>Waits for a screen or dialog by name, settled and newer than the given report generation.</summary>
    public ShownScreen WaitForScreen(string name, int after = 0) =>
        game.WaitFor(r => r.Screen is { } s && s.Name == name && s.Generation > after ? s : null, name);

    /// <summary>Two slots of editable cells crossing at one cell, and a word of the second's length refused there.</summary>
    public (BoardSlot First, BoardSlot Second, (int X, int Y) Crossing, string Refused) FindCrossing()
    {
        var layout = Layout;
        var words = layout.Words.Select(w => w.Word).ToList();
        foreach (var first in layout.Slots.Where(s => s.Horizontal && s.Solution.Length >= 3 && s.Cells.All(c => layout.Cells[c].Editable)))
        {
            foreach (var second in layout.Slots.Where(s => !s.Horizontal && s.Cells.Count(c => layout.Cells[c].Editable) >= 3))
            {
                var crossing = second.Cells.Intersect(first.Cells).ToList();
                if (crossing.Count != 1)
                {
                    continue;
                }
                var index = second.Cells.ToList().IndexOf(crossing[0]);
                // A word that agrees with the slot's given letters and contradicts only the crossing.
                var cells = second.Cells.ToList();
                var refused = words.FirstOrDefault(w => w.Length == second.Solution.Length && w[index] != second.Solution[index] &&
                    cells.Select((c, i) => layout.Cells[c].Editable || w[i] == second.Solution[i]).All(x => x));
                if (refused is not null)
                {
                    return (first, second, crossing[0], refused);
                }
            }
        }
        throw new InvalidOperationException("The board has no two crossing slots to play");
    }
}
