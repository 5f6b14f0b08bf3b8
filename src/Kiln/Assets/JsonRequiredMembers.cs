using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Kiln;

/// <summary>
/// Finds a member that JSON left null although its declaration says it never is (a non-nullable list,
/// object or text, or a null item of a list or dictionary of non-nullable items), so that a data asset
/// such as <c>{"levels":null}</c> is refused when it is loaded instead of failing on first use. Walks the
/// public fields and settable properties that JSON fills, through nested objects, lists and dictionaries.
/// </summary>
public static class JsonRequiredMembers
{
    private const int MaxDepth = 64;

    /// <summary>The path of the first such member ("levels", "Cells.cursorGroup", "themes[2].name"), or null.</summary>
    public static string? FindNull(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var walk = new Walker();
        return walk.Object(value, "", declared: null, depth: 0);
    }

    private sealed class Walker
    {
        private readonly NullabilityInfoContext _context = new();
        private readonly HashSet<object> _visited = new(ReferenceEqualityComparer.Instance);

        public string? Object(object value, string path, NullabilityInfo? declared, int depth)
        {
            var type = value.GetType();
            if (depth > MaxDepth || IsLeaf(type) || type == typeof(string) || (!type.IsValueType && !_visited.Add(value)))
            {
                return null;
            }
            if (value is IDictionary dictionary)
            {
                var item = declared?.GenericTypeArguments is { Length: 2 } pair ? pair[1] : null;
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (Item(entry.Value, $"{path}[{entry.Key}]", item, depth) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            }
            if (value is IList list)
            {
                var item = declared?.ElementType ?? (declared?.GenericTypeArguments is { Length: 1 } single ? single[0] : null);
                for (var i = 0; i < list.Count; i++)
                {
                    if (Item(list[i], $"{path}[{i}]", item, depth) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            }
            foreach (var (name, memberValue, nullability) in Members(value, type))
            {
                if (Item(memberValue, path.Length == 0 ? name : path + "." + name, nullability, depth) is { } found)
                {
                    return found;
                }
            }
            return null;
        }

        private string? Item(object? value, string path, NullabilityInfo? declared, int depth) =>
            value is null
                ? declared?.ReadState == NullabilityState.NotNull ? path : null
                : Object(value, path, declared, depth + 1);

        private IEnumerable<(string Name, object? Value, NullabilityInfo Nullability)> Members(object value, Type type)
        {
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.IsInitOnly && !field.IsDefined(typeof(JsonIgnoreAttribute)) && !IsLeaf(field.FieldType))
                {
                    yield return (JsonName(field), field.GetValue(value), _context.Create(field));
                }
            }
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.SetMethod is { IsPublic: true } && property.GetMethod is { IsPublic: true } &&
                    property.GetIndexParameters().Length == 0 && !property.IsDefined(typeof(JsonIgnoreAttribute)) &&
                    !IsLeaf(property.PropertyType))
                {
                    yield return (JsonName(property), property.GetValue(value), _context.Create(property));
                }
            }
        }
    }

    private static string JsonName(MemberInfo member) => member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;

    /// <summary>Primitives, enums and the framework's own value types: nothing inside them to check.</summary>
    private static bool IsLeaf(Type type) =>
        Nullable.GetUnderlyingType(type) is { } inner
            ? IsLeaf(inner)
            : type.IsPrimitive || type.IsEnum || (type.IsValueType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true);
}
