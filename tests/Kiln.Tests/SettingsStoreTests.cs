/*
 * Checks that settings persist between runs of the engine, and where the data folder is placed. A
 * restart is imitated by building a second headless host on the same temporary folder, so what the
 * second host reads has to come from disk. Changes are written when a frame ends, which is why a
 * test steps the host before it looks at the file or opens another run. The data folder tests work
 * on process-wide environment variables instead and need no host.
 */
namespace Kiln.Tests;

public class SettingsStoreTests : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("kiln-data-").FullName;

    public void Dispose() => Directory.Delete(_dataFolder, recursive: true);

    /// <summary>
    /// Each call builds a new engine on the shared folder; the caller disposes it. Dispose deletes
    /// the folder after the test body, when its hosts are already closed.
    /// </summary>
    private HeadlessHost NewRun() => new(new HeadlessHostOptions { DataFolder = _dataFolder });

    [Fact]
    public void ValuesSurviveARestartWithTheirKinds()
    {
        using (var first = NewRun())
        {
            var settings = first.Engine.Settings;
            settings.SetInt("launch_count", 3);
            settings.SetFloat("volume", 0.25f);
            settings.SetString("language", "pt-BR");
            // One key holds one value of one kind: setting the integer replaces the string, so
            // reading "renamed" as a string later falls back to the given default.
            settings.SetString("renamed", "x");
            settings.SetInt("renamed", 1);
            settings.SetString("gone", "y");
            settings.DeleteKey("gone");
            // Without this step the changes would not have been written through the end-of-frame
            // save that the test relies on.
            first.Step();
        }

        using var second = NewRun();
        var restored = second.Engine.Settings;
        Assert.Equal(3, restored.GetInt("launch_count"));
        Assert.Equal(0.25f, restored.GetFloat("volume"));
        Assert.Equal("pt-BR", restored.GetString("language"));
        Assert.Equal(1, restored.GetInt("renamed"));
        Assert.Equal("default", restored.GetString("renamed", "default"));
        Assert.False(restored.HasKey("gone"));
        Assert.Equal(-1, restored.GetInt("missing", -1));
        // Comparing the whole folder listing also shows that saving leaves no temporary or side
        // files behind.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dataFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void ChangesAreOnDiskAtTheEndOfTheFrameThatMadeThem()
    {
        using var run = NewRun();
        run.Engine.Settings.SetInt("a", 1);
        Assert.False(File.Exists(run.Engine.Settings.FilePath));
        run.Step();
        Assert.Contains("\"a\": 1", File.ReadAllText(run.Engine.Settings.FilePath));
    }

    /// <summary>
    /// The four cases are JSON that breaks off, a root that is not an object, a value of the wrong
    /// type, and a null where a section belongs. The last three parse as JSON, so catching syntax
    /// errors alone would not cover them.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"a\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": { \"a\": \"text\" } }")]
    [InlineData("{ \"ints\": null }")]
    public void ADamagedFileIsReportedKeptAsideAndReplacedByEmptySettings(string damaged)
    {
        // The file has to be there before the host is built, so that the store meets it when it
        // loads.
        File.WriteAllText(Path.Combine(_dataFolder, SettingsStore.FileName), damaged);
        using var run = NewRun();

        Assert.Equal(0, run.Engine.Settings.GetInt("a"));
        Assert.Contains(run.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("damaged"));
        // The bad text is kept unchanged under a second name, so a user's data can still be
        // recovered after the new settings overwrite the main file.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_dataFolder, SettingsStore.FileName + ".damaged")));

        run.Engine.Settings.SetInt("a", 2);
        run.Step();
        using var next = NewRun();
        Assert.Equal(2, next.Engine.Settings.GetInt("a"));
    }
}

public class DataFolderTests
{
    [Fact]
    public void TheDefaultFolderFollowsXdgDataHomeAndTheOverrideVariable()
    {
        // Environment variables belong to the whole process, so the old values are saved here and
        // put back in the finally block even when an assertion fails.
        var savedHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var savedOverride = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        try
        {
            // The override wins over XDG_DATA_HOME, so it has to be removed before the other rules
            // can be seen. Setting a variable to null deletes it.
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Brimvale", DataFolder.DefaultPath("Brimvale"));
            // The XDG rules accept absolute paths, so a relative value is ignored and the path
            // falls back to .local/share under the home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/Brimvale", DataFolder.DefaultPath("Brimvale"));
            // The override is taken as the complete path: the application name is not appended to
            // it.
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, "/tmp/elsewhere");
            Assert.Equal("/tmp/elsewhere", DataFolder.DefaultPath("Brimvale"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedHome);
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, savedOverride);
        }
    }
}
