/*
 * Checks the bridge between game code and the Android device, together with screen measures and
 * the log file, against a simulated device that records what it is asked to do. The static helpers
 * under test take no host, so a test first creates one, which becomes the engine they act on, and
 * then reads the effect from its device, log or data folder. Work meant for the main thread, such
 * as opening a dialog or running its callbacks, happens only in a later step, and several asserts
 * before a step pin that delay down. Hosts and temporary folders are disposed with the test that
 * made them.
 */
using CorvaneLib.Native;
using CorvaneLib.Utils;
using Kiln;
using Platform;

namespace CorvaneLib.Tests;

/// <summary>
/// Covers the static helpers and the preferences file. Failures in the file are expected to be
/// reported as exceptions on the host while the caller still gets a usable value.
/// </summary>
public sealed class NativeBridgeTests
{
    [Theory]
    [InlineData("fr-FR", "fr", "FR")]
    [InlineData("pt-BR", "pt", "BR")]
    [InlineData("de", "de", null)]
    public void LanguageAndCountryComeFromTheDeviceCulture(string culture, string language, string? country)
    {
        using var host = new TestHost();
        host.Device.Culture = new System.Globalization.CultureInfo(culture);

        // A culture without a region, such as "de", gives null for the country rather than an
        // empty string.
        Assert.Equal((language, country), (NativeUtils.DeviceLanguageCode, NativeUtils.DeviceCountryCode));
    }

    [Fact]
    public void TheDialogClassIsObtainedFromThePluginAndMissingWithoutIt()
    {
        using var host = new TestHost();
        var plugin = AndroidPlugin.For(host.Engine);

        Assert.Equal(AndroidPlugin.DialogUtilsClass, NativeUtils.androidDialogUtils.Name);
        // Fetching the class alone must not call into the plugin.
        Assert.Empty(plugin.Calls);
        // The class was fetched successfully just before, so the exception below also shows that
        // the property looks it up again on each access instead of keeping the first result.
        plugin.Installed = false;
        Assert.Contains("ClassNotFoundException", Assert.Throws<AndroidJavaException>(() => NativeUtils.androidDialogUtils).Message);
    }

    [Fact]
    public void SharingPicksTheFormByTheImagePath()
    {
        using var host = new TestHost();
        host.Device.ShareSheet.UseDesktopClipboard = false;

        // An empty image path means text only: it is recorded as null, with no MIME type either.
        NativeUtils.Share("t", "text", "");
        NativeUtils.Share("t", "text", "/tmp/a.png", "image/png");

        Assert.Equal([new SharedContent("t", "text", null, null), new SharedContent("t", "text", "/tmp/a.png", "image/png")],
            host.Device.ShareSheet.Shared);
    }

    [Fact]
    public void VibrationPatternsAndMediaScansAreRecorded()
    {
        using var host = new TestHost();
        using var folder = new TempFolder();
        var existing = folder.WriteFile("shot.png", "x");

        NativeUtils.Vibrate([0, 40, 60, 40], null, -1);
        AndroidIOUtils.RefreshFileMTP(existing);
        // A path without a file is skipped silently, so only the existing one reaches the scanner.
        AndroidIOUtils.RefreshFileMTP(folder.Combine("missing.png"));

        var vibration = Assert.Single(host.Device.Vibrator.History);
        Assert.Equal([0L, 40, 60, 40], vibration.Timings);
        Assert.Equal(-1, vibration.RepeatIndex);
        Assert.Equal([existing], host.Device.MediaScanner.Scanned);
    }

    [Fact]
    public void TheDeviceNumberIsFixedPerDeviceAcrossRuns()
    {
        using var data = new TempFolder();
        float first;
        string id;
        // Two hosts one after the other on the same data folder stand for two runs on one device.
        // The first is disposed before the second starts, so what they share can only come from
        // the folder or the machine.
        using (var run = new HeadlessHost(new HeadlessHostOptions { DataFolder = data.Path }))
        {
            id = DeviceUtils.UniqueDeviceId;
            first = DeviceUtils.NormalizedUniqueDeviceId;
            Assert.Equal(first, DeviceUtils.NormalizedUniqueDeviceId);
        }
        using (new HeadlessHost(new HeadlessHostOptions { DataFolder = data.Path }))
        {
            Assert.Equal(id, DeviceUtils.UniqueDeviceId);
            Assert.Equal(first, DeviceUtils.NormalizedUniqueDeviceId);
        }
        // The upper bound is the largest float below 1, so the range is 0 up to but not including
        // 1.
        Assert.InRange(first, 0f, 0.99999994f);
        // The number is the first draw of a generator seeded with the id's stable hash. A change
        // to the hash, the generator or the narrowing to float would give existing devices another
        // number.
        Assert.Equal((float)new CVRandom(id.GetStableHashCode()).NextDouble(), first);
    }

    [Fact]
    public void NativePreferencesReadTheDeviceFileAndSurviveDamage()
    {
        using var host = new TestHost();
        var prefs = host.Device.Preferences;
        prefs.SetString("IABTCF_TCString", "COabc");
        prefs.SetInt("IABTCF_gdprApplies", 1);

        Assert.Equal("COabc", NativePreferences.Default.GetString("IABTCF_TCString"));
        Assert.Equal(1, NativePreferences.Default.GetInt("IABTCF_gdprApplies", -1));
        // A value of another type counts as missing: asking for a stored string as an integer
        // returns the caller's default and does not throw.
        Assert.Equal(-1, NativePreferences.Default.GetInt("IABTCF_TCString", -1));
        Assert.Null(NativePreferences.Default.GetString("missing"));

        // The first host is still alive here, yet NativePreferences.Default now answers for the
        // one created last.
        using var damaged = new TestHost();
        Directory.CreateDirectory(damaged.Engine.DataFolder.Path);
        var path = damaged.Engine.DataFolder.Combine("native_prefs.json");
        // Written before the new host's preferences are first read, so that this read is the one
        // that meets the damage.
        File.WriteAllText(path, "{ not json");
        Assert.Null(NativePreferences.Default.GetString("IABTCF_TCString"));
        Assert.Contains(damaged.Device.SystemLog.Lines, line => line.Priority == LogPriority.Error);
        // Reported like the game's own stores, and kept aside so the next write does not replace it.
        Assert.Contains("native_prefs.json is damaged", Assert.Single(damaged.Exceptions).Message, StringComparison.Ordinal);
        Assert.Equal("{ not json", File.ReadAllText(path + NativePreferencesFile.DamagedFileSuffix));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void ADirectoryInPlaceOfTheNativePreferencesIsReported()
    {
        using var host = new TestHost();
        // Creates the data folder along the way, as the parent of this directory.
        Directory.CreateDirectory(host.Engine.DataFolder.Combine("native_prefs.json"));

        // The caller gets its default; the problem surfaces only as an exception reported on the
        // host.
        Assert.Equal(-1, host.Device.Preferences.GetInt("IABTCF_gdprApplies", -1));

        Assert.Contains("is a directory", Assert.Single(host.Exceptions).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NativePreferencesThatCannotBeWrittenKeepTheirValuesReportOnceAndAreWrittenWhenTheyCan()
    {
        using var host = new TestHost();
        var path = host.Engine.DataFolder.Combine("native_prefs.json");
        // The file is written through a temporary file of that name: a directory there makes every write fail.
        var blocked = Path.Combine(host.Engine.DataFolder.EnsureExists(), ".native_prefs.json." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(blocked);
        var prefs = host.Device.Preferences;

        prefs.SetInt("IABTCF_gdprApplies", 1);
        prefs.SetString("IABTCF_PurposeConsents", "11");

        // Both values are served from memory although neither write reached the disk.
        Assert.Equal((1, "11"), (prefs.GetInt("IABTCF_gdprApplies", -1), prefs.GetString("IABTCF_PurposeConsents", null)));
        Assert.Contains("could not be written", Assert.Single(host.Exceptions).Message, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        Directory.Delete(blocked);
        // Any later write saves the whole store, so the string set while the path was blocked
        // lands in the file too. The log counts the two failures, though only the first was
        // reported as an exception.
        prefs.SetInt("IABTCF_gdprApplies", 0);
        Assert.Contains("\"IABTCF_PurposeConsents\": \"11\"", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains(host.SystemLogTexts, text => text.Contains("written again, after 2 failed writes", StringComparison.Ordinal));
    }

    [Fact]
    public void PlatformHelpers()
    {
        // No host is needed, as these results do not depend on a running engine; the expected
        // values are the Google Play and Android ones.
        Assert.Equal("market://details?id=net.example.game", PlatformUtils.GetAppStoreURL("net.example.game", forAppReview: true));
        Assert.Equal("gp", new MultiStoreString { googlePlay = "gp", amazon = "am" }.currentPlatformValue);
        Assert.Equal("droid", new MultiOSString { android = "droid", iOS = "i" }.currentPlatformValue);
    }

    [Fact]
    public void PlatformObjectsOfOtherBuildsAreRemoved()
    {
        using var host = new TestHost();
        var debugOnly = new SceneObject("debug");
        var editorOnly = new SceneObject("editor");
        var holder = new SceneObject("holder");
        // Kept inactive until both lists are filled, so that the manager finds them complete when
        // it is enabled.
        holder.SetActive(false);
        var manager = holder.AddComponent<PlatformObjectsManager>();
        manager.isDebugBuild = false;
        manager.removedInReleaseBuild.Add(debugOnly);
        // Goes as well, because a test run does not count as the editor.
        manager.removedOutsideOfEditor.Add(editorOnly);

        holder.SetActive(true);
        host.Step();

        Assert.True(debugOnly.IsDestroyed && editorOnly.IsDestroyed);
    }
}

/// <summary>
/// Follows popups from the action list through the main-thread dispatcher to the simulated dialog
/// and back to the callbacks.
/// </summary>
public sealed class NativePopupTests
{
    /// <summary>
    /// The dispatcher is created after the host because it lives in that host's engine. Popups
    /// depend on it to open their dialog and to run callbacks on the main thread.
    /// </summary>
    private static TestHost MakeHost()
    {
        var host = new TestHost();
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        return host;
    }

    [Fact]
    public void PressingCancelReportsFalseOnTheMainThreadThenDismisses()
    {
        using var host = MakeHost();
        var results = new List<string>();
        var popup = new NativePopup("Quit?", "Your game is saved.");
        popup.AddAction(NativePopup.ActionType.Positive, "OK", () => results.Add("ok"));
        popup.AddAction(NativePopup.ActionType.Negative, "Cancel", () => results.Add("cancel on " + Environment.CurrentManagedThreadId));
        popup.DismissCallback = () => results.Add("dismissed");

        popup.Show();
        // Show only queues the dialog; it opens in the next step.
        Assert.Null(host.Device.Dialogs.Current);
        host.Step();
        var dialog = host.Device.Dialogs.Current!;
        // Buttons are ordered by kind, not by when they were added: the negative one comes first
        // although it was added second. Titles keep their case here.
        Assert.Equal([(DialogButton.Negative, "Cancel"), (DialogButton.Positive, "OK")], dialog.Buttons);
        Assert.True(host.Device.Dialogs.BlocksInput);

        // The click only queues the callbacks, hence the empty list before the step. The action
        // must then run before the dismissal, on the engine's main thread.
        host.Device.Dialogs.Click(DialogButton.Negative);
        Assert.Empty(results);
        host.Step();

        Assert.Equal(["cancel on " + host.Engine.MainThreadId, "dismissed"], results);
        Assert.False(host.Device.Dialogs.BlocksInput);
    }

    [Fact]
    public void ATapOnADrawnButtonPressesIt()
    {
        using var host = MakeHost();
        // Null stands for no answer yet, so a callback that never ran is told apart from a "No",
        // and the final assert fails for both.
        bool? confirmed = null;
        NativePopup.ShowConfirm("Restart", "Restart this puzzle?", "Yes", "No", value => confirmed = value);
        // One step opens the dialog and the next gives it a frame to draw in, which the recorded
        // text calls and button rectangles need.
        host.Step(2);
        var texts = host.Host.Renderer.Calls.OfType<TextCall>().Select(call => call.Text).ToList();
        // Subset checks that its second set lies within the first, so other drawn text is allowed.
        // Button titles are drawn in capitals, message text as given.
        Assert.Subset(texts.ToHashSet(), new HashSet<string> { "Restart", "Restart this puzzle?", "NO", "YES" });
        var rects = host.Device.Dialogs.ButtonRects.ToDictionary(button => button.Kind, button => button.Rect);
        Assert.True(rects[DialogButton.Negative].XMax <= rects[DialogButton.Positive].X, "the positive button sits right of the negative one");

        var (_, rect) = host.Device.Dialogs.ButtonRects.Single(button => button.Kind == DialogButton.Positive);
        host.Host.Input.PointerDown(rect.Center.X, rect.Center.Y);
        host.Host.Input.PointerUp(rect.Center.X, rect.Center.Y);
        // Leaves time for the tap to be handled and for the queued callback to run.
        host.Step(2);

        Assert.True(confirmed);
        Assert.Null(host.Device.Dialogs.Current);
        Assert.False(host.Host.Engine.Input.CapturedByOverlay, "the input is the game's again once the dialog has closed");
    }

    [Fact]
    public void AnOpenDialogCapturesTheInput()
    {
        using var host = MakeHost();
        NativePopup.ShowAlert("Saved", "Your game is saved.", "OK");
        host.Step(2);
        Assert.True(host.Host.Engine.Input.CapturedByOverlay);
    }

    [Fact]
    public void EscapeOrATapOutsideOnlyDismisses()
    {
        using var host = MakeHost();
        var results = new List<string>();
        // Two popups are shown up front, so that one is left for the tap after Escape has closed
        // the other.
        for (var i = 0; i < 2; i++)
        {
            var popup = new NativePopup(null, "Saved");
            popup.AddAction(NativePopup.ActionType.Positive, "OK", () => results.Add("ok"));
            popup.DismissCallback = () => results.Add("dismissed");
            popup.Show();
        }
        host.Step(2);

        host.Host.Input.TapKey(Key.Escape);
        host.Step(3);
        // A point near the screen corner lies outside the dialog. Like Escape, it must call only
        // DismissCallback and not the positive action.
        host.Host.Input.PointerDown(2, 2);
        host.Host.Input.PointerUp(2, 2);
        host.Step(3);

        Assert.Equal(["dismissed", "dismissed"], results);
        Assert.Null(host.Device.Dialogs.Current);
    }

    [Fact]
    public void ActionsAreCheckedWhenAdded()
    {
        using var host = MakeHost();
        var popup = new NativePopup("t", "m");

        // The '|' is removed because SerializeActions uses it as separator. The title becomes
        // "AB", so the next action is a duplicate and is dropped although its kind differs: titles
        // decide, not kinds.
        popup.AddAction(NativePopup.ActionType.Positive, "A|B", null);
        popup.AddAction(NativePopup.ActionType.Negative, "AB", null);
        popup.AddAction(NativePopup.ActionType.Undefined, null, null);
        Assert.Equal(["Character '|' in action title is reserved. It will be removed", "An action with title AB already exists, ignoring it"],
            host.Messages(LogType.Warning));
        // The null title is stored as an empty string.
        Assert.Equal(["AB", ""], popup.Actions.Select(action => action.Title));

        // This is the third action kept, which is the limit; ignored duplicates do not count
        // towards it. The next one throws.
        popup.AddAction(NativePopup.ActionType.Neutral, "C", null);
        Assert.Equal("Too many actions", Assert.Throws<InvalidOperationException>(() => popup.AddAction(NativePopup.ActionType.Negative, "D", null)).Message);
        // Show checks the count at once in the caller, not later on the main thread.
        Assert.Equal("At least one action is required", Assert.Throws<InvalidOperationException>(() => new NativePopup("t", "m").Show()).Message);
    }

    [Fact]
    public void AnUndefinedActionBecomesTheNeutralButtonAndLaterKindsReplaceEarlierOnes()
    {
        using var host = MakeHost();
        var popup = new NativePopup("t", "m");
        popup.AddAction(NativePopup.ActionType.Positive, "Yes", null);
        popup.AddAction(NativePopup.ActionType.Undefined, "Later", null);
        // The undefined action before it takes the neutral button, and a dialog has one button per
        // kind, so this one replaces it. All three actions are accepted by the popup.
        popup.AddAction(NativePopup.ActionType.Neutral, "Never", null);

        popup.Show();
        host.Step();

        Assert.Equal([(DialogButton.Neutral, "Never"), (DialogButton.Positive, "Yes")], host.Device.Dialogs.Current!.Buttons);
    }

    [Fact]
    public void SerializedActionsUseTheirSymbols()
    {
        var popup = new NativePopup(null, null);
        popup.AddAction(NativePopup.ActionType.Positive, "Yes", null);
        popup.AddAction(NativePopup.ActionType.Negative, "No", null);
        Assert.Equal("+Yes|-No", NativePopup.SerializeActions(popup.Actions));
        Assert.Equal("", NativePopup.SerializeActions([]));
    }

    [Fact]
    public void ToastsAreLoggedAndShownForAShortTime()
    {
        // A plain host is enough here: toasts do not go through the dispatcher.
        using var host = new TestHost();

        Assert.True(NativeUtils.NativeToast("Copied"));
        host.Step();
        Assert.Equal("Copied", host.Device.Toasts.Visible);
        Assert.Contains(host.Device.SystemLog.Lines, line => line is { Tag: "Toast", Text: "Copied" });

        // Goes 0.1 s past the display time, so the check does not hang on the exact last frame.
        host.Host.StepSeconds(ToastOverlay.ShortDuration + 0.1);
        Assert.Null(host.Device.Toasts.Visible);
    }
}

/// <summary>
/// Covers density, unit conversion and the detection of a changed screen size.
/// </summary>
public sealed class ScreenTests
{
    [Theory]
    [InlineData(0f, 0, 160f)]
    [InlineData(0f, 320, 320f)]
    [InlineData(480f, 0, 480f)]
    public void DensityFallsBackToThePluginThenTo160(float engineDpi, int pluginDpi, float expected)
    {
        using var host = new TestHost();
        // A density of 0 counts as unknown and passes the question on: engine, then plugin, then
        // 160. Both must be set before the first read, because the result is kept, as the change
        // to 999 shows. It is kept per host, or later cases would see an earlier one's value.
        host.Engine.Screen.Dpi = engineDpi;
        host.Device.DisplayDensityDpi = pluginDpi;

        Assert.Equal(expected, ScreenUtils.ScreenDpi);
        host.Engine.Screen.Dpi = 999;
        Assert.Equal(expected, ScreenUtils.ScreenDpi);
    }

    [Fact]
    public void ConversionsBetweenPixelsDipsAndWorldUnits()
    {
        using var host = new TestHost();
        // 480 dpi is three pixels per dip against the base of 160, so 10 dips are 30 pixels and
        // 1080 x 1920 pixels are 360 x 640 dips.
        host.Engine.Screen.Dpi = 480;
        host.Engine.Screen.SetSize(1080, 1920);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;

        Assert.Equal(30f, ScreenUtils.DipToPixels(10));
        Assert.Equal(new System.Numerics.Vector2(360, 640), ScreenUtils.ScreenSizeDip);
        // The orthographic size is half the visible height, so 10 units cover 1000 pixels and one
        // unit is 100 pixels. 100 dips are 300 pixels, thus 3 units, and the width is 1080 / 100 =
        // 10.8 units.
        host.Engine.Screen.SetSize(1080, 1000);
        Assert.Equal(1f, ScreenUtils.PixelToWorldUnits(camera, 100));
        Assert.Equal(100f, ScreenUtils.WorldUnitsToPixels(camera, 1));
        Assert.Equal(3f, ScreenUtils.DipToWorldUnits(camera, 100));
        Assert.Equal(new System.Numerics.Vector2(10.8f, 10), ScreenUtils.GetOrthographicCameraWorldSize(camera));
    }

    [Fact]
    public void ARotationRaisesSizeChangedOnceOnTheNextFrame()
    {
        using var host = new TestHost();
        var observer = new SceneObject("observer").AddComponent<ScreenSizeObserver>();
        var raised = 0;
        observer.SizeChanged += () => raised++;
        // Lets the observer take in the starting size, which must not count as a change.
        host.Step();
        Assert.Equal(0, raised);

        host.Engine.Screen.SetSize(host.Engine.Screen.Height, host.Engine.Screen.Width);
        Assert.Equal(0, raised);
        // Three steps rather than one, to show that the new size is reported once and not again on
        // each frame.
        host.Step(3);

        Assert.Equal(1, raised);
    }
}

/// <summary>
/// Covers the component that writes log messages to a file, both by an explicit save and by its
/// autosave loop.
/// </summary>
public sealed class LogSaverTests
{
    [Fact]
    public void TheSaverReplacesTheOldFileWarnsAndAppendsMessages()
    {
        using var host = new TestHost();
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var path = host.Engine.DataFolder.Combine("log.txt");
        Directory.CreateDirectory(host.Engine.DataFolder.Path);
        File.WriteAllText(path, "previous run\n");

        var saver = new SceneObject("saver").AddComponent<KilnLogSaver>();
        // The old content is gone as soon as the component is added, before any step or save.
        Assert.Equal("", File.ReadAllText(path));
        host.Engine.Log.Warning("careful");
        host.Engine.Log.Info("plain");
        saver.SaveNow();
        host.Step();

        var lines = File.ReadAllText(path).Split('\n');
        Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d W/ careful$", lines[0]);
        // One line lies between the two messages, so the second starts at index 2. Plain messages
        // are marked L and warnings W.
        Assert.EndsWith(" L/ plain", lines[2], StringComparison.Ordinal);
        Assert.Equal("WARNING: All logs are saved to " + path, host.Device.Dialogs.Current?.Message);
        Assert.Empty(saver.PendingEntries);
    }

    [Fact]
    public void AFailedSaveKeepsTheMessagesAndTheLoopGoesOn()
    {
        using var host = new TestHost();
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var holder = new SceneObject("saver");
        holder.SetActive(false);
        var saver = holder.AddComponent<KilnLogSaver>();
        // A relative path is resolved against the engine's data folder, where a file named
        // "blocked" then stands in the way of the directory.
        saver.filePath = Path.Combine("blocked", "log.txt");
        saver.autosaveInterval = 1;
        Directory.CreateDirectory(host.Engine.DataFolder.Path);
        File.WriteAllText(host.Engine.DataFolder.Combine("blocked"), "a file where the folder should be");
        holder.SetActive(true);

        host.Engine.Log.Info("kept");
        // With an interval of 1 s this covers an autosave, which fails; the entry must then still
        // be pending.
        host.Host.StepSeconds(1.5);
        Assert.Contains(saver.PendingEntries, entry => entry.Condition == "kept");

        File.Delete(host.Engine.DataFolder.Combine("blocked"));
        Directory.CreateDirectory(host.Engine.DataFolder.Combine("blocked"));
        // No explicit save is made, so the text can reach the file only if the loop survived the
        // failure and tried again.
        host.Host.StepSeconds(1.5);
        Assert.Contains("/ kept", File.ReadAllText(saver.FullPath), StringComparison.Ordinal);
    }
}
