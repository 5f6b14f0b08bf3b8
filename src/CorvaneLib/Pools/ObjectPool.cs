using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Keeps switched-off clones of a template object for reuse; concrete pools differ in how they choose the
/// next clone. The pool never switches a clone on: the user activates what it takes. It initialises on its
/// first frame or its first use, whichever comes first, and then only grows.
/// </summary>
public abstract class ObjectPool : Component
{
    public SceneObject? template;
    public Transform? initialParent;
    public int initialSize;
    public int increment = 1;

    private int _currentSize;

    public event Action<SceneObject>? NewObjectInstantiated;

    public event Action<SceneObject>? ObjectRetrievedFromPool;

    /// <summary>Every clone, in creation order; null until the pool is initialised.</summary>
    public List<SceneObject>? Objects { get; private set; }

    public bool WorldPositionStays { get; private set; }

    protected int currentSize => _currentSize;

    /// <summary>The next clone to use, still switched off when it was off.</summary>
    public SceneObject nextPooledObject
    {
        get
        {
            EnsureInitialized();
            var obj = DoGetNextPooledObject();
            ObjectRetrievedFromPool?.Invoke(obj);
            return obj;
        }
    }

    public override void OnFirstFrame() => EnsureInitialized();

    public void EnsureInitialized()
    {
        if (Objects is null)
        {
            Initialize();
        }
    }

    /// <summary>Destroys every clone and empties the pool; the next request grows it again.</summary>
    public void DestroyAllObjects()
    {
        if (Objects is null)
        {
            return;
        }
        foreach (var obj in Objects)
        {
            obj.Destroy();
        }
        Objects.Clear();
        _currentSize = 0;
    }

    protected virtual void Initialize()
    {
        Objects = new List<SceneObject>(Math.Max(0, initialSize));
        WorldPositionStays = (initialParent is null || !IsLayoutTransform(initialParent)) &&
                             (template is null || !IsLayoutTransform(template.Transform));
        IncreasePoolSize(initialSize);
    }

    protected virtual void OnPoolObjectCreated(SceneObject obj)
    {
    }

    protected abstract SceneObject DoGetNextPooledObject();

    /// <summary>Makes that many clones (a negative count means <see cref="increment"/>).</summary>
    protected void IncreasePoolSize(int overrideIncrement)
    {
        var source = template ?? throw new InvalidOperationException($"{Name}: the pool has no template");
        var count = overrideIncrement < 0 ? increment : overrideIncrement;
        for (var i = 0; i < count; i++)
        {
            var clone = SceneObject.Instantiate(source);
            clone.SetActive(false);
            SetObjectInitialParent(clone);
            NewObjectInstantiated?.Invoke(clone);
            Objects!.Add(clone);
            OnPoolObjectCreated(clone);
        }
        _currentSize = Objects!.Count;
    }

    protected void SetObjectInitialParent(SceneObject obj) =>
        obj.SetParent(initialParent?.SceneObject, WorldPositionStays);

    /// <summary>Transforms of layout (rectangle) kind keep their local values when parented.</summary>
    private static bool IsLayoutTransform(Transform transform) => transform.GetType() != typeof(Transform);
}

/// <summary>A cursor over the clones; each layout rewinds it with <see cref="SetIndex"/>.</summary>
public sealed class IndexedObjectPool : ObjectPool
{
    private int _nextIndex;

    public SceneObject GetItemAtIndex(int index) => Objects![index];

    /// <summary>Moves the cursor, switching off the clones from newIndex up to the old cursor when asked.</summary>
    public void SetIndex(int newIndex, bool disableUnusedObjects)
    {
        if (disableUnusedObjects && Objects is { } objects)
        {
            for (var i = newIndex; i < _nextIndex && i < objects.Count; i++)
            {
                objects[i].SetActive(false);
            }
        }
        _nextIndex = newIndex;
    }

    protected override SceneObject DoGetNextPooledObject()
    {
        if (_nextIndex >= Objects!.Count)
        {
            IncreasePoolSize(-1);
        }
        return Objects[_nextIndex++];
    }
}

/// <summary>Hands out the first clone that is not active in the hierarchy.</summary>
public sealed class SimpleObjectPool : ObjectPool
{
    public void DisableAllObjects()
    {
        foreach (var obj in Objects ?? [])
        {
            obj.SetActive(false);
        }
    }

    protected override SceneObject DoGetNextPooledObject()
    {
        foreach (var obj in Objects!)
        {
            if (!obj.ActiveInHierarchy)
            {
                return obj;
            }
        }
        var firstNew = Objects.Count;
        IncreasePoolSize(-1);
        return Objects[firstNew];
    }
}

/// <summary>A stack of clones that the user gives back explicitly with <see cref="DisableObject"/>.</summary>
public sealed class UnmanagedObjectPool : ObjectPool
{
    private Stack<SceneObject> _unusedObjects = new();

    /// <summary>Gives a clone back; it is not checked to belong to this pool.</summary>
    public void DisableObject(SceneObject obj, bool restoreParent)
    {
        obj.SetActive(false);
        if (restoreParent)
        {
            SetObjectInitialParent(obj);
        }
        _unusedObjects.Push(obj);
    }

    protected override void Initialize()
    {
        _unusedObjects = new Stack<SceneObject>(Math.Max(0, initialSize));
        base.Initialize();
    }

    protected override void OnPoolObjectCreated(SceneObject obj) => _unusedObjects.Push(obj);

    protected override SceneObject DoGetNextPooledObject()
    {
        if (_unusedObjects.Count == 0)
        {
            IncreasePoolSize(increment);
        }
        return _unusedObjects.Pop();
    }
}
