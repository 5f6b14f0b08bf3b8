/*
 * Reduces a date to its month and day by moving it into the year 2000, so equality, ordering and
 * hashing all work on one tick count. Both constructors go through the month and day one, and
 * Month and Day are read back from the ticks. Order runs from 1 January to 31 December and does
 * not wrap.
 */
namespace CorvaneLib.Utils;

/// <summary>A month and day without a year, kept as the ticks of that day in the leap year 2000.</summary>
public readonly struct MonthDay : IEquatable<MonthDay>, IComparable<MonthDay>
{
    public static readonly DateTime StartDate = new(2000, 1, 1);

    private readonly long _ticks;

    /// <summary>
    /// Since 2000 is a leap year, 29 February is accepted; an impossible pair such as 30 February
    /// makes DateTime throw ArgumentOutOfRangeException.
    /// </summary>
    public MonthDay(int month, int day) => _ticks = new DateTime(2000, month, day).Ticks;

    public MonthDay(DateTime date)
        : this(date.Month, date.Day)
    {
    }

    public static MonthDay Now => new(DateTime.Now);

    public static MonthDay UtcNow => new(DateTime.UtcNow);

    public long Ticks => _ticks;

    public int Month => new DateTime(_ticks).Month;

    public int Day => new DateTime(_ticks).Day;

    /// <summary>
    /// Drops the year and time of day, so 1 March 2023 at noon and 1 March 2024 convert to equal
    /// values.
    /// </summary>
    public static implicit operator MonthDay(DateTime date) => new(date);

    public bool Equals(MonthDay other) => _ticks == other._ticks;

    public override bool Equals(object? obj) => obj is MonthDay other && Equals(other);

    public override int GetHashCode() => _ticks.GetHashCode();

    public int CompareTo(MonthDay other) => _ticks.CompareTo(other._ticks);

    public static bool operator ==(MonthDay a, MonthDay b) => a._ticks == b._ticks;

    public static bool operator !=(MonthDay a, MonthDay b) => a._ticks != b._ticks;

    public static bool operator <(MonthDay a, MonthDay b) => a._ticks < b._ticks;

    public static bool operator <=(MonthDay a, MonthDay b) => a._ticks <= b._ticks;

    public static bool operator >(MonthDay a, MonthDay b) => a._ticks > b._ticks;

    public static bool operator >=(MonthDay a, MonthDay b) => a._ticks >= b._ticks;

    public override string ToString() =>
        Day.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + Month.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
