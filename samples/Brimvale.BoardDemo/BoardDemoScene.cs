/*
 * Builds a playable board scene around one puzzle regenerated from a stored seed, then lets a
 * driver component play it and report on standard output. BoardDemoScene.Build hands the scene
 * parts and the puzzle to BoardDemoDriver, which hooks up its input handlers on the first frame
 * and shows the puzzle. Once the puzzle is shown, ReportPlan prints the pixel positions to click
 * and then "ready". After that, each handler changes the puzzle first, brings the grid into line
 * with the result, and asks for a screenshot through Shoot.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.Logic;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;
using Quillmark.Generator;

namespace Brimvale.BoardDemo;

/// <summary>Builds the board scene and the driver that plays it.</summary>
public static class BoardDemoScene
{
    /// <summary>
    /// Language and Pack select the seed file and the dictionary together, so the seed is replayed
    /// against the word data of its own pack.
    /// </summary>
    public const string Language = "en";
    public const string Pack = "level_1";

    public static void Build(Engine engine, string? shotsFolder, bool busy = false)
    {
        var parts = BoardSceneBuilder.Build(engine);
        // The fields are filled after AddComponent, so they must be set before the driver's first
        // frame: OnFirstFrame uses Parts and Puzzle without a null check.
        var driver = new SceneObject("BoardDemoDriver").AddComponent<BoardDemoDriver>();
        driver.Parts = parts;
        driver.Puzzle = GeneratePuzzle();
        driver.ShotsFolder = shotsFolder;
        driver.Busy = busy;
    }

    /// <summary>Entry 0 of the shipped seed file, rebuilt with the shipped dictionary.</summary>
    public static BVPuzzle GeneratePuzzle()
    {
        var entry = AppResources.LoadSeedFile(Language, Pack).GetSeedAtIndex(0);
        // The generator settings belong to the pack part that covers this puzzle's IndexInPack;
        // the entry itself supplies only that index and the seed.
        var settings = AppResources.PackData.FindPack(Pack)!.GetPartForPuzzle(entry.IndexInPack).GeneratorSettings;
        var dictionary = AppResources.LoadBitmaskWordDictionary(Language, Pack);
        return new TwoStepGridGenerator(dictionary, settings).Generate(entry.Seed).Puzzle ??
            throw new InvalidOperationException("The fixed seed made no puzzle");
    }
}

/// <summary>
/// Plays the board as the game screen does, in short: a click selects a slot through the cell (a second click
/// on the selected slot's cell switches to its crossing slot), a tapped word is placed into the selected slot
/// (a refused one shakes its conflicting cells), typed letters go in at the cursor, Delete erases there.
/// Prints one line per move, and with a shots folder a screenshot once the move's animation settled.
/// </summary>
public sealed class BoardDemoDriver : Component
{
    public BoardSceneBuilder.Parts? Parts;
    public BVPuzzle? Puzzle;
    public string? ShotsFolder;

    /// <summary>Keeps the celebration ring of the whole board running, looped, once the puzzle is shown.</summary>
    public bool Busy;

    /// <summary>
    /// Numbers the files from 1; settled and shake screenshots share the one sequence.
    /// </summary>
    private int _shots;
    /// <summary>
    /// Frame in which the latest screenshot was requested.
    /// </summary>
    private int _shotFrame = -1;
    /// <summary>
    /// Tag and path still to be announced by OnFrame, or null when nothing is waiting.
    /// </summary>
    private string? _pendingShot;

    private SceneBVGrid Grid => Parts!.Grid;

    public static void Print(string line)
    {
        // Flushing after each line lets a process reading the pipe react to it at once.
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    public override void OnFirstFrame()
    {
        // The handlers are attached before the grid is activated, and the word list is filled
        // before ShowPuzzle, because ReportPlan looks up list items to find their pixels.
        var parts = Parts!;
        var input = Grid.inputHandler;
        input.Clicked = OnCellClicked;
        input.ClickedOutside = _ => Grid.ClearSelection();
        Grid.keyboard.KeyPressed = OnKeyPressed;
        Grid.keyboard.DeletePressed = OnDeletePressed;
        parts.WordList.WordClicked += OnWordClicked;
        // With no slot selected the list is asked for length 0.
        Grid.SelectedWordChanged += () => parts.WordList.ShowWordsOfLength(Grid.SelectedWord?.Length ?? 0);
        Grid.SceneObject.SetActive(true);
        parts.WordList.DisplayWordList(Puzzle!.WordList);
        Grid.ShowPuzzle(Puzzle, () => StartRoutine(ReportPlan()));
    }

    public override void OnFrame()
    {
        // The path is announced only in a later frame than the request: one requested in frame 200
        // is printed in frame 201 at the earliest.
        if (_pendingShot is not null && Engine.Time.FrameCount > _shotFrame)
        {
            Print($"{_pendingShot}");
            _pendingShot = null;
        }
    }

    /// <summary>Where the window test clicks, in window pixels from the top-left: the plan of a placement and a refused one.</summary>
    private System.Collections.IEnumerator ReportPlan()
    {
        yield return Wait.NextFrame;
        var puzzle = Puzzle!;
        var (first, second, crossing) = FindCrossing(puzzle);
        var crossingIndex = second.Cells.ToList().IndexOf(crossing);
        var crossingLetter = puzzle.CharTable[crossing.SolutionLetterIndex];
        // Picks a word that fits the second slot's length but disagrees at the crossing, so it
        // conflicts once the first slot's solution is placed. If the crossing is index 2 with
        // letter A, a word with B at index 2 qualifies. FindCrossing has already tested that such
        // a word exists, so First finds one.
        var refused = puzzle.WordList.Words.First(w => w.Length == second.Length && w.strWord[crossingIndex] != crossingLetter);
        Print(FormattableString.Invariant($"slot {first.SolutionLetters} {Pixel(first.Cells[0])}"));
        Print(FormattableString.Invariant($"word {first.SolutionLetters} {Pixel(first.SolutionLetters)}"));
        // FindCrossing requires two editable cells in the second slot, so one besides the crossing
        // is left.
        var typedCell = second.Cells.First(c => !ReferenceEquals(c, crossing) && c.IsEditable);
        Print(FormattableString.Invariant($"second-slot {second.SolutionLetters} {Pixel(typedCell)}"));
        Print(FormattableString.Invariant($"crossing {Pixel(crossing)}"));
        Print(FormattableString.Invariant($"refused-word {refused.strWord} {Pixel(refused.strWord)}"));
        Print("ready");
        Shoot();
        if (Busy)
        {
            var ring = new GridLayerAnimation { iterator = GridLayerAnimation.IteratorType.Ring, layerInterval = 0.08f, layerCellsInterval = 0, cellAnimationName = "bounce" };
            ring.MakeTween(Grid.Grid!, AppResources.GridAnimations!.gameOverLayerCellAnimations).SetLoops(-1).Play();
        }
    }

    private void OnCellClicked(SceneBVCell cell)
    {
        var puzzle = Puzzle!;
        var slots = puzzle.GetWordsAtCell(cell.puzzleCell!);
        var current = Grid.SelectedWord;
        // A click on a cell of the selected slot moves to the other slot through that cell: with
        // slots A and B, A gives B and the next click gives A again. Otherwise the first slot
        // listed is taken.
        var next = current is not null && slots.Contains(current) && slots.Count > 1 ? slots.First(s => !ReferenceEquals(s, current)) : slots[0];
        Grid.ShowCursor = true;
        Grid.SelectedWord = next;
        var position = next.Cells.ToList().IndexOf(cell.puzzleCell!);
        // The cursor goes to the clicked cell if it is editable, else to the slot's first editable
        // one. A negative result, meaning none was found, becomes 0.
        Grid.CursorPosition = next.Cells[position].IsEditable ? position : Math.Max(0, next.GetFirstEditableCellPosition(0));
        Print($"selected {next.SolutionLetters} {next.Cells[0].X} {next.Cells[0].Y}");
        Shoot();
    }

    private void OnWordClicked(SceneBVWordListItem item)
    {
        var puzzle = Puzzle!;
        if (Grid.SelectedWord is not { } slot || item.displayedWord is not { } word)
        {
            return;
        }
        // The puzzle decides whether the word fits; the grid is animated from the result
        // afterwards.
        var result = puzzle.PlaceWordWithHistory(slot, word.strWord);
        if (result.IsValid)
        {
            Grid.AnimatePlaceWord(slot);
            Grid.AnimateEraseCells(result.StateChanges!);
            Grid.CursorPosition = 0;
            Print($"placed {word.strWord}");
        }
        else if (result.ConflictingCells is { Count: > 0 } conflicts)
        {
            Grid.AnimateInvalidCells(conflicts);
            Print($"refused {word.strWord} {string.Join(" ", conflicts.Select(c => $"{c.X},{c.Y}"))}");
            if (ShotsFolder is not null)
            {
                // Only the first conflicting cell is watched. This shot comes in addition to the
                // settled one that Shoot requests below.
                StartRoutine(ShootShake(Grid.PuzzleToKilnCell(conflicts[0])!));
            }
        }
        Shoot();
    }

    private void OnKeyPressed(char ch)
    {
        var puzzle = Puzzle!;
        // Only capital A to Z is accepted, so a lower-case a is ignored, as is any key without a
        // selected slot or cursor.
        if (ch is < 'A' or > 'Z' || Grid.SelectedWord is not { } slot || Grid.CursorPosition < 0)
        {
            return;
        }
        var cell = slot.Cells[Grid.CursorPosition];
        var result = puzzle.PlaceLetterWithHistory(cell, ch);
        Print($"typed {ch} {(result.IsValid ? "valid" : "refused")} {cell.X},{cell.Y}");
        if (result.IsValid)
        {
            // The search starts one past the cursor: from position 2 it looks from 3 on. If no
            // editable cell follows, the cursor stays where it is.
            var next = slot.GetFirstEditableCellPosition(Grid.CursorPosition + 1);
            if (next >= 0)
            {
                Grid.CursorPosition = next;
            }
            Grid.UpdateCell(cell, false);
        }
        Shoot();
    }

    private void OnDeletePressed()
    {
        if (Grid.SelectedWord is not { } slot || Grid.CursorPosition < 0)
        {
            return;
        }
        // Erasing leaves the cursor in place, so a letter typed next goes into the same cell.
        var changes = Puzzle!.EraseLetterWithHistory(slot.Cells[Grid.CursorPosition]);
        Grid.AnimateEraseCells(changes);
        Print("deleted");
        Shoot();
    }

    /// <summary>A screenshot once the move's animations have settled (a second of game time).</summary>
    private void Shoot()
    {
        if (ShotsFolder is null)
        {
            return;
        }
        StartRoutine(ShootLater());
    }

    /// <summary>A screenshot while the refused cell leans out in its shake.</summary>
    private System.Collections.IEnumerator ShootShake(SceneBVCell cell)
    {
        var lean = AppResources.GridAnimations!.invalidCellAnimation.shakeAngle * 0.6f;
        // The wait ends at 60 percent of the shake angle, in either direction; an angle of 10
        // gives 6. It also ends when the shake tween is gone, so the routine cannot wait forever
        // if no frame catches the lean.
        yield return Wait.Until(() => MathF.Abs(cell.Transform.LocalAngle) >= lean || cell.GetSlotTween(SceneBVCell.TweenId_InvalidCell) is null);
        RequestShot("shake");
    }

    private System.Collections.IEnumerator ShootLater()
    {
        yield return Wait.Seconds(1);
        RequestShot("shot");
    }

    private void RequestShot(string tag)
    {
        // CreateDirectory does nothing when the folder already exists, so it can run before every
        // shot.
        Directory.CreateDirectory(ShotsFolder!);
        _shots++;
        var path = Path.Combine(ShotsFolder!, $"shot-{_shots.ToString(CultureInfo.InvariantCulture)}.png");
        Engine.RequestScreenshot(path);
        _pendingShot = tag + " " + path;
        _shotFrame = Engine.Time.FrameCount;
    }

    private string Pixel(BVCell cell)
    {
        // Grid cells live in world space, so their position goes through the camera before the
        // vertical flip.
        var world = Grid.PuzzleToKilnCell(cell)!.Transform.Position;
        return Pixel(Parts!.Camera.WorldToScreenPoint(world));
    }

    private string Pixel(string word)
    {
        var item = Parts!.WordList.Items.First(i => i.displayedWord!.strWord == word);
        // List items skip the camera: the centre of their world bounds is used directly as screen
        // pixels. The flip then measures from the top, so y 700 in a window 720 high becomes 20.
        var centre = ((RectTransform)item.Transform).GetWorldBounds().Center;
        return Pixel(new Vector3(centre, 0));
    }

    /// <summary>Window pixels from the top-left, as xdotool counts them.</summary>
    private string Pixel(Vector3 screen) =>
        FormattableString.Invariant($"{MathF.Round(screen.X)} {MathF.Round(Engine.Screen.Height - screen.Y)}");

    /// <summary>Two slots of editable cells crossing at one cell: the first to place, the second to refuse a word in.</summary>
    private static (RectWordPuzzle<BVCell>.Word First, RectWordPuzzle<BVCell>.Word Second, BVCell Crossing) FindCrossing(BVPuzzle puzzle)
    {
        foreach (var first in puzzle.Words.Where(w => w.IsHorizontal && w.Length >= 3 && w.Cells.All(c => c.IsEditable)))
        {
            foreach (var cell in first.Cells)
            {
                var slots = puzzle.GetWordsAtCell(cell);
                // The horizontal slot is already known, so slots[1] is taken as the one crossing
                // it; this relies on GetWordsAtCell listing the horizontal slot first.
                if (slots.Count == 2 && slots[1].Length >= 3 && slots[1].Cells.Count(c => c.IsEditable) >= 2)
                {
                    var second = slots[1];
                    var index = second.Cells.ToList().IndexOf(cell);
                    var letter = puzzle.CharTable[cell.SolutionLetterIndex];
                    // Without a word of this length that differs at the crossing there would be
                    // nothing to refuse, so the search moves on to the next cell.
                    if (puzzle.WordList.Words.Any(w => w.Length == second.Length && w.strWord[index] != letter))
                    {
                        return (first, second, cell);
                    }
                }
            }
        }
        throw new InvalidOperationException("The puzzle has no crossing slots to play");
    }
}
