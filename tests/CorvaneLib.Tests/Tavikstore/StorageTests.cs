/*
 * Pins down how a store lives on disk, in the engine's settings and in memory, and what survives
 * when a save is cut off or the data is damaged. A file store is a main file plus the companions
 * _tmp and _bak; tests put these in place by hand to act out a state, then call Tavik and compare
 * the exact list of files left. The TavikTestStore must be created before the first Tavik call of
 * a test, since it supplies the folder those static calls work in. Expected contents are built
 * from Header3 and the value bytes, so these tests also fix the file format.
 */
using CorvaneLib.Tavikstore;
using static CorvaneLib.Tests.Tavikstore.TavikBytes;

namespace CorvaneLib.Tests.Tavikstore;

public sealed class StorageTests
{
    /// <summary>
    /// The name goes into the settings and again into each Save or Load call, so a test must use
    /// the same one in both places.
    /// </summary>
    private static TavikSettings WithBackup(string identifier) => new(identifier) { useBackupFile = true };

    [Fact]
    public void ASaveReplacesTheMainFileAndLeavesNoCompanion()
    {
        using var store = new TavikTestStore();
        Tavik.Save(1, "progress");

        // Only a second save has a main file to replace. The exact list below would show a _tmp
        // left behind, or a _bak made without being asked for.
        Tavik.Save(2, "progress");

        Assert.Equal(["progress"], store.Files);
        Assert.Equal(2, Tavik.Load<int>("progress"));
    }

    [Fact]
    public void WithABackupTheBackupHoldsThePreviousSave()
    {
        using var store = new TavikTestStore();

        Tavik.Save(1, "s", WithBackup("s"));
        // The first save writes s = 1 and has nothing to back up; the second moves that 1 to s_bak
        // and leaves s = 2.
        Tavik.Save(2, "s", WithBackup("s"));

        Assert.Equal(["s", "s_bak"], store.Files);
        Assert.Equal(Concat(Header3, Int(1)), store.Bytes("s_bak"));
        Assert.Equal(2, Tavik.Load<int>("s", WithBackup("s")));
    }

    [Fact]
    public void AStoreWithOnlyItsTemporaryFileExistsAndIsReadFromItUntilDeleted()
    {
        using var store = new TavikTestStore();
        // With no main file, the temporary one counts as the store: Exists is true and Load
        // returns its 42. Delete must therefore remove it as well, or the store would come back on
        // the next load.
        store.Write("game_en_level_1_tmp", Concat(Header3, Int(42)));

        Assert.True(Tavik.Exists("game_en_level_1"));
        Assert.Equal(42, Tavik.Load<int>("game_en_level_1"));

        Tavik.Delete("game_en_level_1");

        Assert.False(Tavik.Exists("game_en_level_1"));
        Assert.Empty(store.Files);
    }

    [Fact]
    public void DeletingAStoreRemovesEveryCompanionWhateverItsSettings()
    {
        using var store = new TavikTestStore();
        foreach (var name in new[] { "p", "p_tmp", "p_bak" })
        {
            store.Write(name, Concat(Header3, Int(1)));
        }

        // No settings are passed, so useBackupFile is not asked for here, yet p_bak must go too. A
        // backup left behind could otherwise bring back a deleted value.
        Tavik.Delete("p");

        Assert.Empty(store.Files);
    }

    [Fact]
    public void ASaveAfterAnInterruptedOneKeepsTheInterruptedSaveAsTheBackup()
    {
        // The process stopped between the two renames: the main file is gone, the temporary file is complete.
        using var store = new TavikTestStore();
        store.Write("s_bak", Concat(Header3, Int(1)));
        store.Write("s_tmp", Concat(Header3, Int(2)));

        // Both companions are readable, and the temporary file wins with 2 because it holds the
        // later save.
        Assert.Equal(2, Tavik.Load<int>("s", WithBackup("s")));
        // The complete s_tmp has to be kept before the new save reuses that name. The result is s
        // = 3 and s_bak = 2, and the older 1 is dropped; overwriting s_tmp first would lose the 2.
        Tavik.Save(3, "s", WithBackup("s"));

        Assert.Equal(["s", "s_bak"], store.Files);
        Assert.Equal(Concat(Header3, Int(2)), store.Bytes("s_bak"));
        Assert.Equal(3, Tavik.Load<int>("s", WithBackup("s")));
    }

    [Fact]
    public void ADamagedMainFileIsReportedAndTheCompanionRead()
    {
        using var store = new TavikTestStore();
        // An empty main file exists but cannot be read, so the load has to go on to the companion
        // instead of stopping at the first file found. The caller gets 5, and the damage shows
        // only in the report.
        store.Write("s", []);
        store.Write("s_tmp", Concat(Header3, Int(5)));

        Assert.Equal(5, Tavik.Load<int>("s"));

        var report = Assert.Single(store.Reports);
        Assert.Contains("is damaged (The stored data is empty)", report.Message);
    }

    /// <summary>
    /// The rows are no bytes at all, four bytes that do not begin like the header, and a full
    /// six-byte header followed by one byte where an int needs four. No companion exists, so the
    /// failure reaches the caller.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x01, 0x00, 0x00, 0x00 })]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x01 })]
    public void AMainFileThatIsEmptyHeaderlessOrCutShortIsInvalidData(byte[] bytes)
    {
        using var store = new TavikTestStore();
        store.Write("v", bytes);

        Assert.Throws<TavikInvalidDataException>(() => Tavik.Load<int>("v"));
    }

    [Theory]
    [InlineData("v")]
    [InlineData("v_tmp")]
    [InlineData("v_bak")]
    public void AFileOfANewerVersionIsNeverReadOverwrittenDeletedOrMoved(string file)
    {
        using var store = new TavikTestStore();
        // The same header as format 3 except for its fifth byte, which is 4; the exception gives
        // that number back as Version.
        byte[] newer = [0xEA, 0x20, 0x03, 0x88, 0x04, 0x00, 1, 0, 0, 0];
        store.Write(file, newer);
        // The backup is switched on so that a newer v_bak is in the way of the save too, which
        // would otherwise have no reason to touch it.
        var backed = new TavikSettings { useBackupFile = true };

        // Loading is checked only where the newer file is the main or the temporary one; for v_bak
        // the test leaves the result of a load open.
        if (file != "v_bak")
        {
            Assert.Equal(4, Assert.Throws<TavikVersionNotSupportedException>(() => Tavik.Load<int>("v", backed)).Version);
        }
        Assert.Throws<TavikVersionNotSupportedException>(() => Tavik.Save(2, "v", backed));
        Assert.Throws<TavikVersionNotSupportedException>(() => Tavik.Rename("v", "w"));
        // Creates a good store w, so that the next rename can fail only because of what stands at
        // its target v.
        Tavik.Save(3, "w");
        Assert.Throws<TavikVersionNotSupportedException>(() => Tavik.Rename("w", "v"));
        // Delete does not throw as the other calls do, but it must leave the file. The whole
        // sequence ends with one report, the same ten bytes, and w still under its own name.
        Tavik.Delete("v", backed);

        Assert.Equal(newer, store.Bytes(file));
        Assert.Equal([file, "w"], store.Files);
        Assert.Single(store.Reports);
    }

    [Fact]
    public void AMissingStoreFailsToLoadAndLoadOrCreateGivesANewValue()
    {
        using var store = new TavikTestStore();

        var missing = Assert.Throws<FileNotFoundException>(() => Tavik.Load<int>("nothing"));

        Assert.Equal("No file or backup found for identifier nothing", missing.Message);
        Assert.Empty(Tavik.LoadOrCreate<List<int>>("nothing"));
        // Deleting a store that does not exist must pass without an exception.
        Tavik.Delete("nothing");
    }

    [Fact]
    public void AFailedSaveLeavesThePreviousFile()
    {
        using var store = new TavikTestStore();
        Tavik.Save(new List<string> { "a" }, "v");

        // The null element makes the serializer throw partway through the list. The old file can
        // survive only if the new bytes do not go straight into it, and the file list shows that
        // no half-written _tmp stays behind.
        Assert.Throws<ArgumentNullException>(() => Tavik.Save(new List<string> { "b", null! }, "v"));

        Assert.Equal(["a"], Tavik.Load<List<string>>("v"));
        Assert.Equal(["v"], store.Files);
    }

    [Fact]
    public void ADirectoryInTheMainFilesPlaceFailsEverySaveButTheNewestStaysReadableAndNothingIsDeleted()
    {
        using var store = new TavikTestStore();
        // A directory named v lets the temporary file be written but blocks its move into the main
        // file's place.
        Directory.CreateDirectory(store.PathOf("v"));

        Assert.False(Tavik.Exists("v"));
        Tavik.Delete("v");
        // Assert.Throws wants the exact exception type, and either of these two is accepted here,
        // so the exception is recorded and tested by hand.
        Assert.True(Record.Exception(() => Tavik.Save(1, "v")) is IOException or UnauthorizedAccessException);
        Assert.True(Record.Exception(() => Tavik.Save(2, "v")) is IOException or UnauthorizedAccessException);

        // The value comes from the temporary file: the second failed save had already replaced the
        // 1 with 2 there. A failed move must therefore not clean up that file, as it holds the
        // newest data.
        Assert.Equal(2, Tavik.Load<int>("v"));
        Assert.True(Directory.Exists(store.PathOf("v")));
        Assert.Empty(store.LoggedExceptions);
        Directory.Delete(store.PathOf("v"));
        // Once the directory is gone, a normal save succeeds and also clears the leftover
        // temporary file.
        Tavik.Save(3, "v");
        Assert.Equal(["v"], store.Files);
        Assert.Equal(3, Tavik.Load<int>("v"));
    }

    [Fact]
    public void ADirectoryInTheTemporaryFilesPlaceFailsTheSaveAndLeavesThePreviousFile()
    {
        using var store = new TavikTestStore();
        Tavik.Save(1, "v");
        // Here the save fails earlier than with a blocked main file: the temporary file cannot
        // even be opened, so v keeps its 1.
        Directory.CreateDirectory(store.PathOf("v_tmp"));

        Assert.True(Record.Exception(() => Tavik.Save(2, "v")) is IOException or UnauthorizedAccessException);

        Assert.Equal(1, Tavik.Load<int>("v"));
        Tavik.Delete("v");
        Assert.Empty(store.Files);
        Assert.True(Directory.Exists(store.PathOf("v_tmp")));
        Assert.Empty(store.LoggedExceptions);
    }

    [Theory]
    [InlineData("saves/en/game")]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("C:/x")]
    [InlineData("C:x")]
    [InlineData("\\a/x")]
    [InlineData("/tmp/x")]
    [InlineData("x\0")]
    public void AStoreNameWithASeparatorADriveOrARootIsRefusedAndNothingIsWritten(string identifier)
    {
        using var store = new TavikTestStore();
        // A relative name taken as a path would land in the working folder, outside the store's
        // folder, so its entries are counted before and after.
        var workingFolder = Directory.GetFileSystemEntries(Environment.CurrentDirectory).Length;

        Assert.Throws<ArgumentException>(() => Tavik.Save(1, identifier));
        Assert.Throws<ArgumentException>(() => new TavikPrefs(identifier).Set("k", 1));
        // There is no store v, yet ArgumentException is expected and not a missing file: the new
        // name is checked whether or not there is anything to rename.
        Assert.Throws<ArgumentException>(() => Tavik.Rename("v", identifier));

        Assert.Empty(store.Files);
        Assert.Equal(workingFolder, Directory.GetFileSystemEntries(Environment.CurrentDirectory).Length);
    }

    [Fact]
    public void AFullPathIsTakenOnlyThroughTheExplicitPathSettings()
    {
        using var store = new TavikTestStore();
        using var folder = new TempFolder();
        var path = folder.Combine("deep", "value.sav");

        Tavik.Save(7, path, TavikSettings.AtPath(path));

        Assert.Equal(7, Tavik.Load<int>(path, TavikSettings.AtPath(path)));
        Assert.True(File.Exists(path));
        // The same full path without AtPath is refused as a store name, so a path cannot slip in
        // through the identifier alone.
        Assert.Throws<ArgumentException>(() => Tavik.Load<int>(path));
        Assert.Throws<ArgumentException>(() => Tavik.Save(7, "relative/value.sav", TavikSettings.AtPath("relative/value.sav")));
        // AtPath refuses this drive path, although IsAbsoluteIdentifier counts a form like
        // c:/data/x as absolute; the two checks are not interchangeable.
        Assert.Throws<ArgumentException>(() => Tavik.Save(7, "C:/x", TavikSettings.AtPath("C:/x")));
        Assert.Empty(store.Files);
    }

    /// <summary>
    /// The rule looks at the text only, whatever the platform: a leading slash of either kind, or a
    /// drive letter, colon and slash. "C:" alone fails for want of the slash.
    /// </summary>
    [Theory]
    [InlineData("/data/x", true)]
    [InlineData("\\data\\x", true)]
    [InlineData("C:\\data\\x", true)]
    [InlineData("c:/data/x", true)]
    [InlineData("C:", false)]
    [InlineData("progress", false)]
    [InlineData("saves/progress", false)]
    public void AbsoluteIdentifiersStartWithASlashOrADrive(string identifier, bool absolute) =>
        Assert.Equal(absolute, TavikFilenameData.IsAbsoluteIdentifier(identifier));

    [Fact]
    public void TheFileNameParts()
    {
        // Given a base folder, the name has an empty userFolder and is not absolute. From a full
        // path, the folder part fills both userFolder and directoryPath. The extension keeps its
        // dot in both.
        var data = new TavikFilenameData("game.sav", "/data");
        var full = TavikFilenameData.ForFullPath("/saves/game.sav");

        Assert.Equal(("", "game", ".sav", "/data/game.sav", "/data", false),
            (data.userFolder, data.filename, data.extension, data.filePath, data.directoryPath, data.isAbsolute));
        Assert.Equal(("/saves", "game", ".sav", "/saves/game.sav", "/saves", true),
            (full.userFolder, full.filename, full.extension, full.filePath, full.directoryPath, full.isAbsolute));
    }

    [Fact]
    public void AnIdentifierEndingLikeATemporaryFileIsRefused()
    {
        using var store = new TavikTestStore();

        // A store called game_tmp would share its file with the temporary companion of a store
        // called game.
        var refused = Assert.Throws<ArgumentException>(() => Tavik.Save(1, "game_tmp"));

        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message when it has one.
        Assert.StartsWith("File Identifier must not end with _tmp", refused.Message);
    }

    [Fact]
    public void RenameMovesTheStoreAndLeavesNothingUnderTheOldName()
    {
        using var store = new TavikTestStore();
        // The old store exists only as a temporary file, so the rename must carry that over as
        // well and not just look for a main file.
        store.Write("old_tmp", Concat(Header3, Int(3)));

        Tavik.Rename("old", "new");

        Assert.False(Tavik.Exists("old"));
        Assert.Equal(3, Tavik.Load<int>("new"));
        Tavik.Save(4, "other");
        // An existing target is not overwritten; the rename fails with an IOException.
        Assert.Throws<IOException>(() => Tavik.Rename("other", "new"));
    }

    [Fact]
    public void ObfuscatedFilesKeepTheHeaderPlainAndReadBack()
    {
        using var store = new TavikTestStore();
        var settings = new TavikSettings { encryptionType = TavikSettings.EncryptionType.Obfuscation };
        var value = new List<int> { 1, 2, 3, 4, 5 };

        Tavik.Save(value, "hidden", settings);
        Tavik.Save(value, "plain");

        var hidden = store.Bytes("hidden");
        var plain = store.Bytes("plain");
        Assert.Equal(plain[..6], hidden[..6]);
        Assert.Equal(plain.Length, hidden.Length);
        // Compares the body in four-byte words after the six-byte header: word 1 starts at 2 + 1 *
        // 4 = 6, word 2 at 10. Each word must differ, so no stretch of the value is left plain.
        Assert.All(Enumerable.Range(1, (plain.Length - 6) / 4), word =>
            Assert.NotEqual(plain.AsSpan(2 + word * 4, 4).ToArray(), hidden.AsSpan(2 + word * 4, 4).ToArray()));
        Assert.Equal(value, Tavik.Load<List<int>>("hidden", settings));
        // Reading scrambled bytes as plain ones can fail in several ways depending on what they
        // look like, so any exception is accepted.
        Assert.ThrowsAny<Exception>(() => Tavik.Load<List<int>>("hidden"));
    }

    [Fact]
    public void TheStreamScramblerLeavesTheHeaderAndIsItsOwnInverse()
    {
        byte[] seven = [0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x41];
        // The 6 is the number of leading bytes left alone, here the header, so only the last byte
        // may change.
        var once = OCTools.LCG([.. seven], 6, TavikBuiltinKeys.ScramblerSeed);
        var random = new Random(5);
        // 1003 bytes leave a body of 997, which is 249 words of four and one byte over, so an
        // incomplete last word is covered too.
        var long_ = new byte[1003];
        random.NextBytes(long_);

        Assert.Equal(seven[..6], once[..6]);
        Assert.NotEqual(seven[6], once[6]);
        // The spread passes a copy, so long_ stays as it was for the comparison whatever LCG does
        // with its argument.
        Assert.Equal(long_, OCTools.LCG(OCTools.LCG([.. long_], 6, 99), 6, 99));
        Assert.NotEqual(OCTools.LCG([.. long_], 6, 99), OCTools.LCG([.. long_], 6, 100));
        // With nothing after the header there is nothing to scramble, and the input must come back
        // unchanged.
        Assert.Equal(seven[..6], OCTools.LCG(seven[..6], 6, 1));
    }

    [Fact]
    public void TheBlockScramblerRepeatsItsKeyEveryFourteenBytes()
    {
        // Zero bytes as input make the key itself visible in the output. The 42 bytes are three
        // rounds of 14, which is seven UTF-16 characters of two bytes each.
        var scrambled = OCTools.Basic(new byte[42], TavikBuiltinKeys.LegacyBlockKey);

        Assert.Equal(scrambled[..14], scrambled[14..28]);
        Assert.Equal(scrambled[..14], scrambled[28..]);
        Assert.Equal(System.Text.Encoding.Unicode.GetBytes(TavikBuiltinKeys.LegacyBlockKey), scrambled[..14]);
    }

    [Fact]
    public void CloneKeepsPlaceBackupEncryptionAndLegacyFlagButNotSeedOrContents()
    {
        // Every property is set to something recognisable, so a copied value can be told from a
        // default one; the seed 5 must come back as the built-in seed.
        var original = new TavikSettings("a")
        {
            saveLocation = TavikSettings.SaveLocation.Memory,
            useBackupFile = true,
            encryptionType = TavikSettings.EncryptionType.Obfuscation,
            LegacyCompatMode = true,
            globalOCSeed = 5,
            byteContents = [1],
        };

        var clone = original.Clone("b");

        Assert.Equal(("b", TavikSettings.SaveLocation.Memory, true, TavikSettings.EncryptionType.Obfuscation, true),
            (clone.Identifier, clone.saveLocation, clone.useBackupFile, clone.encryptionType, clone.LegacyCompatMode));
        Assert.Equal(TavikBuiltinKeys.ScramblerSeed, clone.globalOCSeed);
        Assert.Null(clone.byteContents);
        Assert.Equal("a", original.Clone().Identifier);
    }

    [Fact]
    public void TheSettingsStoreBackEndKeepsBase64TextUnderTheIdentifier()
    {
        using var store = new TavikTestStore();
        var settings = new TavikSettings { saveLocation = TavikSettings.SaveLocation.HostPrefs };

        Tavik.Save("hi", "key", settings);
        // The text is read before the rename, since afterwards nothing is left under "key".
        var text = store.Engine.Settings.GetString("key");
        Tavik.Rename("key", "moved", settings);

        Assert.Equal(Convert.ToBase64String(Concat(Header3, Text("hi"))), text);
        Assert.False(Tavik.Exists("key", settings));
        Assert.Equal("hi", Tavik.Load<string>("moved", settings));
        Tavik.Delete("moved", settings);
        Assert.False(store.Engine.Settings.HasKey("moved"));
        // A missing entry in the settings is invalid data here, while a missing file raises
        // FileNotFoundException; callers that catch only one of them miss the other.
        Assert.Throws<TavikInvalidDataException>(() => Tavik.Load<string>("moved", settings));
        store.Engine.Settings.SetString("garbage", "not base64!");
        Assert.Throws<TavikInvalidDataException>(() => Tavik.Load<string>("garbage", settings));
    }

    [Fact]
    public void AStorageHoldsOneStreamAtATime()
    {
        using var storage = new TavikMemoryStorage(new TavikSettings(), Concat(Header3, Int(1)));

        Assert.Equal("No stream to save", Assert.Throws<InvalidOperationException>(storage.Save).Message);
        storage.OpenForReading();
        Assert.Equal("A stream is already opened", Assert.Throws<InvalidOperationException>(() => storage.OpenForWriting()).Message);
        Assert.Equal("Not a writing stream", Assert.Throws<InvalidOperationException>(storage.Save).Message);
        // Dispose gives up the open stream but leaves the storage usable, so writing can start
        // afterwards. The using statement disposes it a second time at the end.
        storage.Dispose();
        storage.OpenForWriting().Write([9]);
        storage.Save();
        // Save hands over just the bytes written: a storage adds no header of its own.
        Assert.Equal([9], storage.Contents);
    }
}
