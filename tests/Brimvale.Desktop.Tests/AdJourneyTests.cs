namespace Brimvale.Desktop.Tests;

/// <summary>
/// The simulated ad inventory's full-screen ads in the real window: the interstitial before a new game (due at
/// once by the remote settings the game reads from its data folder, as the maker's server would send them) and
/// the rewarded video of the hint store, each seen on screen and closed by a click on its close button or by
/// Escape alone, with the game's time standing still while it shows.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class AdJourneyTests(GameDisplay display) : IDisposable
{
    /// <summary>The before-new-game interstitial with no delay and no puzzles to solve first.</summary>
    private const string InterstitialDueAtOnce = """
        { "ad_placements": { "INTERSTITIAL_BEFORE_NEW_GAME": { "interstitialSettings": {
            "maxPerSession": 10, "extraDelayFirstLaunch": 0, "timings": [0],
            "minLifetimePuzzlesSolved": [0], "minSessionPuzzlesSolved": [0] } } } }
        """;

    /// <summary>The game's cool-down between two hints, in seconds of the puzzle's time.</summary>
    private const double HintCoolDown = 10;

    private readonly JourneyFolder _journey = new(display);

    public void Dispose() => _journey.Dispose();

    private GameProcess Start()
    {
        _journey.Folder.WriteFile("data/remote_config.json", InterstitialDueAtOnce);
        return _journey.Start();
    }

    [JourneyFact]
    public void ByMouseTheInterstitialHoldsTheNewBoardAndARewardedVideoEarnsAFreeHintWhileGameTimeStandsStill()
    {
        using var game = Start();
        var player = new Player(game);
        var ads = new AdWatcher(game);
        player.ReachMainScreen();
        var main = player.WaitForScreen("ScreenMain");
        var mainShot = game.Shot();

        // The interstitial comes before the board and stays, game time frozen, until its close button is clicked.
        ads.WaitLoaded(AdWatcher.InterstitialPlacement);
        game.Click(main.Buttons["Easy"]);
        var interstitial = ads.WaitShown(AdWatcher.Interstitial, 0);
        var adShot = game.Shot();
        AdWatcher.AssertDrawn(adShot, interstitial);
        Assert.True(Pixels.Changed(mainShot, adShot) > adShot.Width * adShot.Height / 3, "the ad covers the main screen");
        var frozen = ads.Time();
        // Well past the 3 seconds of game time after which the ads manager stops waiting for the ad's close.
        ads.WaitRealTime(4, frames: 30);
        Assert.Equal(frozen, ads.Time());
        Assert.Null(game.Report.Look(r => r.Puzzle));
        game.Click(interstitial.Close);
        ads.WaitClosed(AdWatcher.Interstitial, 1);
        var layout = player.Layout;
        game.ShotUntil(shot => layout.Cells.Values.Where(c => !c.Editable).All(c => Pixels.HasLetter(shot, c.Pixel)), "the board after the ad");

        // The three hints of a new player, each after the cool-down of the one before; the timer runs again.
        var gameScreen = player.WaitForScreen("ScreenGame");
        for (var hints = ads.Hints; hints > 0; hints--)
        {
            var letters = game.Report.Look(r => r.Board.Count(char.IsUpper));
            game.Click(gameScreen.Buttons["?"]);
            ads.WaitHints(hints - 1);
            game.WaitUntil(r => r.Board.Count(char.IsUpper) > letters, "a hinted letter");
            ads.WaitForTimer(ads.Time().Timer + HintCoolDown + 0.5);
        }

        // With no hint left the hint button opens the store, whose video earns one while the game's time stands still.
        game.Click(gameScreen.Buttons["?"]);
        var store = player.WaitForScreen("DialogStore", gameScreen.Generation);
        ads.WaitLoaded(AdWatcher.RewardedPlacement);
        game.Click(store.Buttons["Watch video"]);
        var video = ads.WaitShown(AdWatcher.RewardedVideo, 0);
        AdWatcher.AssertDrawn(game.Shot(), video);
        var during = ads.Time();
        // The reward comes at the end of the video (real seconds); the game's time has not moved meanwhile.
        ads.WaitEarned(AdWatcher.RewardedVideo, 1);
        ads.WaitFrames(10);
        Assert.Equal(during, ads.Time());
        game.Click(video.Close);
        ads.WaitClosed(AdWatcher.RewardedVideo, 1);
        ads.WaitHints(1);
        var closed = ads.Time();
        ads.WaitFrames(10);
        var running = ads.Time();
        Assert.True(running.Timer > closed.Timer && running.Game > closed.Game, $"game time runs again after the close: {closed} then {running}");

        // The credited hint reveals a letter.
        Assert.Equal("DialogStore", game.Report.Look(r => r.Screen!.Name));
        game.Click(store.Buttons["Close"]);
        var back = player.WaitForScreen("ScreenGame", store.Generation);
        var before = game.Report.Look(r => r.Board.Count(char.IsUpper));
        game.Click(back.Buttons["?"]);
        ads.WaitHints(0);
        game.WaitUntil(r => r.Board.Count(char.IsUpper) > before, "the free hint's letter");
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    [JourneyFact]
    public void ByKeyboardAloneEscapeClosesTheInterstitialAndARewardedVideoClosedEarlyCreditsNothing()
    {
        using var game = Start();
        var player = new Player(game);
        var ads = new AdWatcher(game);
        player.ReachMainScreen(byKeyboard: true);
        player.WaitForScreen("ScreenMain");
        ads.WaitLoaded(AdWatcher.InterstitialPlacement);
        player.Press("Easy");
        ads.WaitShown(AdWatcher.Interstitial, 0);
        var frozen = ads.Time();
        ads.WaitRealTime(1, frames: 10);
        Assert.Equal(frozen, ads.Time());

        // Escape closes the ad and only the ad: the board comes, the game screen stays.
        var mainShown = game.Report.Look(r => r.ScreensSeen.Count(s => s == "screen ScreenMain"));
        player.GoBack();
        ads.WaitClosed(AdWatcher.Interstitial, 1);
        _ = player.Layout;
        var screen = player.WaitForScreen("ScreenGame");
        game.Sync();
        Assert.Equal(mainShown, game.Report.Look(r => r.ScreensSeen.Count(s => s == "screen ScreenMain")));

        player.Press("ButtonSettings");
        var settings = player.WaitForScreen("DialogSettings", screen.Generation);
        player.Press("Hints");
        var store = player.WaitForScreen("DialogStore", settings.Generation);
        var hints = ads.Hints;
        ads.WaitLoaded(AdWatcher.RewardedPlacement);
        player.Press("Watch video");
        ads.WaitShown(AdWatcher.RewardedVideo, 0);

        // Closed at once, well before its reward, the video credits nothing; the store stays until its own Escape.
        player.GoBack();
        ads.WaitClosed(AdWatcher.RewardedVideo, 1);
        // The next video is asked for once the closed one reported its outcome.
        ads.WaitLoaded(AdWatcher.RewardedPlacement);
        game.Sync();
        Assert.Equal(0, ads.Earned(AdWatcher.RewardedVideo));
        Assert.Equal(hints, ads.Hints);
        Assert.Equal(store.Generation, game.Report.Look(r => r.Screen!.Generation));
        player.GoBack();
        player.WaitForScreen("ScreenGame", store.Generation);
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }
}
