/*
 * Checks the registry of scene templates, which keeps a sleeping scene object under a name and
 * clones its subtree on request. Tests build a template from ordinary scene objects, register it,
 * then compare the instances with it. Probe components write their lifecycle events into a
 * journal, which tells whether the template itself or a clone was running.
 */
namespace Kiln.Tests;

public class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private SceneTemplates Templates => _host.Engine.Resources.Templates;

    [Fact]
    public void ARegisteredTemplateSleepsAndEachInstanceIsALiveCopyOfItsSubtree()
    {
        var journal = new List<string>();
        var template = new SceneObject("spark");
        template.AddProbe(journal, "root");
        var child = new SceneObject("glow");
        child.SetParent(template);
        child.AddProbe(journal, "child");
        // Building the objects may already have written entries, so they are dropped to leave
        // those that registration causes.
        journal.Clear();

        Templates.Register("Effects/Spark", template);
        _host.Step();
        // The step after registering adds no frame entries: the template is put to sleep, root
        // before child, and gets no updates.
        Assert.Equal(["root.deactivated", "child.deactivated"], journal);
        journal.Clear();

        var parent = new SceneObject("board");
        var first = Templates.Instantiate("Effects/Spark", parent);
        var second = Templates.Instantiate("Effects/Spark");
        _host.Step();

        Assert.True(first.ActiveInHierarchy);
        Assert.Same(parent, first.Parent);
        Assert.Null(second.Parent);
        Assert.Equal("glow", Assert.Single(first.Children).Name);
        Assert.NotSame(template.Children[0], first.Children[0]);
        // Each clone's probe writes into its own copy of the journal list.
        Assert.Contains("child.first", first.Children[0].GetComponent<Probe>()!.Journal);
        Assert.Contains("root.first", second.GetComponent<Probe>()!.Journal);
        // The instances ran a frame while the template's own journal stayed empty, so cloning
        // neither wakes the template nor shares its probes.
        Assert.Empty(journal);
        Assert.False(template.ActiveSelf);
        Assert.Equal(["Effects/Spark"], Templates.Names);
    }

    /// <summary>
    /// Registering deactivates a template, so its earlier state has to be remembered: one that was
    /// active yields active instances, and one that was already inactive yields inactive ones.
    /// </summary>
    [Fact]
    public void AnInstanceKeepsTheActiveStateTheTemplateHad()
    {
        var template = new SceneObject("hidden");
        template.SetActive(false);
        Templates.Register("hidden", template);

        Assert.False(Templates.Instantiate("hidden").ActiveSelf);
    }

    [Fact]
    public void BadNamesDuplicatesUnknownAndDestroyedTemplatesAreRefusedClearly()
    {
        var template = new SceneObject("a");
        Templates.Register("a", template);

        Assert.Throws<ArgumentException>(() => Templates.Register("a", new SceneObject("other")));
        Assert.Throws<ArgumentException>(() => Templates.Register(" ", new SceneObject("blank")));
        // The message has to name the template asked for, so a mistyped name can be found from the
        // log.
        Assert.Contains("'missing'", Assert.Throws<ResourceException>(() => Templates.Instantiate("missing")).Message);

        // Destroying the object does not free its name. Instantiate then refuses, Unregister still
        // finds the entry and returns true, and after that the name is gone.
        template.DestroyImmediate();
        Assert.Contains("'a'", Assert.Throws<ResourceException>(() => Templates.Instantiate("a")).Message);
        Assert.True(Templates.Unregister("a"));
        Assert.False(Templates.Contains("a"));
        Assert.Null(Templates.Get("a"));
    }
}
