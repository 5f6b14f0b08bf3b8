/*
 * Starts the built main scene and checks the language it picks and the frame rate it asks for.
 * Both classes give a test its own temporary folder, open a GameHost on it, build the scene and
 * step frames before asserting. The folder outlives the hosts, which is how a stored preference
 * reaches a second start.
 */
using System.Globalization;
using Brimvale.Data;
using CorvaneLib.Utils;
using Kiln;
using Platform;

namespace Brimvale.Tests;

public sealed class BrimvaleSceneTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("de-CH", "", "de")]
    [InlineData("ja-JP", "", "en")]
    [InlineData("de-CH", "it", "it")]
    public void TheSceneStartsWithoutErrorsInTheChosenLanguage(string machineCulture, string stored, string expected)
    {
        if (stored.Length > 0)
        {
            // Closed at the end of this block, so one host stores the preference and the next
            // reads it from the same folder.
            using var first = new GameHost(_data.Path);
            BrimvaleScene.Build(first.Engine);
            PreferenceManager.Instance!.LanguageCode.Value = stored;
            first.Step();
        }

        using var game = new GameHost(_data.Path);
        AndroidDevice.For(game.Engine).Culture = CultureInfo.GetCultureInfo(machineCulture);
        var scene = BrimvaleScene.Build(game.Engine);
        game.Step(10);

        Assert.Empty(game.Exceptions);
        Assert.Same(scene.App, BVApp.current);
        Assert.Equal(expected, scene.App.CurrentCompatibleLanguageCode);
        Assert.NotNull(LevelLoader.Instance);
        Assert.NotNull(AppProgressManager.Instance);
    }
}

public sealed class SceneFrameRateTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void APlayingTweenRunsTheSceneAtTheActiveRateAndAStillSceneIdles()
    {
        using var game = new GameHost(_data.Path);
        BrimvaleScene.Build(game.Engine);
        // The scene's own tweens must be over and the rate down at 30 first; otherwise the 60
        // below could be theirs and not the new tween's.
        game.Host.StepUntil(() => game.Engine.Tweens.PlayingCount == 0 && game.Engine.Time.TargetFrameRate == 30, maxFrames: 2000);

        var value = 0f;
        Kiln.Tweening.Tweens.To(() => value, v => value = v, 1f, 2f);
        game.Step(2);
        Assert.Equal(60, game.Engine.Time.TargetFrameRate);
    }
}
