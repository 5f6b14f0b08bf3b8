/*
 * Checks how TavikTypeManager fills, searches and extends its process-wide table of serializers,
 * and which message a type gets when no plan can be built for it. Tests add and replace entries in
 * that shared table, so Dispose clears it after each one and the next lookup fills it again from
 * the built-ins and the user types loader. Two private serializers act as fixtures: a generic one
 * whose closed types share a code, and one that takes the place of the built-in for int.
 */
using CorvaneLib.Tavikstore;

namespace CorvaneLib.Tests.Tavikstore;

/// <summary>These tests change the process-wide registry, so they run alone.</summary>
[Collection(GlobalState.Name)]
public sealed class RegistryTests : IDisposable
{
    public void Dispose() => TavikTypeManager.ClearCache();

    [Fact]
    public void TheRegistryHoldsTheBuiltinsInOrderThenTheUserTypes()
    {
        TavikTypeManager.ClearCache();

        var all = TavikTypeManager.AllTypes;

        // The number 28 is the count of built-ins, here and in the Skip below; it has to follow
        // the built-in list when that changes.
        Assert.Equal(TavikTypes_Builtin.All, all.Take(28));
        Assert.Equal([typeof(ScoreCardSerializer), typeof(global::Tavikstore.CrashProbe.ProbeRecordSerializer)],
            all.Skip(28).Select(type => type.GetType()));
        Assert.Same(TavikTypes_Builtin.Int, TavikTypeManager.GetTavikType(typeof(int)));
        Assert.Same(TavikTypes_Builtin.Vector3, TavikTypeManager.GetTavikType(TavikBuiltinTypeCodes.Vector3));
        Assert.Null(TavikTypeManager.GetTavikType(12345));
    }

    [Fact]
    public void EveryEnumerationUsesTheBuiltinEnumSerializer()
    {
        Assert.Same(TavikTypes_Builtin.Enum, TavikTypeManager.GetTavikType(typeof(Suit)));
        Assert.Same(TavikTypes_Builtin.Enum, TavikTypeManager.GetTypeData<DayOfWeek>().ValueType);
        using var writer = new TavikWriter(new TavikSettings { saveLocation = TavikSettings.SaveLocation.Memory });
        // Shade is backed by a byte, so its boxed value cannot be unboxed as an int. The lookup
        // serves any enumeration, but writing this one throws.
        Assert.Throws<InvalidCastException>(() => TavikTypes_Builtin.Enum.Write(Shade.Light, writer));
    }

    [Fact]
    public void ASharedCodeFindsTheFirstRegisteredUnlessTheOtherWasJustHit()
    {
        var first = new Shared<byte[]>();
        var second = new Shared<Version>();
        TavikTypeManager.AddType(first);
        TavikTypeManager.AddType(second);

        Assert.Same(first, TavikTypeManager.GetTavikType(Shared<byte[]>.Code));
        Assert.Same(second, TavikTypeManager.GetTavikType(typeof(Version)));
        // The lookup by type just above made the second serializer the last hit, and its code
        // matches, so it is returned before the table is scanned.
        Assert.Same(second, TavikTypeManager.GetTavikType(Shared<byte[]>.Code));

        // A failed lookup by type empties the last-hit cache: the next code lookup scans the table again.
        Assert.Null(TavikTypeManager.GetTavikType(typeof(Uri)));
        Assert.Same(first, TavikTypeManager.GetTavikType(Shared<byte[]>.Code));
    }

    [Fact]
    public void AddingASerializerForARegisteredTypeReplacesItInPlace()
    {
        var replacement = new ReplacementInt();

        TavikTypeManager.AddType(replacement);

        // Index 4 is the place of int among the built-ins, so the new serializer took that slot
        // and was not appended.
        Assert.Same(replacement, TavikTypeManager.AllTypes[4]);
        Assert.Same(replacement, TavikTypeManager.GetTypeData<List<int>>().ValueType);
    }

    /// <summary>
    /// Dictionary&lt;Uri, Uri&gt; fails on both halves and names the key, so the key is checked
    /// before the value. Nested collections name the inner type: List&lt;List&lt;int&gt;&gt;
    /// reports List`1[System.Int32].
    /// </summary>
    [Theory]
    [InlineData(typeof(Dictionary<string, Uri>), "Dict value type System.Uri has no TavikType")]
    [InlineData(typeof(Dictionary<Uri, Uri>), "Dict key type System.Uri has no TavikType")]
    [InlineData(typeof(List<List<int>>), "Type System.Collections.Generic.List`1[System.Int32] not supported")]
    [InlineData(typeof(int[][]), "Type System.Int32[] not supported")]
    [InlineData(typeof(HashSet<int>), "Generic type System.Collections.Generic.HashSet`1[System.Int32] not handled")]
    [InlineData(typeof(int?), "Generic type System.Nullable`1[System.Int32] not handled")]
    [InlineData(typeof(object), "Type System.Object not supported")]
    public void TypesWithoutAPlanFailWithTheirReason(Type type, string message)
    {
        var failure = Assert.Throws<TavikTypeNotSupportedException>(() => TavikTypeManager.GetTypeData(type));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void ALoaderThatFailsLeavesTheRegistryUnfilledSoTheNextLookupTriesAgain()
    {
        // The loader runs only while the table is unfilled. Without this call a filled table could
        // answer the lookup and the failure would never be triggered.
        TavikTypeManager.ClearCache();
        TavikTestTypes.Loader.FailNextLoad = true;

        Assert.Throws<InvalidOperationException>(() => TavikTypeManager.GetTavikType(typeof(ScoreCard)));

        Assert.IsType<ScoreCardSerializer>(TavikTypeManager.GetTavikType(typeof(ScoreCard)));
    }

    [Fact]
    public void TheLoaderIsSetOncePerProgram()
    {
        // This call must not throw even when the same loader is already in place. It makes sure
        // one is set before a different one is refused.
        TavikTypeManager.SetUserTypesLoader(TavikTestTypes.Loader);

        Assert.Throws<InvalidOperationException>(() => TavikTypeManager.SetUserTypesLoader(TavikTypeManager.NoUserTypes));
    }

    private enum Shade : byte
    {
        Light,
    }

    /// <summary>
    /// Each closed type has its own static Code, but all of them hash the same text, so the codes
    /// collide while the types differ.
    /// </summary>
    private sealed class Shared<T>() : TavikType(typeof(T), Code)
    {
        public static readonly int Code = GetHash("SharedCode");

        public override void Write(object data, TavikWriter writer)
        {
        }
    }

    private sealed class ReplacementInt() : TavikType<int>(TavikBuiltinTypeCodes.Int)
    {
        protected override void WriteValue(int value, TavikWriter writer) => writer.Write(value);

        protected override int ReadValue(TavikReader reader) => reader.ReadInt32();
    }
}
