using System.Reflection;
using System.Runtime.CompilerServices;

namespace CorvaneLib.Utils;

/// <summary>Copies of object graphs.</summary>
public static class SerializableUtils
{
    /// <summary>
    /// A deep copy of a value whose type is marked <see cref="SerializableAttribute"/>, made member-wise (no
    /// serializer): every public and private instance field of every object in the graph is copied, base classes
    /// included, and the copy keeps the graph's shape (an object reached twice, or through a cycle, is copied once).
    /// <list type="bullet">
    /// <item>Texts, primitives, enums, decimals, dates and other immutable framework values are shared, not copied.</item>
    /// <item>Arrays (of any rank) and structs are copied element by element and field by field.</item>
    /// <item><see cref="Dictionary{TKey,TValue}"/> and <see cref="HashSet{T}"/> are rebuilt from their copied items with
    ///   the original comparer, so keys that hash by identity still find their entries; other hashed collections
    ///   are copied field by field and need keys that hash by value.</item>
    /// <item>Fields marked <see cref="NonSerializedAttribute"/> are left at their default in the copy.</item>
    /// <item>Delegates, events with subscribers, pointers and objects that own native resources (streams, handles,
    ///   threads, engine objects) cannot be copied this way: a graph that holds one fails with
    ///   <see cref="NotSupportedException"/>. Only the root type is checked for the attribute (for an array, its
    ///   element type, as array types carry no attribute of their own); no constructor of a copied object runs.</item>
    /// </list>
    /// </summary>
    /// <exception cref="ArgumentException">"The type must be serializable." when T is not marked serializable.</exception>
    public static T? DeepCopy<T>(T? obj)
    {
        if (!IsMarkedSerializable(typeof(T)))
        {
            throw new ArgumentException("The type must be serializable.", nameof(obj));
        }
        if (obj is null)
        {
            return default;
        }
        return (T?)new GraphCopier().Copy(obj);
    }

    /// <summary>The type carries the attribute, or is an array (of any rank or nesting) of a type that does.</summary>
    private static bool IsMarkedSerializable(Type type) =>
        type.IsArray ? IsMarkedSerializable(type.GetElementType()!) : type.IsDefined(typeof(SerializableAttribute), inherit: false);

    private sealed class GraphCopier
    {
        private static readonly MethodInfo s_rebuildDictionary =
            typeof(GraphCopier).GetMethod(nameof(RebuildDictionary), BindingFlags.NonPublic | BindingFlags.Instance)!;

        private static readonly MethodInfo s_rebuildSet =
            typeof(GraphCopier).GetMethod(nameof(RebuildSet), BindingFlags.NonPublic | BindingFlags.Instance)!;

        private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

        public object? Copy(object? value)
        {
            if (value is null)
            {
                return null;
            }
            var type = value.GetType();
            if (IsShared(type))
            {
                return value;
            }
            if (!type.IsValueType && _copies.TryGetValue(value, out var done))
            {
                return done;
            }
            if (value is Delegate || type.IsPointer || type == typeof(IntPtr) || type == typeof(UIntPtr) ||
                value is Stream or Thread or System.Runtime.InteropServices.SafeHandle or Kiln.SceneObject or Kiln.Component)
            {
                throw new NotSupportedException($"A {type} cannot be deep-copied");
            }
            if (type.IsArray)
            {
                return CopyArray((Array)value);
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                return s_rebuildDictionary.MakeGenericMethod(type.GetGenericArguments()).Invoke(this, [value]);
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
            {
                return s_rebuildSet.MakeGenericMethod(type.GetGenericArguments()).Invoke(this, [value]);
            }
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            if (!type.IsValueType)
            {
                _copies[value] = copy;
            }
            for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
            {
                foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    {
                        field.SetValue(copy, Copy(field.GetValue(value)));
                    }
                }
            }
            return copy;
        }

        private Array CopyArray(Array source)
        {
            var lengths = Enumerable.Range(0, source.Rank).Select(source.GetLength).ToArray();
            var lowerBounds = Enumerable.Range(0, source.Rank).Select(source.GetLowerBound).ToArray();
            var copy = Array.CreateInstance(source.GetType().GetElementType()!, lengths, lowerBounds);
            _copies[source] = copy;
            if (IsShared(source.GetType().GetElementType()!))
            {
                Array.Copy(source, copy, source.Length);
                return copy;
            }
            var index = (int[])lowerBounds.Clone();
            for (var n = 0; n < source.Length; n++)
            {
                copy.SetValue(Copy(source.GetValue(index)), index);
                for (var dimension = source.Rank - 1; dimension >= 0; dimension--)
                {
                    if (++index[dimension] < lowerBounds[dimension] + lengths[dimension])
                    {
                        break;
                    }
                    index[dimension] = lowerBounds[dimension];
                }
            }
            return copy;
        }

        private Dictionary<TKey, TValue> RebuildDictionary<TKey, TValue>(Dictionary<TKey, TValue> source) where TKey : notnull
        {
            var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
            _copies[source] = copy;
            foreach (var (key, item) in source)
            {
                copy.Add((TKey)Copy(key)!, (TValue)Copy(item)!);
            }
            return copy;
        }

        private HashSet<TItem> RebuildSet<TItem>(HashSet<TItem> source)
        {
            var copy = new HashSet<TItem>(source.Count, source.Comparer);
            _copies[source] = copy;
            foreach (var item in source)
            {
                copy.Add((TItem)Copy(item)!);
            }
            return copy;
        }

        /// <summary>Values that never change once made: the copy can share them.</summary>
        private static bool IsShared(Type type) =>
            type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) ||
            type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeSpan) || type == typeof(Guid) ||
            type == typeof(DateOnly) || type == typeof(TimeOnly) || typeof(Type).IsAssignableFrom(type) ||
            (Nullable.GetUnderlyingType(type) is { } inner && IsShared(inner));
    }
}
