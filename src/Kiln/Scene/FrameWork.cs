using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln;

/// <summary>Whether a component type has per-frame work: it overrides <see cref="Component.OnFrame"/>. Decided once per type.</summary>
internal static class FrameWork
{
    private static readonly ConcurrentDictionary<Type, bool> s_byType = new();

    public static bool Of(Type type) => s_byType.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Component.OnFrame), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));
}
