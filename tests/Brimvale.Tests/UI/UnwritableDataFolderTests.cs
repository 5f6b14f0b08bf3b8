using Brimvale.Data;
using Brimvale.Logic;
using Brimvale.Logic.Generator;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Tests.UI;

/// <summary>
/// A data folder that cannot be written (a full disk, a directory where a store's file should be): a pack still
/// opens its board, play goes on, each store's failure to save is reported once, and once the folder can be
/// written again the game is saved with the next change.
/// </summary>
[Collection(GameScreenCollection.Name)]
public sealed class UnwritableDataFolderTests
{
    private const string GameSave = "game_en_level_1";

    /// <summary>Every store of the game a first launch and a board write, the saved game of the first pack included.</summary>
    private static readonly string[] Stores =
    [
        "cvl_appgdata", "am_evts", "cvl_ratehlp", "pmdata", "siusg_en", "progress", "prefs", "appadsmg", "tmmgr", "playstats", GameSave,
    ];

    /// <summary>
    /// The data folder on a small disk that fills up, or is mounted again read-only, after the first launch.
    /// Where the machine cannot mount one, every store's temporary file is a directory instead, so that each
    /// of their writes fails.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnAFullDiskOrAReadOnlyFolderAPackOpensItsBoardPlayGoesOnAndSavingResumesWhenItCan(bool readOnly)
    {
        using var disk = SmallDisk.TryMount();
        using var folder = disk is null ? new TempFolder() : null;
        var data = disk?.Path ?? folder!.Path;
        using var f = Start(data);
        if (disk is not null && readOnly)
        {
            disk.SetReadOnly(true);
        }
        else if (disk is not null)
        {
            disk.Fill();
        }
        else
        {
            foreach (var store in Stores)
            {
                Directory.CreateDirectory(Path.Combine(data, store + "_tmp"));
            }
        }

        PlayUntilSavingResumes(f, data, GameSave, makeRoom: () =>
        {
            if (disk is not null && readOnly)
            {
                disk.SetReadOnly(false);
                return;
            }
            if (disk is not null)
            {
                disk.MakeRoom();
                return;
            }
            foreach (var store in Stores)
            {
                Directory.Delete(Path.Combine(data, store + "_tmp"));
            }
        });
    }

    [Theory]
    [InlineData(GameSave)]
    [InlineData(PreferenceManager.PrefsIdentifier)]
    public void WithADirectoryWhereAStoresFileShouldBeAPackOpensItsBoardAndPlayGoesOn(string store)
    {
        using var folder = new TempFolder();
        var directory = Path.Combine(folder.Path, store);
        Directory.CreateDirectory(Path.Combine(directory, "inside"));
        using var f = Start(folder.Path);

        PlayUntilSavingResumes(f, folder.Path, store, makeRoom: () => Directory.Delete(directory, recursive: true));
    }

    private static SceneFixture Start(string data)
    {
        var f = new SceneFixture(dataFolder: data, beforeFirstFrame: scene =>
            scene.Managers.GetComponent<GridGeneratorWrapper>()!.RunOnSameThread = true);
        f.Game.Host.Window.Resize(540, 960);
        f.StartToMainScreen();
        return f;
    }

    /// <summary>
    /// Opens the first pack, places a word by the keyboard and takes a hint while the store cannot be saved;
    /// checks that nothing was thrown, that every store reported its failure at most once and the failing one
    /// exactly once; then makes room and checks that the next letter saves the whole game, that the pack
    /// opened again resumes it, and that the failing store has its file.
    /// </summary>
    private static void PlayUntilSavingResumes(SceneFixture f, string data, string failingStore, Action makeRoom)
    {
        var screen = f.Scene.Ui.Game;
        var displayed = 0;
        screen.PuzzleDisplayed += () => displayed++;

        f.PressByKeyboard("Easy");
        f.Game.StepUntilDone(() => displayed == 1);

        var grid = f.Scene.Ui.Board.Grid;
        var puzzle = screen.Puzzle!;
        Assert.True(grid.InputEnabled);
        Assert.All(LetterCells(puzzle), cell => Assert.True(grid.PuzzleToKilnCell(cell)!.SceneObject.ActiveInHierarchy));
        f.PressKey(Key.Right);
        var slot = grid.SelectedWord!;
        foreach (var cell in slot.Cells.Where(c => c.IsEditable))
        {
            f.Game.Host.WindowInput.Type(puzzle.GetSolutionLetterAtCell(cell.X, cell.Y).ToString());
            f.Game.Step();
        }
        Assert.Equal(slot.SolutionLetters, slot.DisplayedLetters);
        var hints = AppPurchaseManager.Instance!.HintsLeft;
        screen.GUIEvent_RevealHint();
        f.Game.Step(3);
        Assert.Equal(hints - 1, AppPurchaseManager.Instance.HintsLeft);

        var reports = Reports(f);
        Assert.All(f.Game.Exceptions, e => Assert.IsType<CrashReporter.NonFatalException>(e));
        Assert.Single(reports, r => r.Contains(Path.DirectorySeparatorChar + failingStore, StringComparison.Ordinal));
        Assert.All(Stores, store => Assert.True(reports.Count(r => r.Contains(Path.DirectorySeparatorChar + store, StringComparison.Ordinal)) <= 1,
            $"{store} reported more than once: {string.Join(" | ", reports)}"));

        makeRoom();
        var shown = Shown(puzzle);
        f.Game.Host.WindowInput.PressKey(Key.Backspace);
        f.Game.Step();
        f.Game.Host.WindowInput.ReleaseKey(Key.Backspace);
        f.Game.Step();
        Assert.NotEqual(shown, Shown(puzzle));

        var saved = LevelLoader.Instance!.LoadSavedPuzzle("en", "level_1", -1);
        Assert.Equal(Shown(puzzle), Shown(saved!.Puzzle!));
        Assert.True(File.Exists(Path.Combine(data, GameSave)));
        if (failingStore == GameSave)
        {
            Assert.Contains(f.Game.Console, e => e.Message.Contains($"\"{GameSave}\" is saved again", StringComparison.Ordinal));
        }

        f.PressKey(Key.Escape);
        f.WaitFor(f.Screens.Main);
        f.PressByKeyboard("Easy");
        f.Game.StepUntilDone(() => displayed == 2);
        Assert.Equal(Shown(puzzle), Shown(screen.Puzzle!));
        Assert.True(File.Exists(Path.Combine(data, failingStore)));
        Assert.All(f.Game.Exceptions, e => Assert.IsType<CrashReporter.NonFatalException>(e));
    }

    /// <summary>Every report's text with its cause's, which names the file that could not be written.</summary>
    private static List<string> Reports(SceneFixture f) =>
        [.. f.Game.Exceptions.OfType<CrashReporter.NonFatalException>().Select(e => e.Message + " " + e.InnerException?.Message)];

    private static IEnumerable<BVCell> LetterCells(BVPuzzle puzzle) =>
        Enumerable.Range(0, puzzle.Width * puzzle.Height).Select(i => puzzle.GetCell(i % puzzle.Width, i / puzzle.Width)).Where(c => !c.IsBlock);

    private static string Shown(BVPuzzle puzzle) => string.Concat(LetterCells(puzzle).Select(c => c.DisplayedLetterIndex + ","));
}
