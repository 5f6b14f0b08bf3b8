/*
 * Pins down the order and ownership rules of three families of pools: the generic Pool and its
 * component variant, the scene object pools that clone a template, and the per-template pools
 * behind PoolableObject. Tests mostly take items, give some back and check which one comes next,
 * since that order shows how the free items are kept. Tests that touch scene objects first create
 * a TestHost and step it where a result depends on a frame having run.
 */
using CorvaneLib.Utils;
using CorvaneLib.Utils.Pools.PerObject;
using Kiln;

namespace CorvaneLib.Tests;

public sealed class GenericPoolTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;

        public override string ToString() => "item " + Id;
    }

    /// <summary>
    /// Ids count up from 0 in the order the factory is called, so an id tells when its item was
    /// made.
    /// </summary>
    private static Pool<Item> MakePool(int initialCapacity, Action<Item>? reset = null)
    {
        var made = 0;
        return new Pool<Item>(() => new Item(made++), reset, initialCapacity);
    }

    [Fact]
    public void ItemsComeBackLastInFirstOut()
    {
        var pool = MakePool(3);

        // The three prepared items leave newest first, as 2, 1, 0; the fourth request finds
        // nothing free and makes item 3.
        Assert.Equal([2, 1, 0, 3], Enumerable.Range(0, 4).Select(_ => pool.GetPooledItem().Id));

        var a = pool.Items[0];
        var b = pool.Items[1];
        pool.Return(a);
        pool.Return(b);
        Assert.Same(b, pool.GetPooledItem());
        Assert.Same(a, pool.GetPooledItem());
        // Contains covers items that are handed out, not just the free ones.
        Assert.True(pool.Contains(a));
    }

    [Fact]
    public void ReturningTwiceOrAForeignItemIsRefused()
    {
        var pool = MakePool(1);
        var item = pool.GetPooledItem();
        pool.Return(item);

        // The item is already free, so the second return is refused like that of a foreign item.
        // The message carries the item's ToString text, here "item 0".
        var twice = Assert.Throws<InvalidOperationException>(() => pool.Return(item));
        Assert.StartsWith("Trying to return an item to a pool that does not contain it: item 0, ", twice.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => pool.Return(new Item(99)));
        // A refused return must leave the free list alone; a duplicate entry would hand one item
        // to two users.
        Assert.Single(pool.Available);
    }

    [Fact]
    public void ReturnAllVisitsOnlyItemsInUseInCreationOrder()
    {
        var pool = MakePool(5);
        var first = pool.GetPooledItem();
        var second = pool.GetPooledItem();
        var visited = new List<int>();

        pool.ReturnAll(item => visited.Add(item.Id));

        // Of ids 0 to 4, the first request took 4 and the second took 3, so creation order gives
        // 3, then 4. Item 4 goes back last and is therefore the next one out.
        Assert.Equal([second.Id, first.Id], visited);
        Assert.Same(first, pool.GetPooledItem());
    }

    [Fact]
    public void ResetRunsOnlyThroughThePlainRequest()
    {
        var resets = 0;
        var pool = MakePool(2, _ => resets++);

        pool.GetPooledItem();
        // The overload with an argument skips the reset given to the constructor, even when that
        // argument is null, so the count stays at 1.
        pool.GetPooledItem(null);

        Assert.Equal(1, resets);
    }

    [Fact]
    public void APoolThatCannotGrowSaysSo()
    {
        Assert.Throws<ArgumentNullException>(() => new Pool<Item>(null!, 0));
        var broken = new NonGrowingPool();
        Assert.Equal("Failed to grow pool", Assert.Throws<InvalidOperationException>(() => broken.GetPooledItem()).Message);
    }

    /// <summary>
    /// Its override makes an item but never adds it to the pool, so a request still finds nothing
    /// free after growing and has to throw instead of looping or returning null.
    /// </summary>
    private sealed class NonGrowingPool() : Pool<Item>(() => new Item(0), 0)
    {
        protected override Item AddNewElement() => new(0);
    }

    private sealed class Marker : Component
    {
        public bool WasActiveAtReset;
    }

    [Fact]
    public void ComponentPoolsSwitchObjectsOffWhileFreeAndResetBeforeSwitchingOn()
    {
        using var host = new TestHost();
        var template = new SceneObject("template").AddComponent<Marker>();
        var initialized = 0;
        // The reset callback records whether the object was already active, which proves that
        // reset comes before activation. With capacity 0 nothing is cloned until the first
        // request.
        var pool = new AutoComponentTemplatePool<Marker>(template, _ => initialized++, marker => marker.WasActiveAtReset = marker.SceneObject.ActiveSelf, 0);
        Assert.Empty(pool.Items);

        var item = pool.GetPooledItem();
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.False(item.WasActiveAtReset);
        Assert.NotSame(template, item);
        Assert.Equal(1, initialized);

        pool.Return(item);
        Assert.False(item.SceneObject.ActiveSelf);
    }
}

public sealed class SceneObjectPoolTests
{
    /// <summary>
    /// The fields can be set after AddComponent because the pool reads them when it initialises, on
    /// first use or in its first frame. Set them before either.
    /// </summary>
    private static T MakePool<T>(int initialSize, SceneObject? parent = null) where T : ObjectPool, new()
    {
        var template = new SceneObject("cell");
        template.SetActive(false);
        var pool = new SceneObject("pool").AddComponent<T>();
        pool.template = template;
        pool.initialSize = initialSize;
        pool.initialParent = parent?.Transform;
        return pool;
    }

    [Fact]
    public void IndexedPoolGrowsAtTheEndAndRewinds()
    {
        using var host = new TestHost();
        var pool = MakePool<IndexedObjectPool>(3);

        // Three clones exist at the start, so the fourth and fifth requests append new ones. This
        // pool moves an index and ignores active state: the clones are still inactive here, yet
        // each request gives another one.
        var handed = Enumerable.Range(0, 5).Select(_ => pool.nextPooledObject).ToList();
        Assert.Equal(pool.Objects, handed);
        Assert.Equal(5, pool.Objects!.Count);
        handed.ForEach(obj => obj.SetActive(true));

        pool.SetIndex(2, true);
        Assert.Equal([true, true, false, false, false], pool.Objects.Select(obj => obj.ActiveSelf));
        // Moving the index forward from 2 to 4 switches nothing back on; only clones from the new
        // index onwards are switched off.
        pool.SetIndex(4, true);
        Assert.Equal([true, true, false, false, false], pool.Objects.Select(obj => obj.ActiveSelf));
        pool.SetIndex(0, true);
        Assert.All(pool.Objects, obj => Assert.False(obj.ActiveSelf));
        Assert.Same(pool.GetItemAtIndex(0), pool.nextPooledObject);
    }

    [Fact]
    public void SimplePoolTakesTheFirstInactiveCloneOrGrows()
    {
        using var host = new TestHost();
        var pool = MakePool<SimpleObjectPool>(2);
        // The caller must activate what it gets: this pool looks for an inactive clone, so without
        // this call the next request would return the same object.
        pool.nextPooledObject.SetActive(true);
        pool.nextPooledObject.SetActive(true);

        var grown = pool.nextPooledObject;
        Assert.Same(pool.Objects![2], grown);

        pool.DisableAllObjects();
        Assert.Same(pool.Objects[0], pool.nextPooledObject);
    }

    [Fact]
    public void UnmanagedPoolHandsOutWhatCameBackLast()
    {
        using var host = new TestHost();
        var pool = MakePool<UnmanagedObjectPool>(2);

        var first = pool.nextPooledObject;
        // Free clones are taken from the end, so with two of them index 1 goes first and index 0
        // second.
        Assert.Same(pool.Objects![1], first);
        var second = pool.nextPooledObject;
        pool.DisableObject(first, restoreParent: false);
        Assert.Same(first, pool.nextPooledObject);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void APoolUsedBeforeItsFirstFrameInitialisesOnce()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        var pool = MakePool<IndexedObjectPool>(2, parent);
        var created = 0;
        pool.NewObjectInstantiated += _ => created++;

        // This request initialises the pool early; the frame that follows must not do it again, or
        // more than two creations would be counted.
        _ = pool.nextPooledObject;
        host.Step();

        Assert.Equal(2, created);
        Assert.All(pool.Objects!, obj => Assert.Same(parent, obj.Parent));
        Assert.True(pool.WorldPositionStays);
    }

    [Fact]
    public void DestroyAllObjectsEmptiesThePool()
    {
        using var host = new TestHost();
        var pool = MakePool<SimpleObjectPool>(2);
        // Destroying before initialisation is allowed and does not stop the pool from filling
        // afterwards.
        pool.DestroyAllObjects();
        pool.EnsureInitialized();
        // The list is copied because the pool empties its own, and the clones are still needed for
        // the check below.
        var clones = pool.Objects!.ToList();

        pool.DestroyAllObjects();
        host.Step();

        Assert.Empty(pool.Objects!);
        Assert.All(clones, clone => Assert.True(clone.IsDestroyed));
    }
}

public sealed class PerObjectPoolTests
{
    /// <summary>
    /// The capacity is set on the template itself, since each template gets its own pool, built on
    /// the first request for it.
    /// </summary>
    private static PoolableObject MakeTemplate(int capacity)
    {
        var template = new SceneObject("effect");
        var poolable = template.AddComponent<PoolableObject>();
        poolable.initialCapacity = capacity;
        template.SetActive(false);
        return poolable;
    }

    [Fact]
    public void TheFirstRequestMakesTheManagerAndTheTemplatesPool()
    {
        using var host = new TestHost();
        var template = MakeTemplate(2);

        var first = PoolableObject.GetPooledObject(template);
        var manager = PoolableObjectsManager.Instance!;
        Assert.Equal("PoolableObjectsManager_Default", manager.Name);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Same(manager.SceneObject, first.SceneObject.Parent);

        var second = PoolableObject.GetPooledObject(template);
        Assert.NotSame(first, second);
        // Both prepared clones hang under the manager and the second request uses the other one,
        // so the count stays at the capacity of 2.
        Assert.Equal(2, manager.SceneObject.Children.Count);
    }

    [Fact]
    public void RepoolingRunsTheCallbackOnceAndTheCloneComesBackNext()
    {
        using var host = new TestHost();
        var template = MakeTemplate(0);
        var clone = PoolableObject.GetPooledObject(template);
        var elsewhere = new SceneObject("board");
        clone.SceneObject.SetParent(elsewhere);
        var callbacks = 0;
        clone.OnRepoolCallback = () => callbacks++;

        clone.Repool(true);

        Assert.Equal(1, callbacks);
        // The callback is cleared when it runs, so it cannot fire again for the next user of the
        // same clone.
        Assert.Null(clone.OnRepoolCallback);
        Assert.False(clone.SceneObject.ActiveSelf);
        Assert.Same(PoolableObjectsManager.Instance!.SceneObject, clone.SceneObject.Parent);
        Assert.Same(clone, PoolableObject.GetPooledObject(template));
    }

    [Fact]
    public void ReturnPoolableNeitherMovesTheCloneNorCallsBack()
    {
        using var host = new TestHost();
        var template = MakeTemplate(0);
        var clone = PoolableObject.GetPooledObject(template);
        var elsewhere = new SceneObject("board");
        clone.SceneObject.SetParent(elsewhere);
        clone.OnRepoolCallback = () => throw new InvalidOperationException("must not run");

        // Going straight to the manager skips what Repool(true) adds: the clone keeps its current
        // parent, and its callback stays set without running.
        PoolableObjectsManager.Instance!.ReturnPoolable(clone);

        Assert.Same(elsewhere, clone.SceneObject.Parent);
        Assert.NotNull(clone.OnRepoolCallback);
    }

    [Fact]
    public void PlainTemplatesAreClonedAndDestroyed()
    {
        using var host = new TestHost();
        // Without a PoolableObject component there is no pool to use, so taking means cloning and
        // giving back means destroying, which is checked after a frame.
        var plain = new SceneObject("plain");

        var a = PoolableObject.TryGetPooledObject(plain);
        var b = PoolableObject.TryGetPooledObject(plain);
        Assert.NotSame(a, b);

        PoolableObject.TryRepoolObject(a);
        host.Step();
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void RepoolAfterTimeWaitsTheFullTimeFromEachActivation()
    {
        using var host = new TestHost();
        var template = MakeTemplate(0);
        var timed = template.SceneObject.AddComponent<RepoolObjectAfterTime>();
        timed.repoolAfterTime = 1;
        var clone = PoolableObject.GetPooledObject(template);

        host.Host.StepSeconds(0.6);
        // Switching off and on restarts the wait. After the next step 1.2 seconds have passed in
        // all but only 0.6 since activation, so the clone stays; the step after that reaches 1.2
        // and repools it.
        clone.SceneObject.SetActive(false);
        clone.SceneObject.SetActive(true);
        host.Host.StepSeconds(0.6);
        Assert.True(clone.SceneObject.ActiveSelf);

        host.Host.StepSeconds(0.6);
        Assert.False(clone.SceneObject.ActiveSelf);
        Assert.Same(clone, PoolableObject.GetPooledObject(template));
    }
}
