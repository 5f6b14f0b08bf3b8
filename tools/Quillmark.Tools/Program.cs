/*
 * Matches the leading arguments against each registered command's path, hands the remaining
 * arguments to the match and returns its result as the process exit code. Main only binds Run to
 * the console, so Run can be driven with other writers.
 */
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Commands;

namespace Quillmark.Tools;

/// <summary>The developer tool: picks a command by its leading words and runs it.</summary>
public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The registered commands; each lives in its own class under Commands.</summary>
    public static IReadOnlyList<IToolCommand> Commands { get; } =
    [
        new DumpCommand(),
        new DumpEntryCommand(),
        new StatsCommand(),
        new SeedsBuildCommand(),
        new SeedsCheckCommand(),
        new LexBuildCommand(),
        new LexMergeDecisionsCommand(),
    ];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The longest matching path wins, so with paths "a" and "a b" the arguments "a b c" reach
        // "a b" with "c" left over. Matching is case-sensitive, and MaxBy yields null when nothing
        // matches.
        var command = Commands
            .Where(c => c.Path.Count <= args.Count && c.Path.SequenceEqual(args.Take(c.Path.Count), StringComparer.Ordinal))
            .MaxBy(c => c.Path.Count);
        if (command is null)
        {
            error.WriteLine(args.Count == 0 ? "error: no command given" : $"error: unknown command \"{string.Join(' ', args)}\"");
            error.WriteLine("commands:");
            foreach (var known in Commands)
            {
                error.WriteLine($"  {string.Join(' ', known.Path)} {known.Usage}");
            }

            return UsageExitCode;
        }

        // Only UsageException becomes a message and exit code 2; other exceptions propagate to the
        // caller.
        try
        {
            return command.Run(args.Skip(command.Path.Count).ToList(), output);
        }
        catch (UsageException e)
        {
            error.WriteLine($"error: {e.Message}");
            return UsageExitCode;
        }
    }
}
