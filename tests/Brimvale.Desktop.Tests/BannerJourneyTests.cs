namespace Brimvale.Desktop.Tests;

/// <summary>
/// The bottom banner in the real window, in portrait (540x960, 900x1200) and landscape (1280x720, 1600x900):
/// while it shows, the main screen's controls, the board's cells, its word list and the top bar's controls all
/// stand above it (from the rectangles the game reports around them and the banner's own rectangle); while it
/// is off, the board takes the strip back. The remote settings the game reads from its data folder open the
/// banner's gate at every width, or close it at every size. BRIMVALE_JOURNEY_KEEP=DIR keeps a screenshot of
/// each screen at each size.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class BannerJourneyTests(GameDisplay display) : IDisposable
{
    private const string BannerAtEveryWidth = """{ "ads_allow_banners_above_screen_width_dip": 0 }""";

    private const string NoBanner = """{ "ads_allow_banners_above_screen_width_dip": -1, "ads_allow_banners_above_screen_ratio": -1 }""";

    /// <summary>The simulated banner's colour (the inventory draws its strip in it).</summary>
    private static readonly (int R, int G, int B) s_bannerColour = (237, 230, 199);

    private static readonly (int Width, int Height)[] s_sizes = [(540, 960), (1280, 720), (1600, 900), (900, 1200)];

    private readonly JourneyFolder _journey = new(display);

    public void Dispose() => _journey.Dispose();

    private GameProcess Start(string remoteSettings)
    {
        _journey.Folder.WriteFile("data/remote_config.json", remoteSettings);
        return _journey.Start();
    }

    [JourneyFact]
    public void WhileTheBannerShowsNoControlCellOrWordOfTheListLiesUnderItInPortraitOrLandscape()
    {
        using var game = Start(BannerAtEveryWidth);
        var player = new Player(game);
        player.ReachMainScreen();
        var banner = game.WaitFor(r => r.Banner is { } b ? new Box<(int X, int Y, int Width, int Height)>(b) : null, "the banner").Value;

        var current = s_sizes[0];
        foreach (var size in s_sizes)
        {
            var main = ResizeOnMainScreen(game, player, ref current, size);
            banner = AssertBannerAtTheBottom(game, size);
            AssertAbove(main.ControlsExtent, banner, $"the main screen's controls at {size}");
            AssertBannerDrawn(game.Shot(ShotName("shown", size, "main")), banner);
        }

        var layout = player.OpenPack("Easy");
        foreach (var size in s_sizes)
        {
            layout = ResizeOnBoard(game, layout, ref current, size);
            banner = AssertBannerAtTheBottom(game, size);
            AssertAbove(layout.CellsExtent, banner, $"the board's cells at {size}");
            AssertAbove(layout.WordsExtent, banner, $"the word list at {size}");
            AssertAbove(player.WaitForScreen("ScreenGame").ControlsExtent, banner, $"the top bar's controls at {size}");
            var board = layout;
            game.ShotUntil(s => board.Cells.Values.Where(c => !c.Editable).All(c => Pixels.HasLetter(s, c.Pixel)), "the board's given letters");
            AssertBannerDrawn(game.Shot(ShotName("shown", size, "board")), banner);
        }
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    [JourneyFact]
    public void WithoutTheBannerTheBoardAndItsListTakeTheStripBack()
    {
        using var game = Start(NoBanner);
        var player = new Player(game);
        player.ReachMainScreen();
        var current = s_sizes[0];
        foreach (var size in s_sizes)
        {
            ResizeOnMainScreen(game, player, ref current, size);
            game.Shot(ShotName("hidden", size, "main"));
        }

        var layout = player.OpenPack("Easy");
        foreach (var size in s_sizes)
        {
            layout = ResizeOnBoard(game, layout, ref current, size);
            Assert.Null(game.Report.Look(r => r.Banner));
            // The banner's strip would be 50 DIPs: the board's last row or the word list now reaches into it.
            var lowest = Math.Max(GridBottom(layout), layout.WordsExtent!.Value.Bottom);
            Assert.True(lowest > size.Height - 50, $"at {size} the board and its list end at {lowest}, above the free strip");
            var board = layout;
            game.ShotUntil(s => board.Cells.Values.Where(c => !c.Editable).All(c => Pixels.HasLetter(s, c.Pixel)), "the board's given letters");
            game.Shot(ShotName("hidden", size, "board"));
        }
        Assert.Null(game.Report.Look(r => r.Banner));
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>
    /// Where the grid's last row ends, in window pixels from the top: the lowest letter cell's bottom edge, lowered
    /// by the rows of blocks under it (every puzzle has 12 rows).
    /// </summary>
    private static double GridBottom(BoardLayout layout)
    {
        const int rows = 12;
        var cells = layout.Cells.Values.ToList();
        var lowest = cells.MaxBy(c => c.Y)!;
        var highest = cells.MinBy(c => c.Y)!;
        var pitch = (double)(lowest.Pixel.Y - highest.Pixel.Y) / (lowest.Y - highest.Y);
        return layout.CellsExtent!.Value.Bottom + (rows - 1 - lowest.Y) * pitch;
    }

    private static string ShotName(string banner, (int Width, int Height) size, string what) => $"banner-{banner}-{size.Width}x{size.Height}-{what}.png";

    /// <summary>Resizes the window on the main screen (when it is not that size yet) and waits for its controls laid out anew.</summary>
    private static ShownScreen ResizeOnMainScreen(GameProcess game, Player player, ref (int Width, int Height) current, (int Width, int Height) size)
    {
        var before = player.WaitForScreen("ScreenMain");
        if (current == size)
        {
            return before;
        }
        current = size;
        game.Resize(size.Width, size.Height);
        return player.WaitForScreen("ScreenMain", before.Generation);
    }

    /// <summary>Resizes the window on the board and waits for the board laid out anew.</summary>
    private static BoardLayout ResizeOnBoard(GameProcess game, BoardLayout layout, ref (int Width, int Height) current, (int Width, int Height) size)
    {
        if (current == size)
        {
            return layout;
        }
        current = size;
        game.Resize(size.Width, size.Height);
        var after = game.WaitFor(r => r.Layout is { } l && l.Generation > layout.Generation ? l : null, $"the board laid out at {size}");
        // The top bar's controls are reported again too, a few frames after the board.
        game.Sync();
        return after;
    }

    /// <summary>The banner's rectangle once it is drawn on the window's bottom edge, centred, at this size.</summary>
    private static (int X, int Y, int Width, int Height) AssertBannerAtTheBottom(GameProcess game, (int Width, int Height) size)
    {
        var banner = game.WaitFor(r => r.Banner is { } b && b.Y + b.Height == size.Height && Math.Abs(2 * b.X + b.Width - size.Width) <= 1
            ? new Box<(int X, int Y, int Width, int Height)>(b) : null, $"the banner at the bottom of {size}").Value;
        Assert.InRange(banner.Height, 50, 90);
        return banner;
    }

    private static void AssertAbove(Extent? extent, (int X, int Y, int Width, int Height) banner, string what)
    {
        Assert.True(extent is not null, $"{what}: nothing reported");
        Assert.True(extent.Value.Bottom <= banner.Y, $"{what} reach down to {extent.Value.Bottom}, under the banner's top edge at {banner.Y}");
    }

    /// <summary>The banner's colour beside its label, at the left end of its strip.</summary>
    private static void AssertBannerDrawn(PngImage shot, (int X, int Y, int Width, int Height) banner)
    {
        var p = shot[banner.X + 4, banner.Y + banner.Height / 2];
        Assert.True(Math.Abs(p.R - s_bannerColour.R) + Math.Abs(p.G - s_bannerColour.G) + Math.Abs(p.B - s_bannerColour.B) < 30,
            $"the banner is drawn at {banner} (found {p})");
    }

    /// <summary>A value type handed through the report's waits, which wait for a reference.</summary>
    private sealed record Box<T>(T Value);
}
