using System.Globalization;
using Kiln;

namespace CorvaneLib.Utils.Pools.PerObject;

/// <summary>
/// A pool of reusable items: a factory makes them, the pool keeps every item it made and a stack of the
/// free ones, and hands out the most recently freed item first. Items are never destroyed by the pool.
/// </summary>
public class Pool<T>
{
    public Pool(Func<T> factory, Action<T>? reset, int initialCapacity)
    {
        Available = [];
        Items = [];
        FactoryFunction = factory ?? throw new ArgumentNullException(nameof(factory));
        ResetObjectFunction = reset;
        Grow(initialCapacity);
    }

    public Pool(Func<T> factory, int initialCapacity)
        : this(factory, null, initialCapacity)
    {
    }

    public Func<T> FactoryFunction { get; protected set; }

    public Action<T>? ResetObjectFunction { get; }

    /// <summary>Every item made, in creation order.</summary>
    public List<T> Items { get; }

    /// <summary>The free items; the end is the top of the stack.</summary>
    public List<T> Available { get; }

    /// <summary>A factory that makes nothing, for subclasses that install theirs after construction.</summary>
    public static T DummyFactory() => default!;

    public virtual bool Contains(T pooledItem) => Items.Contains(pooledItem);

    public virtual T GetPooledItem() => GetPooledItem(ResetObjectFunction);

    /// <summary>A free item (made when none is free); the reset runs only when given.</summary>
    public virtual T GetPooledItem(Action<T>? resetOverride)
    {
        if (Available.Count == 0)
        {
            AddNewElement();
            if (Available.Count == 0)
            {
                throw new InvalidOperationException("Failed to grow pool");
            }
        }
        var item = Available[^1];
        Available.RemoveAt(Available.Count - 1);
        resetOverride?.Invoke(item);
        return item;
    }

    public void Return(T pooledItem)
    {
        if (Items.Contains(pooledItem) && !Available.Contains(pooledItem))
        {
            ReturnToPoolInternal(pooledItem);
            return;
        }
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
            "Trying to return an item to a pool that does not contain it: {0}, {1}", pooledItem, this));
    }

    /// <summary>Gives back every item in use, in creation order, running preReturn on each first.</summary>
    public void ReturnAll(Action<T>? preReturn = null)
    {
        foreach (var item in Items.ToArray())
        {
            if (Available.Contains(item))
            {
                continue;
            }
            preReturn?.Invoke(item);
            ReturnToPoolInternal(item);
        }
    }

    public void Grow(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            AddNewElement();
        }
    }

    protected virtual void ReturnToPoolInternal(T element) => Available.Add(element);

    protected virtual T AddNewElement()
    {
        var item = FactoryFunction();
        Items.Add(item);
        Available.Add(item);
        return item;
    }
}

/// <summary>A pool of components whose objects are switched off while free and on while in use.</summary>
public class KilnComponentPool<T> : Pool<T> where T : Component
{
    public KilnComponentPool(Func<T> factory, Action<T>? reset, int initialCapacity)
        : base(factory, reset, initialCapacity)
    {
    }

    /// <summary>The reset runs while the object is still off.</summary>
    public override T GetPooledItem(Action<T>? resetOverride)
    {
        var item = base.GetPooledItem(resetOverride);
        item.SceneObject.SetActive(true);
        return item;
    }

    protected override void ReturnToPoolInternal(T element)
    {
        element.SceneObject.SetActive(false);
        base.ReturnToPoolInternal(element);
    }

    protected override T AddNewElement()
    {
        var item = base.AddNewElement();
        item.SceneObject.SetActive(false);
        return item;
    }
}

/// <summary>A component pool whose items are clones of a template component.</summary>
public class AutoComponentTemplatePool<T> : KilnComponentPool<T> where T : Component
{
    private readonly T _template;

    public AutoComponentTemplatePool(T template, Action<T>? initializeFunction, Action<T>? reset, int initialCapacity)
        : base(DummyFactory, reset, 0)
    {
        _template = template ?? throw new ArgumentNullException(nameof(template));
        InitializeFunction = initializeFunction;
        FactoryFunction = TemplateFactory;
        if (initialCapacity > 0)
        {
            Grow(initialCapacity);
        }
    }

    public Action<T>? InitializeFunction { get; }

    private T TemplateFactory()
    {
        var clone = SceneObject.Instantiate(_template);
        InitializeFunction?.Invoke(clone);
        return clone;
    }
}

/// <summary>A pool of scene objects, switched off while free and on while in use.</summary>
public class SceneObjectPool : Pool<SceneObject>
{
    public SceneObjectPool(Func<SceneObject> factory, Action<SceneObject>? reset, int initialCapacity)
        : base(factory, reset, initialCapacity)
    {
    }

    public override SceneObject GetPooledItem(Action<SceneObject>? resetOverride)
    {
        var item = base.GetPooledItem(resetOverride);
        item.SetActive(true);
        return item;
    }

    protected override void ReturnToPoolInternal(SceneObject element)
    {
        element.SetActive(false);
        base.ReturnToPoolInternal(element);
    }

    protected override SceneObject AddNewElement()
    {
        var item = base.AddNewElement();
        item.SetActive(false);
        return item;
    }
}

/// <summary>A scene-object pool whose items are clones of a template object.</summary>
public class AutoSceneObjectTemplatePool : SceneObjectPool
{
    private readonly SceneObject _template;
    private readonly Action<SceneObject>? _initializeFunction;

    public AutoSceneObjectTemplatePool(SceneObject template, Action<SceneObject>? initialize, Action<SceneObject>? reset, int initialCapacity)
        : base(DummyFactory, reset, 0)
    {
        _template = template ?? throw new ArgumentNullException(nameof(template));
        _initializeFunction = initialize;
        FactoryFunction = TemplateFactory;
        if (initialCapacity > 0)
        {
            Grow(initialCapacity);
        }
    }

    private SceneObject TemplateFactory()
    {
        var clone = SceneObject.Instantiate(_template);
        _initializeFunction?.Invoke(clone);
        return clone;
    }
}
