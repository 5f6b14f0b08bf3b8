using System.Globalization;

namespace Brimvale.Desktop.Tests;

/// <summary>A full-screen ad as the game reported it: its kind and its close button in window pixels (top-left, size).</summary>
public sealed record ShownAd(string Kind, int X, int Y, int Width, int Height)
{
    public (int X, int Y) Close => (X + Width / 2, Y + Height / 2);
}

/// <summary>
/// What the game reported of its ads (the program's AdReporter lines: "ad-loaded", "ad-shown", "ad-earned",
/// "ad-closed", "hints"), read off the whole transcript so a line printed before a wait began still counts.
/// </summary>
public sealed class AdWatcher(GameProcess game)
{
    public const string Interstitial = "Interstitial";
    public const string RewardedVideo = "RewardedVideo";
    public const string InterstitialPlacement = "INTERSTITIAL_BEFORE_NEW_GAME";
    public const string RewardedPlacement = "REWARDED_FREE_HINT";

    /// <summary>The backdrop colour the simulated inventory draws under a full-screen ad.</summary>
    private static readonly (byte R, byte G, byte B) s_backdrop = (31, 36, 51);

    private int Count(string line) => game.Transcript.Count(l => l == line);

    private List<string> Lines(string prefix) => [.. game.Transcript.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))];

    /// <summary>The hint balance last reported.</summary>
    public int Hints => Lines("hints ").Select(l => int.Parse(l[6..], CultureInfo.InvariantCulture)).LastOrDefault(-1);

    public int Shown(string kind) => Lines("ad-shown " + kind + " ").Count;

    public int Earned(string kind) => Count("ad-earned " + kind);

    /// <summary>Waits until the placement has an ad loaded that was not shown yet.</summary>
    public void WaitLoaded(string placement)
    {
        var kind = placement == InterstitialPlacement ? Interstitial : RewardedVideo;
        game.WaitUntil(_ => Count("ad-loaded " + placement) > Shown(kind), placement + " loaded");
    }

    /// <summary>Waits for the next full-screen ad of that kind to be drawn (after the ones shown before the call).</summary>
    public ShownAd WaitShown(string kind, int before)
    {
        var line = game.WaitFor(_ => Lines("ad-shown " + kind + " ").ElementAtOrDefault(before), "a " + kind + " on screen");
        var p = line.Split(' ');
        return new ShownAd(kind, Int(p[2]), Int(p[3]), Int(p[4]), Int(p[5]));
    }

    public void WaitClosed(string kind, int count) => game.WaitUntil(_ => Count("ad-closed " + kind) >= count, "the " + kind + " closed");

    public void WaitEarned(string kind, int count) => game.WaitUntil(_ => Earned(kind) >= count, "the " + kind + "'s reward earned");

    public void WaitHints(int hints) => game.WaitUntil(_ => Hints == hints, $"{hints} hints (now {Hints})");

    /// <summary>The puzzle timer and the game time (scaled seconds since start) at this frame.</summary>
    public (double Timer, double Game) Time()
    {
        var clock = Clock();
        return (clock.Timer, clock.Game);
    }

    /// <summary>The game's clocks at this frame: puzzle timer, game time, real time since start, frame count.</summary>
    private (double Timer, double Game, double Real, long Frame) Clock()
    {
        game.Send("time");
        var p = game.WaitForLine("time ").Split(' ');
        return (Double(p[1]), Double(p[2]), Double(p[3]), long.Parse(p[4], CultureInfo.InvariantCulture));
    }

    /// <summary>Lets at least three frames per round trip pass, counted by the game's own ping answers.</summary>
    public void WaitFrames(int roundTrips)
    {
        for (var i = 0; i < roundTrips; i++)
        {
            game.Sync();
        }
    }

    /// <summary>Waits, by the game's own clock, until that many real seconds and frames have passed in it.</summary>
    public void WaitRealTime(double seconds, int frames)
    {
        var start = Clock();
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        for (var now = start; now.Real - start.Real < seconds || now.Frame - start.Frame < frames; now = Clock())
        {
            Assert.True(DateTime.UtcNow < deadline, $"the game's clock never passed {seconds} s and {frames} frames");
            game.Sync();
        }
    }

    /// <summary>Waits, by the game's own frames, until the puzzle timer has passed the given seconds.</summary>
    public void WaitForTimer(double seconds)
    {
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        while (Time().Timer < seconds)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the puzzle timer never reached {seconds} s");
            WaitFrames(5);
        }
    }

    /// <summary>The ad covers the window with its backdrop and draws its light close button where it was reported.</summary>
    public static void AssertDrawn(PngImage shot, ShownAd ad)
    {
        var corners = new[] { (4, 4), (shot.Width - 5, shot.Height - 5), (4, shot.Height - 5), (shot.Width / 2, shot.Height - 5) };
        Assert.All(corners, c => Assert.True(Near(shot[c.Item1, c.Item2], s_backdrop), $"the ad's backdrop at {c}: {shot[c.Item1, c.Item2]}"));
        var light = 0;
        for (var y = ad.Y; y < ad.Y + ad.Height; y++)
        {
            for (var x = ad.X; x < ad.X + ad.Width; x++)
            {
                var p = shot[x, y];
                light += p.R > 180 && p.G > 180 && p.B > 180 ? 1 : 0;
            }
        }
        Assert.True(light > ad.Width * ad.Height / 3, $"the close button is drawn where reported ({light} light pixels)");
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24;

    private static double Double(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static int Int(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
