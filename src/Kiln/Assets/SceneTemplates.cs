namespace Kiln;

/// <summary>
/// Reusable object templates by name: a scene-object subtree registered once and instantiated by cloning it
/// with its descendants and components. A registered template is kept inactive, so its own components do not
/// run; each instance gets the active state the template had when it was registered.
/// </summary>
public sealed class SceneTemplates
{
    private readonly Dictionary<string, Entry> _templates = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _templates.Keys;

    public bool Contains(string name) => _templates.ContainsKey(name);

    /// <summary>Registers a template under a name that is not in use yet, and deactivates it.</summary>
    public void Register(string name, SceneObject template)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed || template.IsDestroyRequested)
        {
            throw new ArgumentException($"Template '{name}' is a destroyed object", nameof(template));
        }
        if (_templates.ContainsKey(name))
        {
            throw new ArgumentException($"A template named '{name}' is already registered", nameof(name));
        }
        _templates.Add(name, new Entry(template, template.ActiveSelf));
        template.SetActive(false);
    }

    /// <summary>Forgets a template (the object itself stays); false when the name was not registered.</summary>
    public bool Unregister(string name) => _templates.Remove(name);

    /// <summary>The registered object, or null.</summary>
    public SceneObject? Get(string name) => _templates.TryGetValue(name, out var entry) ? entry.Template : null;

    /// <summary>
    /// A new instance of a template under a parent (the scene root when null). An unknown name, or a template
    /// whose object was destroyed since, throws a <see cref="ResourceException"/> naming it.
    /// </summary>
    public SceneObject Instantiate(string name, SceneObject? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_templates.TryGetValue(name, out var entry))
        {
            throw new ResourceException($"No template named '{name}' is registered");
        }
        if (entry.Template.IsDestroyed)
        {
            throw new ResourceException($"The object of template '{name}' was destroyed");
        }
        var instance = SceneObject.Instantiate(entry.Template, parent, worldPositionStays);
        instance.SetActive(entry.Active);
        return instance;
    }

    private sealed record Entry(SceneObject Template, bool Active);
}
