using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kiln;

/// <summary>
/// Built-in resources by path, relative to the assets folder beside the executable, with '/' between
/// folders and without extension: "Lex/fr" finds "assets/Lex/fr" or, failing that, the one file
/// "assets/Lex/fr.*". A missing resource is null; a resource that exists but cannot be read or parsed
/// throws a <see cref="ResourceException"/> that names it. Nothing is cached here.
/// </summary>
public sealed class Resources
{
    private static readonly JsonSerializerOptions s_jsonOptions = NewJsonOptions();

    // The same reading rules over generated type information, one set of options per resolver.
    private static readonly ConditionalWeakTable<IJsonTypeInfoResolver, JsonSerializerOptions> s_generatedJsonOptions = new();

    private static JsonSerializerOptions NewJsonOptions() => new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public Resources(string rootFolder)
    {
        RootFolder = System.IO.Path.GetFullPath(rootFolder);
    }

    public string RootFolder { get; }

    /// <summary>Object templates registered by name at run time, instantiated by cloning.</summary>
    public SceneTemplates Templates { get; } = new();

    public bool Exists(string path) => Locate(path) is not null;

    /// <summary>The file behind a resource path, or null when there is none.</summary>
    public string? Locate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\') ||
            path.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ResourceException($"Invalid resource path '{path}': use names separated by '/' inside the assets folder");
        }
        var exact = System.IO.Path.Combine(RootFolder, path);
        if (File.Exists(exact))
        {
            return exact;
        }
        var folder = System.IO.Path.GetDirectoryName(exact)!;
        if (!Directory.Exists(folder))
        {
            return null;
        }
        var candidates = Directory.GetFiles(folder, System.IO.Path.GetFileName(exact) + ".*");
        return candidates.Length switch
        {
            0 => null,
            1 => candidates[0],
            _ => throw new ResourceException($"Resource path '{path}' is ambiguous: " +
                                             string.Join(", ", candidates.Select(System.IO.Path.GetFileName).Order())),
        };
    }

    public byte[]? LoadBytes(string path)
    {
        var file = Locate(path);
        if (file is null)
        {
            return null;
        }
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (IOException e)
        {
            throw new ResourceException($"Resource '{path}' cannot be read: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ResourceException($"Resource '{path}' cannot be read: {e.Message}", e);
        }
    }

    public TextAsset? LoadTextAsset(string path) => LoadBytes(path) is { } bytes ? new TextAsset(path, bytes) : null;

    public string? LoadText(string path) => LoadTextAsset(path)?.Text;

    /// <summary>
    /// A JSON resource mapped onto T (public fields and properties, by name). A member declared non-nullable
    /// that the JSON sets to null is refused here, naming the member (<see cref="JsonRequiredMembers"/>).
    /// </summary>
    public T? LoadJson<T>(string path) where T : class =>
        LoadJson(path, static bytes => JsonSerializer.Deserialize<T>(bytes, s_jsonOptions));

    /// <summary>
    /// The same, with the type information generated at build time (a <c>JsonSerializerContext</c> whose
    /// options include fields): the same reading rules without building serializers by reflection at run time.
    /// </summary>
    public T? LoadJson<T>(string path, IJsonTypeInfoResolver jsonTypes) where T : class
    {
        ArgumentNullException.ThrowIfNull(jsonTypes);
        var typeInfo = (JsonTypeInfo<T>)GeneratedJsonOptions(jsonTypes).GetTypeInfo(typeof(T));
        return LoadJson(path, bytes => JsonSerializer.Deserialize(bytes, typeInfo));
    }

    private static JsonSerializerOptions GeneratedJsonOptions(IJsonTypeInfoResolver jsonTypes) =>
        s_generatedJsonOptions.GetValue(jsonTypes, static resolver =>
        {
            var options = NewJsonOptions();
            options.TypeInfoResolver = resolver;
            return options;
        });

    private T? LoadJson<T>(string path, Func<byte[], T?> deserialize) where T : class
    {
        var asset = LoadTextAsset(path);
        if (asset is null)
        {
            return null;
        }
        try
        {
            var value = deserialize(asset.Bytes) ??
                        throw new ResourceException($"Resource '{path}' holds JSON null, not a {typeof(T).Name}");
            if (JsonRequiredMembers.FindNull(value) is { } member)
            {
                throw new ResourceException($"Resource '{path}' holds null for the required member {member} of {typeof(T).Name}");
            }
            return value;
        }
        catch (JsonException e)
        {
            throw new ResourceException($"Resource '{path}' is not valid JSON for {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>A PNG image resource as a texture.</summary>
    public Texture? LoadTexture(string path)
    {
        var bytes = LoadBytes(path);
        if (bytes is null)
        {
            return null;
        }
        try
        {
            return Texture.FromPng(bytes, path);
        }
        catch (FormatException e)
        {
            throw new ResourceException($"Resource '{path}' is not a usable PNG image: {e.Message}", e);
        }
    }

    /// <summary>
    /// Loads by kind: <see cref="TextAsset"/> for raw data, <see cref="Texture"/> for images, byte arrays
    /// and strings as they are, and any other class from JSON.
    /// </summary>
    public T? Load<T>(string path) where T : class => Load<T>(path, null);

    /// <summary>As <see cref="Load{T}(string)"/>; JSON is read with the generated type information when it is given.</summary>
    public T? Load<T>(string path, IJsonTypeInfoResolver? jsonTypes) where T : class
    {
        if (typeof(T) == typeof(TextAsset))
        {
            return LoadTextAsset(path) as T;
        }
        if (typeof(T) == typeof(byte[]))
        {
            return LoadBytes(path) as T;
        }
        if (typeof(T) == typeof(string))
        {
            return LoadText(path) as T;
        }
        if (typeof(T) == typeof(Texture))
        {
            return LoadTexture(path) as T;
        }
        return jsonTypes is null ? LoadJson<T>(path) : LoadJson<T>(path, jsonTypes);
    }
}
