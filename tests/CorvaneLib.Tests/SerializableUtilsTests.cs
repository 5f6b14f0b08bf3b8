/*
 * Checks that SerializableUtils.DeepCopy rebuilds a whole object graph: cycles, shared references,
 * private fields, dictionaries, sets and arrays come out with the same shape but with new objects.
 * The nested classes supply the cases, from a self-referencing Node to types that must be refused.
 * Asserts on identity matter as much as those on values, since a shallow copy would pass the
 * latter.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Tests;

public sealed class SerializableUtilsTests
{
    [Serializable]
    private class Node
    {
        private readonly List<Node> _children = [];

        public string Name = "";
        public Node? Parent;
        public int[,] Grid = new int[2, 2];
        /// <summary>
        /// Node does not override Equals, so its keys are found by identity. A copied table must be
        /// filled anew with the copied keys, or lookups by them would fail.
        /// </summary>
        public Dictionary<Node, string> Labels = [];
        public HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>
        /// Marks the field to be left out, so a copy holds null here even when the source has a
        /// value.
        /// </summary>
        [NonSerialized]
        public object? Cache;

        public IReadOnlyList<Node> Children => _children;

        public Node Add(string name)
        {
            var child = new Node { Name = name, Parent = this };
            _children.Add(child);
            return child;
        }
    }

    [Serializable]
    private sealed class Leaf : Node
    {
        public (int X, decimal Y) Point;
    }

    private sealed class Plain
    {
        public int Value = 1;
    }

    [Serializable]
    private sealed class WithCallback
    {
        public Action? OnChange;
    }

    [Fact]
    public void ACopyHasTheSameShapeAndValuesAndSharesNothingMutable()
    {
        var root = new Node { Name = "root", Cache = new object() };
        var a = root.Add("a");
        var leaf = new Leaf { Name = "leaf", Parent = a, Point = (3, 1.5m) };
        // leaf is not among a's children and is reachable only as this key, so the copy has to
        // follow dictionary keys too.
        a.Labels[leaf] = "by identity";
        root.Labels[a] = "first";
        root.Grid[1, 0] = 7;
        root.Tags.Add("Big");

        var copy = SerializableUtils.DeepCopy(root)!;

        Assert.NotSame(root, copy);
        Assert.Equal("root", copy.Name);
        var copiedA = Assert.Single(copy.Children);
        Assert.NotSame(a, copiedA);
        Assert.Same(copy, copiedA.Parent);
        Assert.Equal("first", copy.Labels[copiedA]);
        var copiedLeaf = (Leaf)Assert.Single(copiedA.Labels.Keys);
        Assert.Equal("by identity", copiedA.Labels[copiedLeaf]);
        Assert.Same(copiedA, copiedLeaf.Parent);
        Assert.Equal((3, 1.5m), copiedLeaf.Point);
        Assert.Equal(7, copy.Grid[1, 0]);
        Assert.NotSame(root.Grid, copy.Grid);
        // Matches in another case only if the set's comparer came along with its items.
        Assert.Contains("BIG", copy.Tags);
        Assert.Null(copy.Cache);
        copy.Add("b");
        Assert.Single(root.Children);
    }

    [Fact]
    public void ATypeNotMarkedSerializableIsRefusedAndNullCopiesAsNull()
    {
        var refused = Assert.Throws<ArgumentException>(() => SerializableUtils.DeepCopy(new Plain()));

        Assert.Equal("obj", refused.ParamName);
        Assert.StartsWith("The type must be serializable.", refused.Message);
        // Null is no error: it comes back as null, before any check of the type can refuse it.
        Assert.Null(SerializableUtils.DeepCopy<Node>(null));
        Assert.Equal([1, 2], SerializableUtils.DeepCopy(new List<int> { 1, 2 }));
    }

    [Fact]
    public void ArraysOfSerializableElementsAreCopiedAndKeepTheirShape()
    {
        var shared = new Node { Name = "shared" };
        Node[] nodes = [shared, new Node { Name = "other", Parent = shared }, shared];
        int[][] jagged = [[1, 2], [3]];

        var copy = SerializableUtils.DeepCopy(nodes)!;

        Assert.Equal(["shared", "other", "shared"], copy.Select(n => n.Name));
        Assert.NotSame(shared, copy[0]);
        // One object held in two places stays one object in the copy, instead of becoming two
        // equal ones.
        Assert.Same(copy[0], copy[2]);
        Assert.Same(copy[0], copy[1].Parent);
        Assert.Equal([1, 2, 3], SerializableUtils.DeepCopy(new[] { 1, 2, 3 })!);
        var jaggedCopy = SerializableUtils.DeepCopy(jagged)!;
        Assert.Equal(jagged, jaggedCopy);
        Assert.NotSame(jagged[0], jaggedCopy[0]);
        Assert.Equal(5, SerializableUtils.DeepCopy(new[,] { { 4 }, { 5 } })![1, 0]);
        Assert.Empty(SerializableUtils.DeepCopy(Array.Empty<string>())!);
        // The array does not get round the check: its Plain element still leads to a refusal.
        Assert.Throws<ArgumentException>(() => SerializableUtils.DeepCopy(new[] { new Plain() }));
    }

    [Fact]
    public void AGraphHoldingADelegateCannotBeCopied()
    {
        Assert.Throws<NotSupportedException>(() => SerializableUtils.DeepCopy(new WithCallback { OnChange = () => { } }));
        // The same type copies when the field is null, so the refusal depends on a delegate being
        // held, not on the field's declared type.
        Assert.NotNull(SerializableUtils.DeepCopy(new WithCallback()));
    }
}
