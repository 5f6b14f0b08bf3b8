using System.Text.Json.Serialization.Metadata;
using Kiln;

namespace CorvaneLib.IO;

/// <summary>
/// Built-in resources loaded once per run. The cache is keyed by the resources root and the path, so
/// engines with different asset folders (tests) never see each other's entries; it is never emptied.
/// </summary>
public static class ResourcesHelper
{
    private static readonly Dictionary<(string Root, string Path), object?> s_cache = new();
    private static readonly object s_lock = new();

    /// <summary>
    /// The cached resource, or the resource loaded now and cached (a missing one is cached as null).
    /// A cached object of another type is an invalid-cast error.
    /// </summary>
    public static T? LoadAndCache<T>(string path) where T : class => LoadAndCache<T>(path, null);

    /// <summary>As <see cref="LoadAndCache{T}(string)"/>; a JSON resource is read with the generated type information when it is given.</summary>
    public static T? LoadAndCache<T>(string path, IJsonTypeInfoResolver? jsonTypes) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var resources = Engine.Current.Resources;
        var key = (resources.RootFolder, path);
        lock (s_lock)
        {
            if (s_cache.TryGetValue(key, out var cached))
            {
                return (T?)cached;
            }
        }
        var loaded = resources.Load<T>(path, jsonTypes);
        lock (s_lock)
        {
            s_cache[key] = loaded;
        }
        return loaded;
    }
}
