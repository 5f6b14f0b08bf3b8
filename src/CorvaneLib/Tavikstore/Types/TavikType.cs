namespace CorvaneLib.Tavikstore;

/// <summary>
/// The serializer of one value type: writes and reads its untyped payload and carries the 32-bit type code
/// that names it in stored files. Derive from <see cref="TavikType{T}"/> for the usual case.
/// </summary>
public abstract class TavikType
{
    /// <summary>A serializer whose type code is the hash of the type's full name.</summary>
    protected TavikType(Type type)
        : this(type, GetHash((type ?? throw new ArgumentNullException(nameof(type))).FullName))
    {
    }

    /// <summary>A serializer with a type code of its own choice (a code already found in stored files).</summary>
    protected TavikType(Type type, int hash)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        Hash = hash;
    }

    public Type Type { get; }

    /// <summary>The type code.</summary>
    public int Hash { get; }

    /// <summary>
    /// The fewest bytes one payload takes. Element counts read from a file are checked against the bytes
    /// left, so a damaged count cannot make a reader allocate or loop far beyond the file. Override with
    /// 0 only for a payload that can be empty.
    /// </summary>
    public virtual int MinimumPayloadSize => 1;

    /// <summary>Writes the untyped payload of data.</summary>
    public abstract void Write(object data, TavikWriter writer);

    /// <summary>Reads one payload into a new value.</summary>
    public virtual object Read(TavikReader reader) => throw new TavikTypeNotSupportedException(
        $"This Load method is not supported on Types of {Type}. Try a self-assigning Load method instead");

    /// <summary>Reads one payload into an existing object.</summary>
    public virtual void Read(TavikReader reader, object target) => throw new TavikTypeNotSupportedException(
        $"Self-Assigning Load is not supported on Types of {Type}.\nType must not be a value type, and must have a parameterless constructor.");

    public static int GetHash(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return GetHash(type.FullName);
    }

    /// <summary>
    /// The type code of a name: a 32-bit hash over the text's UTF-16 units that is the same on every
    /// platform and run; an empty or missing text gives 0.
    /// </summary>
    public static int GetHash(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        unchecked
        {
            var h = (uint)text.Length;
            var i = 0;
            for (; i + 1 < text.Length; i += 2)
            {
                h += text[i];
                h = (h << 16) ^ (((uint)text[i + 1] << 11) ^ h);
                h += h >> 11;
            }
            if (i < text.Length)
            {
                h += text[i];
                h ^= h << 11;
                h += h >> 17;
            }
            h ^= h << 3;
            h += h >> 5;
            h ^= h << 4;
            h += h >> 17;
            h ^= h << 25;
            h += h >> 6;
            return (int)h;
        }
    }
}

/// <summary>
/// A serializer of values of exactly type T: <see cref="Write"/> refuses anything else (a cast error) and
/// a missing value (a null-argument error).
/// </summary>
public abstract class TavikType<T> : TavikType where T : notnull
{
    protected TavikType()
        : base(typeof(T))
    {
    }

    protected TavikType(int hash)
        : base(typeof(T), hash)
    {
    }

    public sealed override void Write(object data, TavikWriter writer)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(writer);
        if (data.GetType() != typeof(T))
        {
            throw new InvalidCastException($"Expected a value of type {typeof(T)}, got {data.GetType()}");
        }
        WriteValue((T)data, writer);
    }

    public override object Read(TavikReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return ReadValue(reader);
    }

    protected abstract void WriteValue(T value, TavikWriter writer);

    protected abstract T ReadValue(TavikReader reader);
}
