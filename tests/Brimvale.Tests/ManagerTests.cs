/*
 * Tests the hint balance and the player's preferences, above all what survives a restart. A
 * restart is played by disposing one GameHost and opening another on the same TempFolder, so the
 * first must be closed before the second starts. Stored input is put in place before the manager
 * under test is added.
 */
using Brimvale.Data;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Tests;

public sealed class HintBalanceTests
{
    [Fact]
    public void AFreshInstallStartsWithTheInitialHintsOnceAndDebitsNeedEnoughHints()
    {
        using var data = new TempFolder();
        using (var host = new GameHost(data.Path))
        {
            var balance = NewBalance(initialHints: 3);
            Assert.Same(balance, AppPurchaseManager.Instance);
            host.Step();
            Assert.Equal(3, balance.HintsLeft);
            Assert.True(balance.DebitHints(3));
            Assert.False(balance.DebitHints(1));
            Assert.Equal(0, balance.HintsLeft);
            // Leaves 2 hints behind, a number that differs from the initial 3, so the next host
            // shows whether the initial grant was repeated.
            balance.CreditHints(2);
        }
        using (var restarted = new GameHost(data.Path))
        {
            var balance = NewBalance(initialHints: 3);
            var changes = new List<string>();
            // Subscribed before the step, so the empty list below shows that neither starting up
            // nor a credit of zero raises the event.
            balance.BalanceChanged += changes.Add;
            restarted.Step();
            Assert.Equal(2, balance.HintsLeft);
            balance.CreditHints(0);
            Assert.Empty(changes);
            balance.CreditHints(1);
            Assert.Equal([AppPurchaseManager.BalanceHints], changes);
        }
    }

    private static AppPurchaseManager NewBalance(int initialHints)
    {
        var sceneObject = new Kiln.SceneObject("balance");
        // The object stays inactive until initialHints is set, so that code run on activation sees
        // the test's value rather than the default.
        sceneObject.SetActive(false);
        var balance = sceneObject.AddComponent<AppPurchaseManager>();
        balance.initialHints = initialHints;
        sceneObject.SetActive(true);
        return balance;
    }
}

public sealed class PreferenceTests
{
    [Fact]
    public void ANewInstallHasSoundTimerAndVibrationOnAndNoLanguage()
    {
        using var host = new GameHost();
        var prefs = host.Add<PreferenceManager>();

        Assert.Equal((true, true, true, 0, ""), (prefs.EnableSounds.Value, prefs.ShowTimer.Value, prefs.VibrateOnError.Value,
            prefs.FontIndex.Value, prefs.LanguageCode.Value));
        Assert.Null(prefs.GetLastLoadedPuzzleRef());
    }

    /// <summary>
    /// Null rows mean that no reference is returned at all. They cover no separator, two
    /// separators, an empty language and a language part containing path characters.
    /// </summary>
    [Theory]
    [InlineData("fr@level_2", "fr", "level_2")]
    [InlineData("pt-BR@daily_lv1", "pt-BR", "daily_lv1")]
    [InlineData("frlevel_2", null, null)]
    [InlineData("fr@level@2", null, null)]
    [InlineData("@level_2", null, null)]
    [InlineData("../x@level_2", null, null)]
    public void TheLastLoadedPuzzleIsExactlyTwoValidPartsAroundOneAt(string stored, string? language, string? sku)
    {
        using var host = new GameHost();
        // Written through a separate TavikPrefs under the manager's identifier, which allows
        // values that SetLastLoadedPuzzleRef would refuse.
        new TavikPrefs(PreferenceManager.PrefsIdentifier).Set("last_loaded_puzzle", stored);
        var prefs = host.Add<PreferenceManager>();

        var found = prefs.GetLastLoadedPuzzleRef();

        Assert.Equal((language, sku), (found?.Language, found?.LevelSku));
    }

    [Fact]
    public void SettingsAndTheLastPuzzleSurviveARestart()
    {
        using var data = new TempFolder();
        using (var host = new GameHost(data.Path))
        {
            var prefs = host.Add<PreferenceManager>();
            prefs.SetLastLoadedPuzzleRef("fr", "level_2");
            prefs.EnableSounds.Value = false;
            prefs.LanguageCode.Value = "de";
            // A language containing the separator would make the stored text ambiguous. The
            // refused call must also leave the earlier reference in place, as the check after the
            // restart shows.
            Assert.Throws<ArgumentException>(() => prefs.SetLastLoadedPuzzleRef("fr@x", "level_2"));
        }
        using var restarted = new GameHost(data.Path);
        var again = restarted.Add<PreferenceManager>();
        Assert.Equal(new PreferenceManager.PuzzleRef("fr", "level_2"), again.GetLastLoadedPuzzleRef());
        Assert.Equal((false, "de"), (again.EnableSounds.Value, again.LanguageCode.Value));
    }

    [Fact]
    public void ADamagedPreferenceFileIsReportedKeptAsideAndTheSettingsStartFromTheirDefaults()
    {
        using var data = new TempFolder();
        // The damaged file must exist before the host and manager start, since loading it is what
        // is tested.
        File.WriteAllBytes(Path.Combine(data.Path, "prefs"), [0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x05, 0x00, 0x00, 0x00, 0x01]);
        using var host = new GameHost(data.Path);

        var prefs = host.Add<PreferenceManager>();

        Assert.True(prefs.EnableSounds.Value);
        Assert.Contains(host.Exceptions, e => e is CrashReporter.NonFatalException);
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.corrupt")));
        prefs.ShowTimer.Value = false;
        // The fallback passed here is true, so false can only come from a value stored after the
        // damaged file was set aside.
        Assert.False(new TavikPrefs(PreferenceManager.PrefsIdentifier).Get("show_timer", true));
    }
}
