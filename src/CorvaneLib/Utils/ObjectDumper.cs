/*
 * Walks an object graph depth first by reflection and writes it to a text buffer. DumpFields makes
 * a new dumper for each call, so the buffer and the stack of objects being visited are never
 * shared between dumps. Dump decides whether a value is visited at all, and DumpValue writes it
 * and calls Dump again one level deeper for what it holds. A parent writes the header line first,
 * so a skipped child still shows its name and type.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>A text dump of an object graph, for debugging: fields, dictionary entries and list elements, indented by depth.</summary>
public sealed class ObjectDumper
{
    public const int IndentSpaces = 2;

    private readonly int _maxNestingLevel;
    private readonly bool _avoidRecursion;
    private readonly bool _ignoreKilnObjects;
    private readonly StringBuilder _dumpBuilder = new();
    private readonly Stack<object?> _refStack = new();

    private ObjectDumper(int maxNestingLevel, bool avoidRecursion, bool ignoreKilnObjects)
    {
        _maxNestingLevel = maxNestingLevel;
        _avoidRecursion = avoidRecursion;
        _ignoreKilnObjects = ignoreKilnObjects;
    }

    public static string DumpFields(object? obj, int maxNestingLevel, bool avoidRecursion, bool ignoreKilnObjects)
    {
        var dumper = new ObjectDumper(maxNestingLevel, avoidRecursion, ignoreKilnObjects);
        dumper.Dump(obj, 0);
        return dumper._dumpBuilder.ToString();
    }

    private void Dump(object? obj, int level)
    {
        // Counts levels from 0 at the root. For an object with an int field a = 5, a limit of 1
        // gives only "a (Int32)", a limit of 2 adds the value, and 0 gives an empty string.
        if (level >= _maxNestingLevel)
        {
            return;
        }
        // Only objects on the path from the root count, so a cycle stops here while an object
        // reached by two separate branches is written twice. Without this check, only the nesting
        // limit ends a cycle.
        if (_avoidRecursion && obj is not null && !obj.GetType().IsValueType && _refStack.Any(onPath => ReferenceEquals(onPath, obj)))
        {
            return;
        }
        if (_ignoreKilnObjects && obj is SceneObject or Component)
        {
            return;
        }
        _refStack.Push(obj);
        try
        {
            DumpValue(obj, level, new string(' ', IndentSpaces * level));
        }
        finally
        {
            // Keeps the stack equal to the current path, so a finished sibling is not taken for an
            // ancestor.
            _refStack.Pop();
        }
    }

    private void DumpValue(object? obj, int level, string indent)
    {
        switch (obj)
        {
            case null:
                Append("{0}null\n", indent);
                return;
            // Strings must be caught before the IEnumerable case, which would list their
            // characters; string, decimal and enum types are named because IsPrimitive is false
            // for them.
            case string or decimal or Enum:
            case var primitive when primitive.GetType().IsPrimitive:
                Append("{0}{1}\n", indent, Convert.ToString(obj, CultureInfo.InvariantCulture));
                return;
            // Must precede IEnumerable, which dictionaries also implement.
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                {
                    Append("{0}{1} ({2})\n", indent, entry.Key, TypeName(entry.Value));
                    Dump(entry.Value, level + 1);
                }
                return;
            case IEnumerable enumerable:
                var number = 0;
                foreach (var element in enumerable)
                {
                    // Padding matters only at level 0, where the empty indent becomes two spaces;
                    // deeper indents are already that wide.
                    Append("{0}[Element {1}]\n", indent.PadLeft(2), number++);
                    Dump(element, level + 1);
                }
                return;
        }
        // Climbs the base types because reflection on a derived type leaves out private fields of
        // its bases; DeclaredOnly keeps inherited fields from appearing twice.
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var field in fields)
            {
                var value = field.GetValue(obj);
                Append("{0}{1} ({2})\n", indent, field.Name, TypeName(value));
                Dump(value, level + 1);
            }
        }
    }

    private static string TypeName(object? value) => value?.GetType().Name ?? "<null>";

    private void Append(string format, params object?[] args) =>
        _dumpBuilder.Append(string.Format(CultureInfo.InvariantCulture, format, args));
}

/// <summary>Editor marker: show only the children of the marked field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowChildrenOnlyAttribute : Attribute
{
}

/// <summary>Editor marker: show a non-serializable member in the inspector.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ShowNonSerializableInInspectorAttribute : Attribute
{
}
