namespace CorvaneLib.Tavikstore;

/// <summary>Describes one argument of an entry group's keys: its name and the exact type its values must have.</summary>
public class Argument
{
    public Argument(string name, Type type)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Type = type ?? throw new ArgumentNullException(nameof(type));
    }

    public string Name { get; }

    public Type Type { get; }

    public static Argument<T> OfType<T>(string name) => new(name);

    /// <summary>None when the value is exactly of <see cref="Type"/>, else the error text.</summary>
    public virtual string? ValidateValue(object? value) =>
        value?.GetType() == Type ? null : "Expected type " + Type.FullName + ", got " + (value?.GetType().FullName ?? "null");
}

public class Argument<T> : Argument
{
    public Argument(string name)
        : base(name, typeof(T))
    {
    }
}

/// <summary>An argument whose values must lie between a minimum and a maximum, both included.</summary>
public sealed class RangeArgument<T> : Argument<T> where T : IComparable<T>
{
    public RangeArgument(string name, T minValue, T maxValue)
        : base(name)
    {
        if (minValue.CompareTo(maxValue) > 0)
        {
            throw new ArgumentException("min > max", nameof(minValue));
        }
        MinValue = minValue;
        MaxValue = maxValue;
    }

    public T MinValue { get; }

    public T MaxValue { get; }

    public override string? ValidateValue(object? value)
    {
        if (base.ValidateValue(value) is { } typeError)
        {
            return typeError;
        }
        var typed = (T)value!;
        return MinValue.CompareTo(typed) <= 0 && typed.CompareTo(MaxValue) <= 0
            ? null
            : string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Expected a value between {0} and {1}, got {2}", MinValue, MaxValue, typed);
    }
}
