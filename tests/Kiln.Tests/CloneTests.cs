/*
 * Pins down what SceneObject.Instantiate copies, redirects or leaves behind when it clones an
 * object tree. The tests build the same small template, a cell with one child label, clone it, and
 * compare the clone's fields, activity and position with the template's. The Cell component counts
 * its OnCreate calls, which shows when a clone comes to life. A headless host is held for the
 * length of each test.
 */
using System.Numerics;

namespace Kiln.Tests;

public class CloneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host,
    /// disposed afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds one field for each case of cloning: plain value, reference inside the tree, reference
    /// outside it, list, delegate, and private fields with and without [Setting].
    /// </summary>
    private sealed class Cell : Component
    {
        public int Value;
        public SceneObject? Label;
        public Component? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Marks = [];
        public Action? Clicked;
        [Setting] private string _secret = "";
        private readonly List<int> _runtimeState = [];
        public int CreatedCount { get; private set; }

        public string Secret
        {
            get => _secret;
            set => _secret = value;
        }

        public List<int> RuntimeState => _runtimeState;

        public override void OnCreate() => CreatedCount++;
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// The label is both a child of the template and the target of Label and Marks, and its marker
    /// is the target of Sibling, so a clone has inner references to redirect. The outside object is
    /// never parented to the template.
    /// </summary>
    private static (SceneObject Template, Cell Cell, SceneObject Label) BuildTemplate(SceneObject outside)
    {
        var template = new SceneObject("cell");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        var label = new SceneObject("label");
        label.SetParent(template, worldPositionStays: false);
        var marker = label.AddComponent<Marker>();
        var cell = template.AddComponent<Cell>();
        cell.Value = 7;
        cell.Label = label;
        cell.Sibling = marker;
        cell.Outside = outside;
        cell.Marks.Add(label);
        // Filled in, like RuntimeState below, so that finding them null or empty on the clone
        // means they were not copied.
        cell.Clicked = () => { };
        cell.Secret = "s";
        cell.RuntimeState.Add(99);
        return (template, cell, label);
    }

    [Fact]
    public void ACloneCopiesSettingsAndPointsItsReferencesIntoItself()
    {
        var outside = new SceneObject("outside");
        var (template, cell, label) = BuildTemplate(outside);
        var parent = new SceneObject("parent");

        // Passing a component clones its whole object and returns the matching component of the
        // clone.
        var clonedCell = SceneObject.Instantiate(cell, parent);
        var clone = clonedCell.SceneObject;

        Assert.NotSame(template, clone);
        Assert.Same(parent, clone.Parent);
        Assert.Equal(new Vector3(1, 2, 0), clone.Transform.LocalPosition);
        Assert.Equal(7, clonedCell.Value);
        Assert.Equal("s", clonedCell.Secret);
        var clonedLabel = Assert.Single(clone.Children);
        Assert.NotSame(label, clonedLabel);
        Assert.Same(clonedLabel, clonedCell.Label);
        Assert.Same(clonedLabel.GetComponent<Marker>(), clonedCell.Sibling);
        // An object outside the cloned tree has no copy to point to, so the reference stays as it
        // was.
        Assert.Same(outside, clonedCell.Outside);
        // The list itself must be new, and its entry must be the cloned label.
        Assert.NotSame(cell.Marks, clonedCell.Marks);
        Assert.Equal([clonedLabel], clonedCell.Marks);
        Assert.Null(clonedCell.Clicked);
        Assert.Empty(clonedCell.RuntimeState);
        Assert.Equal(1, clonedCell.CreatedCount);
    }

    [Fact]
    public void ACloneOfAnInactiveTemplateStaysInactiveAndUncreatedUntilSwitchedOn()
    {
        var (template, _, _) = BuildTemplate(new SceneObject());
        template.SetActive(false);

        var clone = SceneObject.Instantiate(template);
        var clonedCell = clone.GetComponent<Cell>()!;
        Assert.False(clone.ActiveSelf);
        // Zero shows that OnCreate has not run on the clone and that no count came over from the
        // template.
        Assert.Equal(0, clonedCell.CreatedCount);

        clone.SetActive(true);
        Assert.Equal(1, clonedCell.CreatedCount);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void ACloneKeepsTheTemplateWorldPositionWhenAsked()
    {
        var (template, _, _) = BuildTemplate(new SceneObject());
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var kept = SceneObject.Instantiate(template, parent, worldPositionStays: true);
        var local = SceneObject.Instantiate(template, parent, worldPositionStays: false);
        // The parent stands at x 10 and the template at x 1. Keeping the world position leaves x
        // at 1; keeping the local one gives 10 + 1 = 11.
        Assert.Equal(new Vector3(1, 2, 0), kept.Transform.Position);
        Assert.Equal(new Vector3(11, 2, 0), local.Transform.Position);
    }
}
