namespace Quillmark.Tools.Commands;

/// <summary>One command of the tool, selected by its words on the command line (e.g. "lex build").</summary>
public interface IToolCommand
{
    /// <summary>The words that select the command, e.g. ["lex", "build"].</summary>
    IReadOnlyList<string> Path { get; }

    /// <summary>One line: the arguments and what the command does.</summary>
    string Usage { get; }

    /// <summary>Runs with the arguments after the command's words; returns the exit code.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output);
}
