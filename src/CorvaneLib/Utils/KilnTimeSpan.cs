/*
 * Wraps a tick count in a public field and converts implicitly to and from TimeSpan without loss,
 * since both count the same unit. Equality, the operators and the hash code all rest on that one
 * count.
 */
using System.Globalization;

namespace CorvaneLib.Utils;

/// <summary>A serializable time span: a count of 100-nanosecond ticks.</summary>
[Serializable]
public struct KilnTimeSpan : IEquatable<KilnTimeSpan>
{
    public long ticks;

    public KilnTimeSpan(long ticks) => this.ticks = ticks;

    public readonly TimeSpan AsTimeSpan => new(ticks);

    public static implicit operator TimeSpan(KilnTimeSpan span) => span.AsTimeSpan;

    public static implicit operator KilnTimeSpan(TimeSpan span) => new(span.Ticks);

    public readonly bool Equals(KilnTimeSpan other) => ticks == other.ticks;

    public override readonly bool Equals(object? obj) => obj is KilnTimeSpan other && Equals(other);

    public override readonly int GetHashCode() => ticks.GetHashCode();

    public static bool operator ==(KilnTimeSpan left, KilnTimeSpan right) => left.Equals(right);

    public static bool operator !=(KilnTimeSpan left, KilnTimeSpan right) => !left.Equals(right);

    /// <summary>
    /// The "c" format is the same in every culture: 15,000,000 ticks give 00:00:01.5000000.
    /// </summary>
    public override readonly string ToString() => AsTimeSpan.ToString("c", CultureInfo.InvariantCulture);
}
