namespace CorvaneLib.IO;

/// <summary>Whole-folder operations; the platform's exceptions propagate.</summary>
public static class IOUtils
{
    /// <summary>Deletes the folder with everything in it, when it exists.</summary>
    public static void DeleteFolderRecursive(string folder)
    {
        var directory = new DirectoryInfo(folder);
        if (!directory.Exists)
        {
            return;
        }
        DeleteContents(directory);
        directory.Delete();
    }

    /// <summary>Deletes every subfolder with its contents; the folder's own files stay.</summary>
    public static void DeleteSubfoldersRecursive(string folder)
    {
        var directory = new DirectoryInfo(folder);
        if (!directory.Exists)
        {
            return;
        }
        foreach (var subfolder in directory.GetDirectories())
        {
            DeleteContents(subfolder);
            subfolder.Delete();
        }
    }

    public static void CopyFolderAndFiles(string source, string target) =>
        CopyFolderAndFiles(new DirectoryInfo(source), new DirectoryInfo(target));

    /// <summary>
    /// Copies the subfolders of source into target recursively, then its files, overwriting. Target must
    /// exist by the time the files are copied (copying a subfolder creates it).
    /// </summary>
    public static void CopyFolderAndFiles(DirectoryInfo source, DirectoryInfo target)
    {
        foreach (var subfolder in source.GetDirectories())
        {
            CopyFolderAndFiles(subfolder, target.CreateSubdirectory(subfolder.Name));
        }
        foreach (var file in source.GetFiles())
        {
            file.CopyTo(Path.Combine(target.FullName, file.Name), overwrite: true);
        }
    }

    private static void DeleteContents(DirectoryInfo directory)
    {
        foreach (var file in directory.GetFiles())
        {
            file.Delete();
        }
        foreach (var subfolder in directory.GetDirectories())
        {
            DeleteContents(subfolder);
            subfolder.Delete();
        }
    }
}
