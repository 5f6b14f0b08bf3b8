using CorvaneLib.Utils;

namespace CorvaneLib.IO;

public static class FileUtils
{
    /// <summary>Deletes the file when it exists; a failure is written to the exception log, never thrown.</summary>
    public static void SafeDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }

    /// <summary>Moves fromPath to toPath when it exists (failing when toPath exists); whether it existed.</summary>
    public static bool MoveIfExists(string fromPath, string toPath)
    {
        if (!File.Exists(fromPath))
        {
            return false;
        }
        File.Move(fromPath, toPath);
        return true;
    }
}

public static class DirectoryUtils
{
    /// <summary>Creates the directory and its missing parents; true when it did not exist before.</summary>
    public static bool CreateIfNotExists(string path)
    {
        if (Directory.Exists(path))
        {
            return false;
        }
        Directory.CreateDirectory(path);
        return true;
    }
}

public static class Extensions
{
    private static readonly System.Text.UTF8Encoding s_utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Creates or truncates the file and writes the text as UTF-8 without a byte-order mark.</summary>
    public static void WriteToFile(this string text, string filePath)
    {
        using var writer = new StreamWriter(filePath, append: false, s_utf8WithoutMark);
        writer.Write(text);
    }
}
