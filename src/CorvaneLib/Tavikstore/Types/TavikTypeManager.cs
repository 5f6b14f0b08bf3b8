using System.Collections;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// The process-wide registry of serializers: finds the serializer of a type or of a type code and works
/// out how a type is stored. It fills itself before its first lookup with the built-ins and then with the
/// program's own serializers, which the one user-type loader registers (<see cref="SetUserTypesLoader"/>).
/// The tables are guarded by a lock, so stores on several threads (tests, tools) do not corrupt them.
/// </summary>
public static class TavikTypeManager
{
    private static readonly Lock s_lock = new();
    private static readonly OrderedDictionary<Type, TavikType> s_types = [];
    private static readonly Dictionary<Type, TavikTypeData> s_plans = [];
    private static TavikType? s_lastHit;
    private static bool s_initialized;
    private static bool s_initializing;
    private static ILoader? s_userTypesLoader;

    /// <summary>The hook that registers the program's own serializers with <see cref="AddType"/>.</summary>
    public interface ILoader
    {
        void LoadUserTypes();
    }

    /// <summary>A loader for programs without serializers of their own.</summary>
    public static ILoader NoUserTypes { get; } = new EmptyLoader();

    /// <summary>The registered serializers, in registration order.</summary>
    public static IReadOnlyList<TavikType> AllTypes
    {
        get
        {
            lock (s_lock)
            {
                Initialize();
                return [.. s_types.Values];
            }
        }
    }

    /// <summary>
    /// Sets the one user-type loader; it runs before the registry's first lookup (or the next one, when the
    /// registry had already filled itself). A program sets it once at start-up, before anything is saved or
    /// loaded; setting a different loader afterwards is refused.
    /// </summary>
    public static void SetUserTypesLoader(ILoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (s_lock)
        {
            if (ReferenceEquals(s_userTypesLoader, loader))
            {
                return;
            }
            if (s_userTypesLoader is not null)
            {
                throw new InvalidOperationException("A user-type loader is already set: there is exactly one per program");
            }
            s_userTypesLoader = loader;
            ClearCacheLocked();
        }
    }

    /// <summary>Registers a serializer under its type; one registered earlier for the type is replaced in place.</summary>
    public static void AddType(TavikType tavikType)
    {
        ArgumentNullException.ThrowIfNull(tavikType);
        lock (s_lock)
        {
            // Fill first, or the built-ins would be added after (and over) this serializer.
            Initialize();
            s_types[tavikType.Type] = tavikType;
            s_plans.Clear();
            s_lastHit = null;
        }
    }

    /// <summary>Adds the 28 built-ins, in their order, to a table.</summary>
    public static void AddBuiltinTypesToDictionary(IDictionary<Type, TavikType> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var builtin in TavikTypes_Builtin.All)
        {
            table[builtin.Type] = builtin;
        }
    }

    /// <summary>Empties the registry; the next lookup fills it again, user types included.</summary>
    public static void ClearCache()
    {
        lock (s_lock)
        {
            ClearCacheLocked();
        }
    }

    /// <summary>The serializer of a type: registered for it, else the built-in enumeration one for enumerations, else none.</summary>
    public static TavikType? GetTavikType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_lock)
        {
            return FindLocked(type);
        }
    }

    /// <summary>The first registered serializer with this code (the most recent hit first), or none.</summary>
    public static TavikType? GetTavikType(int hash)
    {
        lock (s_lock)
        {
            Initialize();
            if (s_lastHit is { } last && last.Hash == hash)
            {
                return last;
            }
            foreach (var candidate in s_types.Values)
            {
                if (candidate.Hash == hash)
                {
                    s_lastHit = candidate;
                    return candidate;
                }
            }
            return null;
        }
    }

    public static TavikTypeData GetTypeData<T>() => GetTypeData(typeof(T));

    /// <summary>How a type is stored; a type that cannot be stored fails with <see cref="TavikTypeNotSupportedException"/>.</summary>
    public static TavikTypeData GetTypeData(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_lock)
        {
            Initialize();
            if (s_plans.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var plan = PlanLocked(type);
            s_plans[type] = plan;
            return plan;
        }
    }

    private static TavikTypeData PlanLocked(Type type)
    {
        if (type.IsArray)
        {
            if (!type.IsSZArray)
            {
                throw new TavikTypeNotSupportedException(type);
            }
            return new TavikTypeData(TavikTypeCategory.Array, Required(type.GetElementType()!));
        }
        if (type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type))
        {
            var arguments = GenericArgumentsOf(type, typeof(IDictionary<,>)) ?? type.GetGenericArguments();
            var key = FindLocked(arguments[0]) ??
                      throw new TavikTypeNotSupportedException($"Dict key type {arguments[0]} has no TavikType");
            var value = FindLocked(arguments[1]) ??
                        throw new TavikTypeNotSupportedException($"Dict value type {arguments[1]} has no TavikType");
            return new TavikTypeData(TavikTypeCategory.Dictionary, value, key);
        }
        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
        {
            var arguments = GenericArgumentsOf(type, typeof(IList<>)) ?? type.GetGenericArguments();
            return new TavikTypeData(TavikTypeCategory.Collection, Required(arguments[0]));
        }
        if (type.IsGenericType)
        {
            throw new TavikTypeNotSupportedException($"Generic type {type} not handled");
        }
        return new TavikTypeData(TavikTypeCategory.Object, Required(type));
    }

    private static TavikType Required(Type type) => FindLocked(type) ?? throw new TavikTypeNotSupportedException(type);

    private static TavikType? FindLocked(Type type)
    {
        Initialize();
        if (s_lastHit is { } last && last.Type == type)
        {
            return last;
        }
        s_lastHit = s_types.GetValueOrDefault(type);
        return s_lastHit ?? (type.IsEnum ? TavikTypes_Builtin.Enum : null);
    }

    private static Type[]? GenericArgumentsOf(Type type, Type genericInterface) =>
        type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == genericInterface)
            ?.GetGenericArguments();

    private static void Initialize()
    {
        // A loader that looks types up while it registers sees the table as it stands.
        if (s_initialized || s_initializing)
        {
            return;
        }
        var loader = s_userTypesLoader ?? throw new InvalidOperationException(
            "No user-type loader is set: call TavikTypeManager.SetUserTypesLoader before the first save or load " +
            "(TavikTypeManager.NoUserTypes when the program has no serializers of its own)");
        s_initializing = true;
        try
        {
            AddBuiltinTypesToDictionary(s_types);
            // The loader's AddType calls come back in on this thread; the lock is re-entrant.
            loader.LoadUserTypes();
            s_initialized = true;
        }
        finally
        {
            s_initializing = false;
        }
    }

    private static void ClearCacheLocked()
    {
        s_types.Clear();
        s_plans.Clear();
        s_lastHit = null;
        s_initialized = false;
    }

    private sealed class EmptyLoader : ILoader
    {
        public void LoadUserTypes()
        {
        }
    }
}
