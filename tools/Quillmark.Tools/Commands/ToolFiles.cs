using System.Text;
using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Commands;

/// <summary>Reading and writing the files the lex commands take and make; every problem is a one-line usage error naming the file.</summary>
internal static class ToolFiles
{
    /// <summary>Reads a UTF-8 file and parses it; an unreadable or malformed one is a usage error naming it.</summary>
    public static T Parsed<T>(string path, Func<string, T> parse)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, new UTF8Encoding(false, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new UsageException($"cannot read {path}: {e.Message}");
        }

        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            throw new UsageException($"{path}: {e.Message}");
        }
    }

    /// <summary>Writes next to the target, then moves over it: a failed run leaves any earlier file whole.</summary>
    public static void WriteReplacing(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write {path}: {e.Message}");
        }
    }
}
