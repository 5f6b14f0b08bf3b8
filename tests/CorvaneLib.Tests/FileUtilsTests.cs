/*
 * Exercises the file, folder, resource, enum and dump helpers against real temporary folders. Each
 * test lays out its own files, calls a helper and reads the disk or the returned value back. A
 * TestHost is created where the helper logs through the engine or loads resources from an asset
 * folder. The enum and dump tests touch no files and compare exact text.
 */
using System.Text;
using CorvaneLib.IO;
using CorvaneLib.Utils;

namespace CorvaneLib.Tests;

public sealed class FileUtilsTests
{
    [Fact]
    public void SafeDeleteRemovesAFileAndNeverThrows()
    {
        using var host = new TestHost();
        using var folder = new TempFolder();
        var file = folder.WriteFile("a.txt", "x");

        FileUtils.SafeDelete(file);
        // The file is already gone here; a missing file counts as done and is not reported.
        FileUtils.SafeDelete(file);
        Assert.False(File.Exists(file));
        Assert.Empty(host.Exceptions);

        // A path that names a folder cannot be deleted as a file: reported, not thrown.
        FileUtils.SafeDelete(folder.Path);
        Assert.Single(host.Exceptions);
        Assert.True(Directory.Exists(folder.Path));
    }

    [Fact]
    public void MoveIfExistsMovesOnlyAnExistingFileAndNeverOverwrites()
    {
        using var folder = new TempFolder();
        var from = folder.WriteFile("from", "1");
        var to = folder.Combine("to");

        Assert.True(FileUtils.MoveIfExists(from, to));
        Assert.False(FileUtils.MoveIfExists(from, to));
        Assert.Equal("1", File.ReadAllText(to));

        folder.WriteFile("from", "2");
        // An existing target makes the move throw instead of returning false, since false means
        // only that there was no source. The target keeps its first content.
        Assert.Throws<IOException>(() => FileUtils.MoveIfExists(from, to));
        Assert.Equal("1", File.ReadAllText(to));
    }

    [Fact]
    public void CreateIfNotExistsReportsWhetherItCreatedTheFolder()
    {
        using var folder = new TempFolder();
        var nested = folder.Combine("a", "b");

        Assert.True(DirectoryUtils.CreateIfNotExists(nested));
        Assert.False(DirectoryUtils.CreateIfNotExists(nested));
        Assert.True(Directory.Exists(nested));
    }

    [Fact]
    public void WriteToFileTruncatesAndWritesUtf8WithoutByteOrderMark()
    {
        using var folder = new TempFolder();
        // The old text is longer than the new one, so its tail would remain in the file if the
        // writer did not truncate.
        var file = folder.WriteFile("t.txt", "a much longer earlier content");

        "été".WriteToFile(file);

        // Compares bytes because reading the file as text would hide a byte order mark. Each é
        // takes two bytes, so the file has to hold exactly five.
        Assert.Equal(Encoding.UTF8.GetBytes("été"), File.ReadAllBytes(file));
    }

    [Fact]
    public void FolderOperationsCopyAndDeleteWholeTrees()
    {
        using var folder = new TempFolder();
        folder.WriteFile("src/top.txt", "t");
        folder.WriteFile("src/sub/inner.txt", "i");
        folder.WriteFile("src/sub/deeper/leaf.txt", "l");
        // Already present in the target, so the copy has to overwrite it and merge into an
        // existing folder.
        folder.WriteFile("dst/top.txt", "old");

        IOUtils.CopyFolderAndFiles(folder.Combine("src"), folder.Combine("dst"));
        Assert.Equal("t", File.ReadAllText(folder.Combine("dst", "top.txt")));
        Assert.Equal("l", File.ReadAllText(folder.Combine("dst", "sub", "deeper", "leaf.txt")));

        // Clears everything below the folder but keeps the folder and the files directly in it.
        IOUtils.DeleteSubfoldersRecursive(folder.Combine("dst"));
        Assert.True(File.Exists(folder.Combine("dst", "top.txt")));
        Assert.Empty(Directory.GetDirectories(folder.Combine("dst")));

        IOUtils.DeleteFolderRecursive(folder.Combine("src"));
        // A folder that does not exist is accepted without an exception.
        IOUtils.DeleteFolderRecursive(folder.Combine("missing"));
        Assert.False(Directory.Exists(folder.Combine("src")));
    }

    [Fact]
    public void LoadAndCacheLoadsEachPathOnceAndRemembersMissingResources()
    {
        using var assets = new TempFolder();
        assets.WriteFile("Data/greeting.txt", "hello");
        using var host = new TestHost(assets.Path);

        Assert.Equal("hello", ResourcesHelper.LoadAndCache<string>("Data/greeting"));
        Assert.Null(ResourcesHelper.LoadAndCache<string>("Data/later"));

        // Changing the disk after the first load shows that the answers come from the cache. That
        // includes the null for the missing resource, so a file that appears later stays unseen.
        assets.WriteFile("Data/greeting.txt", "changed");
        assets.WriteFile("Data/later.txt", "now here");
        Assert.Equal("hello", ResourcesHelper.LoadAndCache<string>("Data/greeting"));
        Assert.Null(ResourcesHelper.LoadAndCache<string>("Data/later"));
        // The cached entry for this path is a string; asking for another type fails on the cast
        // instead of loading again.
        Assert.Throws<InvalidCastException>(() => ResourcesHelper.LoadAndCache<byte[]>("Data/greeting"));
    }

    [Flags]
    private enum Flags
    {
        None = 0,
        A = 1,
        B = 2,
    }

    [Flags]
    private enum NoZero : byte
    {
        X = 1,
        Both = 3,
    }

    [Theory]
    [InlineData(3, "A, B")]
    [InlineData(2, "B")]
    [InlineData(0, "None")]
    [InlineData(4, "4")]
    [InlineData(5, "5")]
    public void FlagsFormatSmallestFirst(int value, string expected)
    {
        // Bits are joined from the smallest up, so 3 gives "A, B". If a bit has no name, the whole
        // value is printed as a number: 5 is A plus an unnamed 4 and gives "5", not "A, 4".
        Assert.Equal(expected, EnumUtils.FormatFlagsToString((Flags)value, ", "));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(3, "Both")]
    public void FlagsFormatWithoutAZeroName(byte value, string expected)
    {
        // A combined value with a name of its own prints that name, so 3 gives "Both" and not a
        // list starting with X. Zero has no name here and falls back to its digit.
        Assert.Equal(expected, EnumUtils.FormatFlagsToString((NoZero)value, "|"));
    }

    private sealed class Node
    {
        public int Value = 1;
        public Node? Next;
    }

    [Fact]
    public void DumpWritesElementsAndFieldsIndentedByDepth()
    {
        Assert.Equal("  [Element 0]\n  1\n  [Element 1]\n  2\n", ObjectDumper.DumpFields(new List<int> { 1, 2 }, 2, false, false));

        var loop = new Node();
        loop.Next = loop;
        // The node refers to itself. With avoidRecursion on, the heading of Next is still written,
        // but the node is not entered a second time, so nothing follows it.
        Assert.Equal("Value (Int32)\n  1\nNext (Node)\n", ObjectDumper.DumpFields(loop, 5, avoidRecursion: true, ignoreKilnObjects: false));
        Assert.Equal("null\n", ObjectDumper.DumpFields(null, 1, false, false));
    }
}
