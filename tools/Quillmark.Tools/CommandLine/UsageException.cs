namespace Quillmark.Tools.CommandLine;

/// <summary>Bad arguments or unusable input files: the tool prints the message on one line and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
