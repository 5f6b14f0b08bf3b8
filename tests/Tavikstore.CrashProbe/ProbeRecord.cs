using CorvaneLib.Tavikstore;

namespace Tavikstore.CrashProbe;

/// <summary>
/// A record about the size of a saved game (a few texts and numbers and some 300 bytes of payload) whose
/// every byte follows from its generation number, so a reader can tell a whole save from a torn one.
/// </summary>
public sealed class ProbeRecord
{
    public int Generation { get; init; }

    public string Label { get; init; } = "";

    public byte[] Payload { get; init; } = [];

    public static ProbeRecord For(int generation)
    {
        var payload = new byte[260 + generation % 64];
        var state = (uint)generation * 2654435761u + 1;
        for (var i = 0; i < payload.Length; i++)
        {
            state = state * 1664525u + 1013904223u;
            payload[i] = (byte)(state >> 24);
        }
        return new ProbeRecord { Generation = generation, Label = "generation " + generation + new string('·', generation % 17), Payload = payload };
    }

    /// <summary>Whether this is exactly the record of its generation.</summary>
    public bool IsWhole()
    {
        var expected = For(Generation);
        return Label == expected.Label && Payload.AsSpan().SequenceEqual(expected.Payload);
    }
}

public sealed class ProbeRecordSerializer() : TavikType<ProbeRecord>(Code)
{
    public static readonly int Code = GetHash("Tavikstore.CrashProbe.ProbeRecord");

    public override int MinimumPayloadSize => 9;

    protected override void WriteValue(ProbeRecord value, TavikWriter writer)
    {
        writer.Write(value.Generation);
        writer.Write(value.Label);
        writer.Write(value.Payload, writeHeader: false);
    }

    protected override ProbeRecord ReadValue(TavikReader reader) => new()
    {
        Generation = reader.ReadInt32(),
        Label = reader.ReadString(),
        Payload = reader.Read<byte[]>(),
    };
}
