using Kiln;

namespace CorvaneLib.Utils.Pools.PerObject;

/// <summary>
/// Marks a template whose clones come from a shared pool kept by the <see cref="PoolableObjectsManager"/>.
/// A handed-out clone knows its pool and goes back to it with <see cref="Repool"/>.
/// </summary>
public sealed class PoolableObject : Component
{
    public int initialCapacity;

    /// <summary>Runs once when the clone next goes back to its pool, then is cleared.</summary>
    public Action? OnRepoolCallback;

    /// <summary>The pool that handed this clone out; null on templates and clones never handed out.</summary>
    public Pool<PoolableObject>? pool;

    public static PoolableObject GetPooledObject(PoolableObject template)
    {
        EnsurePoolManagerExists();
        return PoolableObjectsManager.Instance!.GetPooledObject(template);
    }

    public static T? GetPooledObject<T>(PoolableObject template) where T : class => GetPooledObject(template).GetComponent<T>();

    /// <summary>A pooled clone when the template is poolable, otherwise a plain clone.</summary>
    public static SceneObject TryGetPooledObject(SceneObject template)
    {
        EnsurePoolManagerExists();
        return template.GetComponent<PoolableObject>() is { } poolable
            ? PoolableObjectsManager.Instance!.GetPooledObject(poolable).SceneObject
            : SceneObject.Instantiate(template);
    }

    public static T? TryGetPooledObject<T>(SceneObject template) where T : class => TryGetPooledObject(template).GetComponent<T>();

    /// <summary>Sends a handed-out clone back to its pool; anything else is destroyed.</summary>
    public static void TryRepoolObject(SceneObject obj)
    {
        EnsurePoolManagerExists();
        if (obj.GetComponent<PoolableObject>() is { pool: not null } poolable)
        {
            poolable.Repool(true);
        }
        else
        {
            obj.Destroy();
        }
    }

    public void Repool(bool setParentOfPoolManager)
    {
        if (setParentOfPoolManager && PoolableObjectsManager.Instance is { } manager)
        {
            SceneObject.SetParent(manager.SceneObject, worldPositionStays: false);
        }
        var owner = pool ?? throw new InvalidOperationException($"{Name} was not handed out by a pool");
        owner.Return(this);
        var callback = OnRepoolCallback;
        OnRepoolCallback = null;
        callback?.Invoke();
    }

    private static void EnsurePoolManagerExists()
    {
        if (!PoolableObjectsManager.InstanceExists)
        {
            new SceneObject("PoolableObjectsManager_Default").AddComponent<PoolableObjectsManager>();
        }
    }
}

/// <summary>Owns one pool per poolable template; free clones wait, switched off, under its object.</summary>
public sealed class PoolableObjectsManager : AwakeSingleton<PoolableObjectsManager>
{
    public List<PoolableObject> preloadedPoolables = [];

    private readonly Dictionary<PoolableObject, AutoComponentTemplatePool<PoolableObject>> _pools = new();

    public override void OnFirstFrame()
    {
        foreach (var template in preloadedPoolables)
        {
            AddTemplateToPoolIfNotExists(template);
        }
    }

    /// <summary>The most recently freed clone of the template (or a new one), switched on and still under the manager.</summary>
    public PoolableObject GetPooledObject(PoolableObject poolableTemplate)
    {
        AddTemplateToPoolIfNotExists(poolableTemplate);
        var templatePool = _pools[poolableTemplate];
        var clone = templatePool.GetPooledItem();
        clone.pool = templatePool;
        return clone;
    }

    /// <summary>Gives the clone back without re-parenting and without its callback.</summary>
    public void ReturnPoolable(PoolableObject poolable)
    {
        var owner = poolable.pool ?? throw new InvalidOperationException($"{poolable.Name} was not handed out by a pool");
        owner.Return(poolable);
    }

    private void AddTemplateToPoolIfNotExists(PoolableObject? template)
    {
        if (template is null || _pools.ContainsKey(template))
        {
            return;
        }
        _pools[template] = new AutoComponentTemplatePool<PoolableObject>(template,
            clone => clone.SceneObject.SetParent(SceneObject, worldPositionStays: false), null, template.initialCapacity);
    }
}

/// <summary>Sends its poolable object back a fixed time after each activation.</summary>
public sealed class RepoolObjectAfterTime : Component
{
    public float repoolAfterTime;

    private PoolableObject? _poolableObject;

    public override void OnCreate() => _poolableObject = GetComponent<PoolableObject>();

    public override void OnActivated() => Invoke(nameof(RepoolObject), repoolAfterTime);

    public override void OnDeactivated() => CancelInvoke(nameof(RepoolObject));

    private void RepoolObject() => _poolableObject?.Repool(true);
}
