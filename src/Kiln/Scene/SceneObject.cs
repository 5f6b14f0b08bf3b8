using System.Diagnostics.CodeAnalysis;

namespace Kiln;

/// <summary>
/// A named node of the scene tree: a parent, ordered children, components (the first is always its
/// <see cref="Kiln.Transform"/>) and an active flag. An object is active in the hierarchy when it and all its
/// ancestors are active; only then are its components created and updated (see <see cref="Component"/>).
/// A new object starts active at the scene root. Destruction is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;

    internal bool ActiveInHierarchyFlag;
    internal bool InScene;
    internal bool Dying;

    /// <summary>Creates an active object at the root of the current engine's scene.</summary>
    public SceneObject(string name = "SceneObject", Transform? transform = null)
        : this(Engine.Current, name, transform, attach: true)
    {
    }

    internal SceneObject(Engine engine, string name, Transform? transform, bool attach)
    {
        Engine = engine;
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (attach)
        {
            engine.Scene.AddRoot(this);
        }
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of the scene.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    public bool IsDestroyed { get; internal set; }

    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Marks the object to survive scene changes (the game has a single scene).</summary>
    public bool PersistsAcrossScenes { get; set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        Engine.Scene.RefreshActivation(this);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (the scene root when null), as the last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent && (parent is not null || InScene))
        {
            return;
        }
        Reparent(parent, worldPositionStays ? Transform.LocalToWorldMatrix : null);
    }

    /// <summary>Moves the object, sets its world matrix when given, and only then re-derives activation.</summary>
    internal void Reparent(SceneObject? parent, System.Numerics.Matrix4x4? worldToKeep)
    {
        if (parent is not null)
        {
            if (parent.Engine != Engine)
            {
                throw new InvalidOperationException("Cannot parent objects of two engines together");
            }
            for (var ancestor = parent; ancestor is not null; ancestor = ancestor._parent)
            {
                if (ancestor == this)
                {
                    throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");
                }
            }
        }
        var previousParent = _parent;
        Detach();
        if (parent is null)
        {
            InScene = true;
            Engine.Scene.RootList.Add(this);
        }
        else
        {
            parent._children.Add(this);
            _parent = parent;
        }
        Transform.MarkWorldDirty();
        if (worldToKeep is { } world)
        {
            Transform.SetWorldMatrix(world);
        }
        Engine.Scene.RefreshActivation(this);
        Transform.OnParentChanged(previousParent);
    }

    /// <summary>Moves the object to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = _parent?._children ?? Engine.Scene.RootList;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Transform.OnSiblingIndexChanged();
    }

    public int SiblingIndex => (_parent?._children ?? Engine.Scene.RootList).IndexOf(this);

    /// <summary>Adds a component; when the object is active in the hierarchy it is created (and activated) at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'");
        }
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform");
        }
        component.Attach(this);
        _components.Add(component);
        Engine.Scene.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
        return found;
    }

    /// <summary>The first T on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first; inactive ones only when asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first T on this object or an ancestor; inactive ones only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var node = this; node is not null; node = node._parent)
        {
            if ((includeInactive || node.ActiveInHierarchy) && node.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first direct child with that name, or null.</summary>
    public SceneObject? FindChild(string name) => _children.FirstOrDefault(child => child.Name == name);

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy() => Engine.Scene.RequestDestroy(this);

    /// <summary>Destroys the object and its descendants now. Prefer <see cref="Destroy"/> inside a frame.</summary>
    public void DestroyImmediate() => Engine.Scene.DestroyNow(this);

    /// <summary>Clones a template with its descendants and components, under a parent (the root when null).</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null, bool worldPositionStays = false) =>
        SceneCloner.Clone(template, parent, worldPositionStays);

    /// <summary>Clones the template component's whole object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T template, SceneObject? parent = null, bool worldPositionStays = false) where T : Component
    {
        var index = template.SceneObject._components.IndexOf(template);
        var clone = SceneCloner.Clone(template.SceneObject, parent, worldPositionStays);
        return (T)clone._components[index];
    }

    public override string ToString() => Name;

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    internal SceneObject? ParentInternal
    {
        get => _parent;
        set => _parent = value;
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else if (InScene)
        {
            Engine.Scene.RemoveRoot(this);
            InScene = false;
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
        foreach (var child in _children)
        {
            child.CollectInChildren(found, includeInactive);
        }
    }
}

/// <summary>Null-and-destroyed tests in one call, as the game's "exists" checks need.</summary>
public static class SceneObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is not null && !sceneObject.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;
}
