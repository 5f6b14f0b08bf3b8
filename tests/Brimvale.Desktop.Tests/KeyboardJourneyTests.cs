/*
 * Takes one game process through six languages in turn: switch language in the settings, open a
 * pack, solve its puzzle by keys, return to the main screen. Player handles the screens and
 * KeyboardPlayer the board, both driving the same GameProcess and reading its report. Each round
 * must end on the main screen, where the next begins. Captions and main-screen shots gather in
 * lists that are compared after the last round.
 */
namespace Brimvale.Desktop.Tests;

/// <summary>The game by keyboard alone in its window: Tab and Enter through the screens and dialogs, Escape back, the board by arrows and letters.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class KeyboardJourneyTests(GameDisplay display) : IDisposable
{
    /// <summary>The six languages as the language list names them, English (the first run's language here) first.</summary>
    private static readonly string[] s_languages = ["English", "Français", "Deutsch", "Italiano", "Español", "Português (Brasil)"];

    private readonly JourneyFolder _journey = new(display);

    /// <summary>
    /// Runs after the test's using has disposed the game, which writes its transcript into this
    /// folder, so the transcript is there when the folder is kept.
    /// </summary>
    public void Dispose() => _journey.Dispose();

    [JourneyFact]
    public void EveryLanguageShowsOnTheMainScreenTheGameAndTheGameOverDialogAndEachPuzzleIsSolvedByKeysAlone()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        var keys = new KeyboardPlayer(game);
        player.ReachMainScreen(byKeyboard: true);
        var mainCaptions = new List<string>();
        var continueCaptions = new List<string>();
        var mainShots = new List<PngImage>();
        foreach (var language in s_languages)
        {
            if (language != s_languages[0])
            {
                ChooseLanguage(player, language);
            }
            var main = player.WaitForScreen("ScreenMain");
            // Captions change with the language, so the pack is picked by position: the topmost
            // button below y = 60. With buttons at y 30, 140 and 220 it is the one at 140.
            var firstPack = main.Buttons.Where(b => b.Value.Y > 60).MinBy(b => b.Value.Y).Key;
            mainCaptions.Add(string.Join("|", main.Buttons.Keys));
            mainShots.Add(game.ShotUntil(shot => Pixels.Colours(shot) > 8, "the main screen"));
            if (language == s_languages[0] && Environment.GetEnvironmentVariable("BRIMVALE_README_SHOTS") is { Length: > 0 } folder)
            {
                game.Shot(Path.GetFullPath(Path.Combine(folder, "main.png")));
            }

            var layout = player.OpenPack(firstPack, byKeyboard: true);
            var before = game.Shot();
            keys.SolveAll(layout);
            var over = player.WaitForScreen("DialogGameOver");
            continueCaptions.Add(string.Join("|", over.Buttons.Keys));
            var shot = game.Shot();
            // More than a twentieth of the pixels must differ from the unsolved board: 46,080 in a
            // 1280 by 720 shot.
            Assert.True(Pixels.Changed(before, shot) > shot.Width * shot.Height / 20, $"the game-over dialog shows in {language}");

            // Back to the main screen by the back key alone.
            for (var escapes = 0; escapes < 4 && game.Report.Look(r => r.Screen?.Name) != "ScreenMain"; escapes++)
            {
                // Read before the key is sent, so the wait ends only on a newly reported screen
                // and one Escape is not counted twice.
                var generation = game.Report.Look(r => r.Screen!.Generation);
                player.GoBack();
                game.WaitUntil(r => r.Screen!.Generation > generation, "a screen after Escape");
            }
            player.WaitForScreen("ScreenMain");
        }

        // A language that left the captions unchanged would repeat an earlier entry, giving five
        // distinct ones instead of six.
        Assert.Equal(s_languages.Length, mainCaptions.Distinct().Count());
        Assert.Equal(s_languages.Length, continueCaptions.Distinct().Count());
        for (var i = 1; i < mainShots.Count; i++)
        {
            Assert.True(Pixels.Changed(mainShots[i - 1], mainShots[i]) > 200, $"the main screen reads differently in {s_languages[i]}");
        }
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>Settings (the top bar's menu), its language button, the language, then back to the main screen.</summary>
    private static void ChooseLanguage(Player player, string language)
    {
        var game = player.Game;
        player.Press("ButtonSettings");
        var settings = player.WaitForScreen("DialogSettings");
        // The language button is captioned with the current language's own name, so it is found
        // without knowing which one is set.
        var current = settings.Buttons.Keys.First(caption => s_languages.Contains(caption));
        player.Press(current);
        player.WaitForScreen("DialogChooseLanguage");
        player.Press(language);
        var back = player.WaitForScreen("DialogSettings");
        Assert.Contains(language, back.Buttons.Keys);
        var generation = back.Generation;
        player.GoBack();
        player.WaitForScreen("ScreenMain", generation);
    }
}
