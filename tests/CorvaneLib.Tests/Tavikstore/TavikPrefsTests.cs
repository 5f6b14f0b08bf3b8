/*
 * Exercises TavikPrefs, a table of typed values under string keys that is loaded from one file and
 * written back whole. A test usually changes one instance and then builds a second on the same
 * name, so the second answer comes from the file and not from memory. Between them run the dirty
 * flag, which decides whether a save writes at all, and the settings, which decide whether a bad
 * file or a failed write is raised, reported, discarded or set aside. Damaged files are written by
 * hand through the TavikTestStore, which must exist before the first TavikPrefs.
 */
using CorvaneLib.Tavikstore;
using static CorvaneLib.Tests.Tavikstore.TavikBytes;

namespace CorvaneLib.Tests.Tavikstore;

public sealed class TavikPrefsTests
{
    private static TavikPrefs.Settings Mode(TavikPrefs.AutosaveMode mode) => new() { Autosave = mode };

    /// <summary>A file naming a type code no serializer has.</summary>
    private static readonly byte[] UnknownCodeFile = Concat(Header3, Int(1), Text("a"), [0x65], Int(999), Int(1));

    /// <summary>
    /// Async also counts as writing at once: the file must be there when Set returns. Only Disabled
    /// leaves the value in memory until Save.
    /// </summary>
    [Theory]
    [InlineData(TavikPrefs.AutosaveMode.Sync, true)]
    [InlineData(TavikPrefs.AutosaveMode.Async, true)]
    [InlineData(TavikPrefs.AutosaveMode.Disabled, false)]
    public void AutosaveWritesOnEverySetExceptWhenDisabled(TavikPrefs.AutosaveMode mode, bool writesAtOnce)
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p", Mode(mode));

        prefs.Set("x", 1);
        // Taken before Save, which would create the file in the Disabled case and hide the
        // difference.
        var afterSet = store.FileExists("p");
        prefs.Save();

        Assert.Equal(writesAtOnce, afterSet);
        Assert.Equal(1, new TavikPrefs("p").Get("x", 0));
    }

    [Fact]
    public void SavingACleanStoreWritesNothingEvenWithoutAFile()
    {
        using var store = new TavikTestStore();

        new TavikPrefs("p").Save();
        // With nothing to write, the returned task must already be complete, so a caller that
        // waits on it does not block.
        Assert.True(new TavikPrefs("p").SaveAsync().IsCompletedSuccessfully);

        Assert.Empty(store.Files);
    }

    [Fact]
    public void ClearThenSaveWritesAnEmptyTable()
    {
        using var store = new TavikTestStore();
        new TavikPrefs("p").Set("x", 1);
        var prefs = new TavikPrefs("p", Mode(TavikPrefs.AutosaveMode.Disabled));

        // Clear counts as a change even though the table ends up empty, so Save writes. The result
        // is the six header bytes and a count of 0, ten bytes in all, and the old x is gone from
        // disk.
        prefs.Clear();
        prefs.Save();

        Assert.Equal(Concat(Header3, Int(0)), store.Bytes("p"));
    }

    [Fact]
    public void ABatchUnderDisableAutosaveWritesOnceOnSave()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p") { DisableAutosave = true };

        for (var i = 0; i < 10; i++)
        {
            prefs.Set("k" + i, i);
        }
        // Ten sets have run by now and no file may exist yet; the value is kept because the Save
        // below creates one.
        var written = store.FileExists("p");
        prefs.DisableAutosave = false;
        prefs.Save();

        Assert.False(written);
        Assert.Equal(10, new TavikPrefs("p").AllEntries.Count);
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void KeysKeepTheirOrderAndARepeatedSetKeepsThePlace()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");
        prefs.Set("b", 1);
        prefs.Set("a", "text");
        // The second set changes both value and type, from int to double, but b keeps its first
        // place in the order.
        prefs.Set("b", 2.5);

        var reloaded = new TavikPrefs("p");

        Assert.Equal(["b", "a"], reloaded.AllEntries.Keys);
        Assert.Equal(2.5, reloaded.Get("b", 0.0));
        Assert.True(reloaded.TryGet<string>("a", out var text));
        Assert.Equal("text", text);
        // For a missing key the default may also come from a function, which supplies the 7.
        Assert.Equal(7, reloaded.Get("missing", () => 7));
    }

    [Fact]
    public void AValueReadAsAnotherTypeIsReportedOnceAndAnswersTheDefault()
    {
        using var store = new TavikTestStore();
        new TavikPrefs("p").Set("a", "text");
        var prefs = new TavikPrefs("p");

        // The stored value is a string, so the four reads as int or list each give their own
        // default: 4, 5, false with null, and 6.
        Assert.Equal(4, prefs.Get("a", 4));
        Assert.Equal(5, prefs.Get("a", () => 5));
        Assert.False(prefs.TryGet<List<int>>("a", out var list));
        Assert.Null(list);
        Assert.Equal(6, prefs.Entry("a", 6).Value);

        // The mismatched reads must not have replaced or dropped the stored text. All four
        // together leave one report, so code that polls a wrong type does not flood the log.
        Assert.Equal("text", prefs.Get("a", ""));
        Assert.Contains("\"a\" cannot be read", Assert.Single(store.Reports).InnerException!.Message);
    }

    [Theory]
    [InlineData("save.prefs_legacy_probe_0.bin")]
    [InlineData("save.prefs_legacy_probe_1.bin")]
    [InlineData("save.prefs_legacy_probe_2.bin")]
    public void ALegacyTableKeepsEveryValueWithinItsTagAndEveryKeyReadsWithoutThrowing(string fixture)
    {
        using var store = new TavikTestStore();
        store.Write("p", Fixtures.Bytes(fixture));

        var prefs = new TavikPrefs("p", new() { IgnoreExceptions = true });

        // The value may be missing, but if it is there it must be an int; a reader that ran past
        // the end of one entry would bring in something else.
        Assert.True(prefs.AllEntries.GetValueOrDefault("puzzles_solved") is null or int);
        prefs.Get("puzzles_solved", 0);
        // Nothing is asserted in the loop: a read that throws fails the test. The four types
        // differ, so every key is also read as types it does not hold. The casts give null a type,
        // from which the type of the read is inferred.
        foreach (var key in prefs.AllEntries.Keys)
        {
            prefs.Get(key, 0);
            prefs.Get(key, "");
            prefs.Get(key, (List<int>?)null);
            prefs.Get(key, (Dictionary<int, int>?)null);
        }
    }

    [Fact]
    public void AnUnknownTypeCodeIsDiscardedByAStoreThatDiscards()
    {
        using var store = new TavikTestStore();
        store.Write("p", UnknownCodeFile);

        // Both flags are set and discarding wins: the file is deleted, and not even a report is
        // made.
        var prefs = new TavikPrefs("p", new() { DiscardFileOnInvalidData = true, IgnoreExceptions = true });

        Assert.Empty(prefs.AllEntries);
        Assert.Empty(store.Files);
        Assert.Empty(store.Reports);
    }

    [Fact]
    public void AnIgnoringStoreReportsTheFailureAndKeepsTheFileUntilItsNextWrite()
    {
        using var store = new TavikTestStore();
        store.Write("p", UnknownCodeFile);

        var prefs = new TavikPrefs("p", new() { IgnoreExceptions = true });

        Assert.Empty(prefs.AllEntries);
        Assert.Contains("Invalid hash: 999", Assert.Single(store.Reports).Message);
        // Ignoring means carrying on with an empty table; loading alone must not alter the file,
        // so its data can still be recovered.
        Assert.Equal(UnknownCodeFile, store.Bytes("p"));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x05, 0x00, 0x00, 0x00 })]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x01, 0x00, 0x00, 0x00, 0x01, 0x61, 0x65, 0xE7, 0x03, 0x00, 0x00 })]
    public void AStoreThatNeitherIgnoresNorDiscardsSurvivesADamagedFileAndKeepsItAside(byte[] damaged)
    {
        using var store = new TavikTestStore();
        store.Write("pmdata", damaged);

        var prefs = new TavikPrefs("pmdata", new() { EncryptionType = TavikPrefs.EncryptionType.Obfuscation });

        Assert.Empty(prefs.AllEntries);
        Assert.Single(store.Reports);
        // The damaged file is moved and not copied, so the old name is free and the Set below
        // starts a new file there. The bytes in pmdata.corrupt stay exactly as found.
        Assert.Equal(["pmdata.corrupt"], store.Files);
        Assert.Equal(damaged, store.Bytes("pmdata.corrupt"));
        prefs.Set("bl_hint", 3);
        Assert.Equal(3, new TavikPrefs("pmdata", new() { EncryptionType = TavikPrefs.EncryptionType.Obfuscation }).Get("bl_hint", 0));
    }

    /// <summary>
    /// The rows are no policy, ignoring and discarding. Even discarding, which deletes a file with
    /// an unknown type code, must not delete one from a newer version.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFileOfANewerVersionIsReportedAndLeftWhateverTheStoresPolicy(bool ignoreExceptions, bool discard)
    {
        using var store = new TavikTestStore();
        byte[] newer = [0xEA, 0x20, 0x03, 0x88, 0x07, 0x00, 9, 9, 9];
        store.Write("p", newer);

        var prefs = new TavikPrefs("p", new() { IgnoreExceptions = ignoreExceptions, DiscardFileOnInvalidData = discard });
        // Set, Save and DeleteAll would each change the file of an ordinary store. Here they
        // neither throw nor touch it, and the load and all three calls together give one report.
        prefs.Set("k", 1);
        prefs.Save();
        prefs.DeleteAll();

        Assert.True(prefs.WrittenByNewerVersion);
        Assert.IsType<TavikVersionNotSupportedException>(Assert.Single(store.Reports).InnerException);
        Assert.Equal(["p"], store.Files);
        Assert.Equal(newer, store.Bytes("p"));
    }

    [Fact]
    public void ADamagedMainFileIsReadFromItsCompleteTemporaryFile()
    {
        using var store = new TavikTestStore();
        new TavikPrefs("prefs").Set("sounds", true);
        // Moving a file that was really saved gives a complete temporary file; the two bytes then
        // written as the main file are only the start of a header.
        File.Move(store.PathOf("prefs"), store.PathOf("prefs_tmp"));
        store.Write("prefs", [0xEA, 0x20]);

        var prefs = new TavikPrefs("prefs");

        Assert.True(prefs.Get("sounds", false));
        Assert.Single(store.Reports);
    }

    [Fact]
    public void AUserRecordLoadsFromAPreferenceFile()
    {
        using var store = new TavikTestStore();
        // One entry: the key a, the marker 0x65, the serializer's code, and then the fields of the
        // record. The code selects the serializer, so the record type has to be registered under
        // that same number.
        store.Write("p", Concat(Header3, Int(1), Text("a"), [0x65], Int(ScoreCardSerializer.Code), Text("x"), Int(1), Int(0)));

        // The cast marks null as the default value, since Get also accepts a function that makes
        // the default.
        Assert.Equal(1, new TavikPrefs("p").Get<ScoreCard?>("a", (ScoreCard?)null)!.Points);
    }

    [Fact]
    public void SetRefusesWhatCannotBeWrittenAndTheStoreStaysUsable()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");
        prefs.Set("ok", 1);

        Assert.Throws<ArgumentNullException>(() => prefs.Set<string?>("missing", null));
        Assert.Throws<TavikTypeNotSupportedException>(() => prefs.Set("uri", new Uri("http://x")));
        // The list itself is a supported type and only its second element is bad, so the value has
        // to be tried out in full before the table takes it.
        Assert.Throws<ArgumentNullException>(() => prefs.Set("holey", new List<string> { "a", null! }));
        prefs.Set("later", 2);

        // Refused values must not stay in the table: each write saves the whole table, so one of
        // them would make every later save fail.
        Assert.Equal(["ok", "later"], new TavikPrefs("p").AllEntries.Keys);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FailedWritesAreReportedOnceTheStoreStaysDirtyAndTheNextGoodWriteTakesEverything(bool ignoreExceptions, bool reportWriteFailures)
    {
        using var store = new TavikTestStore();
        // A directory in the temporary file's place makes each write fail until it is removed. In
        // both rows a single flag is enough to keep the failure from being raised.
        Directory.CreateDirectory(store.PathOf("p" + TavikFileStorage.TemporaryFileSuffix));
        var prefs = new TavikPrefs("p", new() { IgnoreExceptions = ignoreExceptions, ReportWriteFailures = reportWriteFailures });

        prefs.Set("first", 1);
        prefs.Set("second", 2);
        // This is the third failed write, after the two sets. The store is still dirty, so Save
        // does try again, but the run of failures has already been reported.
        prefs.Save();
        Assert.True(prefs.IsDirty);
        Assert.Single(store.Reports);
        Assert.Single(store.LoggedExceptions);
        Directory.Delete(store.PathOf("p" + TavikFileStorage.TemporaryFileSuffix));
        // A write takes the whole table, so this one set also brings first and second to disk and
        // clears the dirty flag.
        prefs.Set("third", 3);

        Assert.False(prefs.IsDirty);
        Assert.Equal(["first", "second", "third"], new TavikPrefs("p").AllEntries.Keys);
        Assert.Contains(store.Messages, m => m.Contains("\"p\" is saved again, after 3 failed writes", StringComparison.Ordinal));

        // A new run of failures is reported again.
        Directory.CreateDirectory(store.PathOf("p" + TavikFileStorage.TemporaryFileSuffix));
        // The good write in between ended the first run of failures, so this failure raises the
        // count of reports to 2.
        prefs.Set("fourth", 4);
        Assert.Equal(2, store.Reports.Count);
    }

    [Fact]
    public void AWriteFailureIsRaisedByAStoreThatDoesNotIgnore()
    {
        using var store = new TavikTestStore();
        Directory.CreateDirectory(store.PathOf("p" + TavikFileStorage.TemporaryFileSuffix));
        var prefs = new TavikPrefs("p");

        // With default settings the exception reaches the caller of Set, but the change is not
        // rolled back: the store stays dirty, so a later save can still write the value.
        Assert.Throws<UnauthorizedAccessException>(() => prefs.Set("first", 1));
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void DeleteAllRemovesTheFilesAndEmptiesTheTableWithoutSaving()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");
        prefs.Set("x", 1);
        // Adds a temporary companion, which would be read as the store if DeleteAll removed only
        // the main file.
        store.Write("p_tmp", store.Bytes("p"));

        prefs.DeleteAll();

        Assert.Empty(prefs.AllEntries);
        // Autosave is on, yet emptying the table must not write a new file. This is the difference
        // from Clear followed by Save, which leaves an empty table on disk.
        Assert.Empty(store.Files);
        Assert.False(TavikPrefs.Exists("p"));
    }

    [Fact]
    public void AnObfuscatedStoreScramblesItsBody()
    {
        using var store = new TavikTestStore();
        var hidden = new TavikPrefs("tmmgr", new() { EncryptionType = TavikPrefs.EncryptionType.Obfuscation });
        hidden.Set("user", "u-123");
        new TavikPrefs("plain").Set("user", "u-123");

        Assert.Equal(store.Bytes("plain")[..6], store.Bytes("tmmgr")[..6]);
        // The first six bytes are equal, as checked above, so the difference must lie in the body.
        Assert.NotEqual(store.Bytes("plain"), store.Bytes("tmmgr"));
        Assert.Equal("u-123", new TavikPrefs("tmmgr", new() { EncryptionType = TavikPrefs.EncryptionType.Obfuscation }).Get("user", ""));
    }

    [Fact]
    public void ALegacyFileLoadsAndIsRewrittenInFormatThree()
    {
        using var store = new TavikTestStore();
        store.Write("old", Concat(Header2, Tag("launch_count", LegacyObjectHeader(TavikBuiltinTypeCodes.Int), Int(12))));

        var prefs = new TavikPrefs("old");
        // The old file gives 12, and setting 13 triggers the autosave that rewrites the file. New
        // files start with Header3 whatever version was loaded.
        prefs.Set("launch_count", prefs.Get("launch_count", 0) + 1);

        Assert.Equal(Header3, store.Bytes("old")[..6]);
        Assert.Equal(13, new TavikPrefs("old").Get("launch_count", 0));
    }

    [Fact]
    public void EntriesAndGroupsAreCachedWithTheirFirstDefaults()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");

        var entry = prefs.Entry("volume", 5);

        // The key alone finds the cached entry, so the default 9 of the later call is ignored and
        // the value stays 5. Asking with another type cannot reuse the entry and throws.
        Assert.Same(entry, prefs.Entry("volume", 9));
        Assert.Equal(5, prefs.Entry("volume", 9).Value);
        Assert.Throws<InvalidCastException>(() => prefs.Entry("volume", "x"));
        // Groups are cached by their prefix in the same way: the second call gets the first group
        // back, although its default differs and it names no argument.
        Assert.Same(prefs.Group("bl_", 0, Argument.OfType<string>("sku")), prefs.Group("bl_", 4));
    }
}

/// <summary>Uses the score-card serializer's failure switch, which every test of the program would see.</summary>
[Collection(GlobalState.Name)]
public sealed class TavikPrefsSaveRunnerTests
{
    [Fact]
    public void InvalidDataWhileWritingIsRetriedOnceAndNeverDeletesTheFile()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p", new() { IgnoreExceptions = true });
        prefs.Set("card", new ScoreCard { Points = 1 });
        // The good file is remembered here, because every write until the switch is cleared is
        // meant to fail.
        var saved = store.Bytes("p");

        ScoreCardSerializer.FailingWrites = 3;
        try
        {
            // The probe of Set meets the first failure; both write attempts meet the others.
            Assert.Throws<TavikInvalidDataException>(() => prefs.Set("card", new ScoreCard { Points = 2 }));
            // Two failures cover the first attempt and its retry. The int 5 does not use this
            // serializer, but writing the table also writes the card, and that is where the save
            // fails.
            ScoreCardSerializer.FailingWrites = 2;
            prefs.Set("other", 5);
        }
        finally
        {
            // The switch is shared by the whole program, so it is cleared even when an assertion
            // fails; otherwise unrelated tests would meet the failures.
            ScoreCardSerializer.FailingWrites = 0;
        }

        Assert.Equal(2, store.Reports.Count);
        Assert.Equal(saved, store.Bytes("p"));
        // No new Set is needed: the failed write left the store dirty, and a clean store would
        // write nothing here.
        prefs.Save();
        Assert.Equal(5, new TavikPrefs("p").Get("other", 0));
    }
}
