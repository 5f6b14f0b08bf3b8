namespace CorvaneLib.Tavikstore;

/// <summary>The value of a <see cref="DataEntry{T}"/> changes (or is about to).</summary>
public delegate void EntryValueChanged<in T>(T oldValue, T newValue);

/// <summary>A value of a <see cref="DataEntryGroup{T}"/> changes (or is about to), with the argument values of its key.</summary>
public delegate void EntryGroupValueChanged<in T>(T oldValue, T newValue, object[] args);
