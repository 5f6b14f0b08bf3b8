/*
 * Exercises preference entries and key groups: which assignments raise events, when a default is
 * written, what a validator refuses and how group keys are formed. The tests that store something
 * open a TavikTestStore before they create a TavikPrefs. Many of them write through one TavikPrefs
 * and read back through a second one of the same name, so that the assertion sees what reached the
 * store and not only what the first instance holds. Recorder turns the paired events into text
 * lines that can be compared in one assertion.
 */
using CorvaneLib.Tavikstore;

namespace CorvaneLib.Tests.Tavikstore;

public sealed class EntryTests
{
    private sealed class Recorder<T>
    {
        public List<string> Events { get; } = [];

        public void Watch(DataEntry<T> entry)
        {
            // Both handlers append to the same list, so comparing Events checks the order of the
            // two events as well as their values.
            entry.ValueWillChange += (old, @new) => Events.Add($"will {old}->{@new}");
            entry.ValueChanged += (old, @new) => Events.Add($"did {old}->{@new}");
        }
    }

    [Fact]
    public void APlainValueEqualToTheCurrentOneChangesNothingButATextAlwaysGoesThrough()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");
        var flag = prefs.Entry("sounds", true);
        var text = prefs.Entry("name", "Ana");
        var flags = new Recorder<bool>();
        var texts = new Recorder<string>();
        flags.Watch(flag);
        texts.Watch(text);

        flag.Value = true;
        // This has to be read before the text is assigned, because that assignment stores "name"
        // and would create the file whatever the flag did.
        var afterSameFlag = store.FileExists("p");
        text.Value = "Ana";

        Assert.False(afterSameFlag);
        Assert.Empty(flags.Events);
        // Assigning "Ana" over "Ana" still raises both events, with equal old and new values,
        // while the bool entry compares first and stays silent.
        Assert.Equal(["will Ana->Ana", "did Ana->Ana"], texts.Events);
        Assert.True(new TavikPrefs("p").KeyExists("name"));
        Assert.False(prefs.KeyExists("sounds"));
    }

    [Fact]
    public void EventsSurroundTheStoreChange()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");
        var level = prefs.Entry("level", 1);
        var seen = new List<(string, int)>();
        // The fallback -1 differs from the entry's default 1 and from the new value 4, so getting
        // -1 proves that the key is not stored yet.
        level.ValueWillChange += (_, _) => seen.Add(("will", prefs.Get("level", -1)));
        // A new instance is opened inside the handler: reading 4 there shows that the change can
        // be seen outside prefs by the time ValueChanged runs.
        level.ValueChanged += (_, _) => seen.Add(("did", new TavikPrefs("p").Get("level", -1)));

        level.Value = 4;

        Assert.Equal([("will", -1), ("did", 4)], seen);
    }

    [Fact]
    public void ResetStoresTheDefaultExplicitlyOnlyWhenItDiffersForPlainValues()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");
        var count = prefs.Entry("count", 3);
        var tags = prefs.Entry("tags", () => new List<string> { "x" });

        // The count already equals its default 3, so this reset writes nothing, whereas the list
        // entry is written although nothing was set before.
        count.ResetValueToDefault();
        tags.ResetValueToDefault();
        Assert.False(prefs.KeyExists("count"));
        Assert.True(prefs.KeyExists("tags"));

        count.Value = 8;
        count.ResetValueToDefault();
        // Going from 8 to 3 is a real change, so the default is stored as a value; the fallback 0
        // tells a stored 3 from a missing key.
        Assert.Equal(3, new TavikPrefs("p").Get("count", 0));
    }

    [Fact]
    public void AValueTheValidatorRefusesFailsAndChangesNothing()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("p");
        var hints = prefs.Entry("hints", 0, value => value >= 0);
        var recorder = new Recorder<int>();
        recorder.Watch(hints);

        var refused = Assert.Throws<ArgumentException>(() => hints.Value = -2);

        // ArgumentException can append the parameter name to its message, so only the beginning is
        // compared.
        Assert.StartsWith("Value validation failed: -2", refused.Message);
        Assert.Empty(recorder.Events);
        Assert.False(prefs.KeyExists("hints"));
    }

    [Fact]
    public void TheDefaultFunctionIsAskedEachTime()
    {
        using var store = new TavikTestStore();
        var calls = 0;
        var entry = new TavikPrefs("p").Entry("k", () => ++calls);

        // Tuple items are evaluated from left to right, so the reads give 1 and then 2. A cached
        // default would give (1, 1), and a call made while creating the entry would shift both
        // numbers up.
        Assert.Equal((1, 2), (entry.Value, entry.Value));
    }

    /// <summary>
    /// The last row pins the trimming at the end of a key. The result is what you get by putting
    /// the separator after each value and then dropping a single character: "p" + "1.5::" +
    /// "True::" loses one colon and becomes "p1.5::True:". With a separator of one character the
    /// whole trailing separator disappears.
    /// </summary>
    [Theory]
    [InlineData("bl_", "_", new object[] { "gold" }, "bl_gold")]
    [InlineData("progress_", "_", new object[] { "level_1" }, "progress_level_1")]
    [InlineData("gmsd_", "_", new object[] { "en", "daily_1", 12 }, "gmsd_en_daily_1_12")]
    [InlineData("p", "::", new object[] { 1.5, true }, "p1.5::True:")]
    public void GroupKeysJoinThePrefixAndTheValueTexts(string prefix, string separator, object[] args, string key)
    {
        using var store = new TavikTestStore();
        // Each argument takes its type from the value itself, so type validation cannot interfere
        // with the key text under test.
        var arguments = args.Select((value, i) => new Argument("a" + i, value.GetType())).ToArray();

        var group = new TavikPrefs("p").Group(prefix, 0, separator, arguments);

        Assert.Equal(key, group.BuildKey(args));
    }

    [Fact]
    public void AGroupStoresUnderItsKeysWithItsArgumentsInTheEvents()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("pmdata");
        var balances = prefs.Group("bl_", 0, Argument.OfType<string>("sku"));
        var events = new List<string>();
        balances.ValueWillChange += (old, @new, args) => events.Add($"will {old}->{@new} {args[0]}");
        balances.ValueChanged += (old, @new, args) => events.Add($"did {old}->{@new} {args[0]}");

        balances.SetValue(5, "hint");
        // The repeated value is deliberate: a group raises both events again for 5 over 5, unlike
        // a plain single entry, which ignores an equal value.
        balances.SetValue(5, "hint");

        Assert.Equal(5, new TavikPrefs("pmdata").Get("bl_hint", 0));
        Assert.Equal(0, balances.GetValue("coin"));
        Assert.Equal(["will 0->5 hint", "did 0->5 hint", "will 5->5 hint", "did 5->5 hint"], events);
    }

    [Fact]
    public void AWrongNumberOfValuesFailsAndAWrongTypeIsOnlyLogged()
    {
        using var store = new TavikTestStore();
        var group = new TavikPrefs("p").Group("bl_", 0, Argument.OfType<string>("sku"));

        var wrongCount = Assert.Throws<ArgumentException>(() => group.GetValue("a", "b"));
        // The integer does not match the declared string type, yet the call goes on after logging
        // and stores 1 under the key built from 42, which the last assertion reads back.
        group.SetValue(1, 42);

        Assert.StartsWith("Invalid number of arguments (2, expected 1)", wrongCount.Message);
        Assert.Contains("Argument sku validation failed: Expected type System.String, got System.Int32", store.Errors);
        Assert.Equal(1, group.GetValue(42));
    }

    [Fact]
    public void AllEntriesOfAGroupAreTheStoredKeysWithItsPrefixInStoreOrder()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("progress");
        var progress = prefs.Group("progress_", 0, Argument.OfType<string>("levelSku"));
        // Level 2 goes in before level 1 so that store order and sorted order differ, and "other"
        // is set between them to show that keys without the prefix are left out.
        progress.SetValue(2, "level_2");
        prefs.Set("other", 1);
        progress.SetValue(1, "level_1");

        var entries = new TavikPrefs("progress").Group("progress_", 0, Argument.OfType<string>("levelSku")).AllEntries();

        Assert.Equal([new("progress_level_2", 2), new KeyValuePair<string, object?>("progress_level_1", 1)], entries);
    }

    /// <summary>
    /// A null result means the value is accepted; a refusal is returned as text and not thrown.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(5, null)]
    [InlineData(0, "Expected a value between 1 and 5, got 0")]
    [InlineData(6, "Expected a value between 1 and 5, got 6")]
    public void ARangeArgumentIncludesBothEnds(int value, string? error) =>
        Assert.Equal(error, new RangeArgument<int>("day", 1, 5).ValidateValue(value));

    [Fact]
    public void ArgumentsCheckExactTypesAndARangeMustBeOrdered()
    {
        // The long 3 lies inside 1 to 5, so only its type can be the reason for the refusal. The
        // string on the next line is refused for an object argument because types are compared
        // exactly, without regard to inheritance.
        Assert.Equal("Expected type System.Int32, got System.Int64", new RangeArgument<int>("day", 1, 5).ValidateValue(3L));
        Assert.Equal("Expected type System.Object, got System.String", new Argument("any", typeof(object)).ValidateValue("x"));
        Assert.StartsWith("min > max", Assert.Throws<ArgumentException>(() => new RangeArgument<int>("day", 5, 1)).Message);
    }
}
