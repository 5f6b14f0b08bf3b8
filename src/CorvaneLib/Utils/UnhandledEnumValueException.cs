using System.Globalization;

namespace CorvaneLib.Utils;

/// <summary>Thrown from the default case of a switch over an enumeration.</summary>
public sealed class UnhandledEnumValueException : Exception
{
    public UnhandledEnumValueException(Enum enumValue, string? message = null)
        : base(message is null
            ? (enumValue ?? throw new ArgumentNullException(nameof(enumValue))).ToString()
            : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", enumValue, message))
    {
        EnumValue = enumValue;
    }

    public Enum EnumValue { get; }
}

/// <summary>Marks a state that cannot occur.</summary>
public sealed class ShouldNotBeThrownException : Exception
{
    public ShouldNotBeThrownException(string? message = null)
        : base(message)
    {
    }
}
