namespace Brimvale.Desktop;

/// <summary>
/// The game's own options, taken off the command line before the window host reads the rest:
/// <c>--data DIR</c> chooses the data folder (saves, settings, logs); <c>--prototype</c> opens the developers'
/// prototype window instead of the game.
/// </summary>
public sealed record DesktopCommandLine(string? DataFolder, string[] HostArguments, bool Prototype = false)
{
    public static DesktopCommandLine Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? dataFolder = null;
        var prototype = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException("--data needs a folder");
                }
                dataFolder = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--prototype")
            {
                prototype = true;
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        return new DesktopCommandLine(dataFolder, [.. rest], prototype);
    }
}
