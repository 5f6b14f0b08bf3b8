/*
 * Saves values and loads them again, both as whole-value files through Tavik and as entries of a
 * TavikPrefs store, and checks that value, order and type survive. Each test opens its own
 * TavikTestStore, which has to exist before the first save. Preference tests read through a second
 * TavikPrefs on the same name, so that the entry must have been stored by Set alone. The tests
 * also fix what is not kept: the kind of a DateTime, the array type of a collection and the
 * enumeration type of an entry.
 */
using System.Numerics;
using CorvaneLib.Tavikstore;
using Kiln;

namespace CorvaneLib.Tests.Tavikstore;

public sealed class RoundTripTests
{
    /// <summary>
    /// The values sit at the edges of each type: smallest and largest numbers, NaN, the finest
    /// decimal scale, characters of one, two and three UTF-8 bytes, an empty text, one with a
    /// surrogate pair, and a leap day with milliseconds. NaN can be compared because Equals, unlike
    /// ==, treats it as equal to itself.
    /// </summary>
    public static TheoryData<object> BuiltinValues() =>
    [
        (byte)200, (sbyte)-100, short.MinValue, ushort.MaxValue, int.MinValue, uint.MaxValue, long.MinValue, ulong.MaxValue,
        float.NaN, -0.0f, double.Epsilon, decimal.MinValue, 0.0000000000000000000000000001m, -12.50m,
        true, 'é', '€', 'A', "", "grüße, 你好 🙂", new DateTime(2024, 2, 29, 23, 59, 58, 123, DateTimeKind.Unspecified),
        DateTime.MinValue, DateTime.MaxValue,
        new Bounds(new Vector3(1, -2, 3), new Vector3(0.25f, 4, 8)), new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color32(1, 2, 3, 4),
        new GradientAlphaKey(0.5f, 0.75f), new GradientColorKey(new Color(1, 0, 0.5f), 0.25f),
        new Matrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new RectF(-1, 2, 30, 40), new Vector2(1, -1), new Vector3(1, 2, 3), new Vector4(-4, 3, -2, 1),
    ];

    [Theory]
    [MemberData(nameof(BuiltinValues))]
    public void EveryBuiltinValueComesBackFromAWholeValueFileAndAPreferenceStore(object value)
    {
        using var store = new TavikTestStore();
        var type = value.GetType();
        // The value arrives boxed, so a direct call would make T object, which has no serializer.
        // Reflection closes SaveAndLoad over the runtime type instead; a failure inside it
        // surfaces wrapped in a TargetInvocationException.
        typeof(RoundTripTests).GetMethod(nameof(SaveAndLoad), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, [value]);

        new TavikPrefs("prefs").Set("v", value);
        var reloaded = new TavikPrefs("prefs").AllEntries["v"];

        Assert.Equal(value, reloaded);
        Assert.Equal(type, reloaded!.GetType());
    }

    private static void SaveAndLoad<T>(T value)
    {
        Tavik.Save(value, "value");
        Assert.Equal(value, Tavik.Load<T>("value"));
    }

    [Fact]
    public void ADateTimeComesBackWithItsTicksButWithoutItsKind()
    {
        using var store = new TavikTestStore();
        var utc = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        Tavik.Save(utc, "date");
        var loaded = Tavik.Load<DateTime>("date");

        Assert.Equal(utc.Ticks, loaded.Ticks);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own
        // assertion.
        Assert.Equal(DateTimeKind.Unspecified, loaded.Kind);
    }

    [Fact]
    public void AGradientComesBackWithTheSameKeys()
    {
        using var store = new TavikTestStore();
        var gradient = new Gradient();
        // Three color keys against two alpha keys: the lists differ in length, so a count shared
        // between them would show.
        gradient.SetKeys([new(Color.Red, 0), new(Color.Blue, 0.6f), new(Color.Green, 1)], [new(1, 0), new(0.25f, 1)]);

        Tavik.Save(gradient, "gradient");
        var loaded = Tavik.Load<Gradient>("gradient");

        Assert.Equal(gradient.ColorKeys, loaded.ColorKeys);
        Assert.Equal(gradient.AlphaKeys, loaded.AlphaKeys);
    }

    [Fact]
    public void CollectionsAndDictionariesComeBackInTheirOrder()
    {
        using var store = new TavikTestStore();
        // The keys are deliberately not in alphabetical order, so sorting on save or load would
        // fail. The comparison below goes through ToList because comparing dictionaries directly
        // would ignore the order.
        var dictionary = new Dictionary<string, Vector2> { ["z"] = Vector2.One, ["a"] = Vector2.Zero, ["m"] = Vector2.UnitX };

        Tavik.Save(new[] { 3, 1, 2 }, "array");
        Tavik.Save(new List<string> { "b", "a" }, "list");
        Tavik.Save(dictionary, "dictionary");

        Assert.Equal([3, 1, 2], Tavik.Load<int[]>("array"));
        Assert.Equal(["b", "a"], Tavik.Load<List<string>>("list"));
        Assert.Equal(dictionary.ToList(), Tavik.Load<Dictionary<string, Vector2>>("dictionary").ToList());
    }

    [Fact]
    public void TypedCollectionsInAPreferenceStoreComeBackAsListsAndDictionaries()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("prefs");
        prefs.Set("array", new[] { 5, 6 });
        prefs.Set("map", new Dictionary<int, string> { [1] = "one" });

        var reloaded = new TavikPrefs("prefs");

        // The int[] is asked for as a List<int>, the form it has after reloading. The empty
        // defaults would fail both assertions, so a missing entry cannot pass unnoticed.
        Assert.Equal([5, 6], reloaded.Get<List<int>>("array", []));
        Assert.Equal("one", reloaded.Get<Dictionary<int, string>>("map", [])[1]);
    }

    [Fact]
    public void EnumerationsAreStoredAsNumbersAndReadBackAsTheEnumeration()
    {
        using var store = new TavikTestStore();
        var prefs = new TavikPrefs("prefs");
        prefs.Set("suit", Suit.Hearts);
        Tavik.Save(new List<Suit> { Suit.Hearts, Suit.Clubs }, "suits");
        Tavik.Save(Suit.Hearts, "suit");

        var reloaded = new TavikPrefs("prefs");

        // Hearts has the number 7. The reloaded entry is a plain int, and only the type asked for
        // in Get turns it back into a Suit.
        Assert.Equal(7, reloaded.AllEntries["suit"]);
        Assert.Equal(Suit.Hearts, reloaded.Get("suit", Suit.Clubs));
        Assert.Equal([Suit.Hearts, Suit.Clubs], Tavik.Load<List<Suit>>("suits"));
        Assert.Equal(Suit.Hearts, Tavik.Load<Suit>("suit"));
        // The file written from a Suit also loads as an int, so changing how enumerations are
        // stored affects both readers.
        Assert.Equal(7, Tavik.Load<int>("suit"));
    }

    [Fact]
    public void AUserRecordRegisteredByTheLoaderComesBack()
    {
        using var store = new TavikTestStore();
        var card = new ScoreCard { Player = "Ana", Points = 42, Rounds = [1, 2, 3] };

        Tavik.Save(card, "card");
        new TavikPrefs("prefs").Set("cards", new Dictionary<string, ScoreCard> { ["ana"] = card });
        var loaded = Tavik.Load<ScoreCard>("card");
        var fromPrefs = new TavikPrefs("prefs").Get<Dictionary<string, ScoreCard>>("cards", [])["ana"];

        // One copy comes from a whole-value file, the other from a dictionary inside a preference
        // store, so the user serializer is exercised both alone and nested.
        foreach (var copy in new[] { loaded, fromPrefs })
        {
            Assert.Equal(("Ana", 42), (copy.Player, copy.Points));
            Assert.Equal([1, 2, 3], copy.Rounds);
        }
    }
}
