namespace Kiln.Raylib.Tests;

/// <summary>The repository's window programs started for a test, each in its own process with a data folder of its own.</summary>
public static class DemoProcess
{
    /// <summary>The Kiln demo.</summary>
    public static ProgramProcess Start(string? display, params string[] args) => Start(new Sample(WindowEnvironment.DemoAssembly), display, args);

    /// <summary>Another windowed sample of the repository, by its built assembly.</summary>
    public static ProgramProcess Start(Sample sample, string? display, params string[] args) =>
        new(sample.Assembly, args, display,
            new Dictionary<string, string> { ["KILN_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "kiln-window-test-" + Guid.NewGuid().ToString("N")) });
}

/// <summary>A built program of the samples folder.</summary>
public readonly record struct Sample(string Assembly);
