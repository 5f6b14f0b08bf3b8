using System.Runtime.CompilerServices;
using CorvaneLib.Tavikstore;

namespace CorvaneLib.Tests.Tavikstore;

/// <summary>A record of the tests' own, stored through a user serializer.</summary>
public sealed class ScoreCard
{
    public string Player { get; set; } = "";

    public int Points { get; set; }

    public List<int> Rounds { get; set; } = [];
}

public sealed class ScoreCardSerializer() : TavikType<ScoreCard>(Code)
{
    public static readonly int Code = GetHash("ScoreCard");

    /// <summary>When above 0, that many writes fail with invalid data (a serializer that meets a broken record).</summary>
    public static int FailingWrites;

    protected override void WriteValue(ScoreCard value, TavikWriter writer)
    {
        if (FailingWrites > 0)
        {
            FailingWrites--;
            throw new TavikInvalidDataException("The score card is broken");
        }
        writer.Write(value.Player);
        writer.Write(value.Points);
        writer.Write(value.Rounds, writeHeader: false);
    }

    protected override ScoreCard ReadValue(TavikReader reader) => new()
    {
        Player = reader.ReadString(),
        Points = reader.ReadInt32(),
        Rounds = reader.Read<List<int>>(),
    };
}

public enum Suit
{
    Clubs,
    Hearts = 7,
}

/// <summary>The test program's user-type loader: it registers <see cref="ScoreCardSerializer"/>.</summary>
internal sealed class TavikTestTypes : TavikTypeManager.ILoader
{
    public static readonly TavikTestTypes Loader = new();

    /// <summary>When set, the next registration fails (a loader that cannot run).</summary>
    public bool FailNextLoad { get; set; }

    public void LoadUserTypes()
    {
        if (FailNextLoad)
        {
            FailNextLoad = false;
            throw new InvalidOperationException("The user types are not available");
        }
        TavikTypeManager.AddType(new ScoreCardSerializer());
        TavikTypeManager.AddType(new global::Tavikstore.CrashProbe.ProbeRecordSerializer());
    }

#pragma warning disable CA2255 // The test program sets its one user-type loader before any test runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => TavikTypeManager.SetUserTypesLoader(Loader);
}
