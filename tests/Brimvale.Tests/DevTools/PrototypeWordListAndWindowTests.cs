/*
 * Checks the prototype word list builder by itself, and then the prototype window in which it
 * works beside the grid builder. The list tests use NewBuilder under an EngineHost and step no
 * frame, so labels, colours and positions must be ready when the build call returns. The window
 * test runs in a GameHost instead, waits for the first build and then types the window's keys
 * through a Journey, comparing puzzle, round mode and list colour before and after.
 */
using System.Numerics;
using Brimvale.DevTools;
using Kiln;
using Kiln.Testing;
using Kiln.UI;

namespace Brimvale.Tests.DevTools;

public sealed class PrototypeWordListAndWindowTests
{
    private static readonly Color Start = new(1, 0, 0);
    private static readonly Color End = new(0, 0, 1);

    [Fact]
    public void BuildListMakesALabelPerDefaultWordAlongTheGradientAndLaysThemOutAtOnce()
    {
        using var host = new EngineHost();
        var builder = NewBuilder();

        builder.BuildList();

        var items = Items(builder);
        Assert.Equal(15, items.Count);
        Assert.Equal(PrototypeBVWordListBuilder.DefaultWords.Split(' '), items.Select(i => i.Name));
        Assert.Equal(items.Select(i => i.Name), items.Select(i => i.FindChild("Text")!.GetComponent<Label>()!.Text));
        Assert.Equal(Start, items[0].GetComponent<Image>()!.Color);
        Assert.Equal(End, items[^1].GetComponent<Image>()!.Color);
        // Word i of n takes the gradient at i / (n - 1), so the eighth of 15 words sits at 7 / 14
        // = 0.5, halfway between red and blue.
        Assert.Equal(Color.Lerp(Start, End, 7 / 14f), items[7].GetComponent<Image>()!.Color);
        // The vertical layout placed them already (by their middles), 30 high each, one under the other.
        Assert.Equal([-15, -45, -75], items.Take(3).Select(i => i.RectTransform().AnchoredPosition.Y));
        Assert.True(items.All(i => i.ActiveSelf));
    }

    /// <summary>
    /// Splitting keeps empty entries: two blanks in a row give an empty label between the words,
    /// and an empty text gives one empty label. With a single label, i / (n - 1) would be 0 / 0, so
    /// that case must fall back to the start colour.
    /// </summary>
    [Theory]
    [InlineData("ONE", new[] { "ONE" })]
    [InlineData("A  B", new[] { "A", "", "B" })]
    [InlineData("", new[] { "" })]
    public void WordsAreSplitAtEveryBlankAndASingleWordTakesTheStartColour(string words, string[] expected)
    {
        using var host = new EngineHost();
        var builder = NewBuilder();
        builder.words = words;

        builder.BuildList();

        var items = Items(builder);
        Assert.Equal(expected, items.Select(i => i.Name));
        Assert.Equal(Start, items[0].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void ARandomGradientHasTwoOpaqueKeysAtItsEndsAndARebuildReplacesTheLabels()
    {
        using var host = new EngineHost();
        var builder = NewBuilder();
        builder.BuildList();

        builder.BuildWithRandomGradient();

        var keys = builder.bgGradient.ColorKeys;
        Assert.Equal([0f, 1f], keys.Select(k => k.Time));
        Assert.All(keys, k => Assert.Equal(1, k.Color.A));
        Assert.NotEqual(Start, keys[0].Color);
        var items = Items(builder);
        // There are still 15 children, not 30, although no frame has passed: the rebuild has to
        // take the old labels out of the builder at once.
        Assert.Equal(15, items.Count);
        AssertClose(keys[0].Color, items[0].GetComponent<Image>()!.Color);
        AssertClose(keys[1].Color, items[^1].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void TheWindowBuildsBothOnItsFirstFrameAndItsKeysRebuildCycleAndQuit()
    {
        using var host = new GameHost();
        var parts = PrototypeWindowScene.Build(host.Engine);
        var journey = new Journey(host.Host);
        PrototypeBVGridBuilder.RoundMode Mode() => parts.Grid.roundMode;

        // Both parts must be built before the puzzle and the colour are noted, as the later checks
        // compare against them.
        journey.WaitUntil("first build", () => parts.Grid.Puzzle is not null && parts.WordList.SceneObject.Children.Count == 15);
        var puzzle = parts.Grid.Puzzle;
        var listColour = Items(parts.WordList)[0].GetComponent<Image>()!.Color;
        Assert.Equal(PrototypeWindowScene.GradientStart, listColour);
        Assert.Equal(PrototypeBVGridBuilder.RoundMode.Directional, Mode());

        journey.Type("r");
        Assert.Equal(PrototypeBVGridBuilder.RoundMode.AllSquares, Mode());
        // Changing the round mode keeps the same puzzle; only "g" below makes a new one.
        Assert.Same(puzzle, parts.Grid.Puzzle);
        // Four more presses end on the same mode.
        journey.Type("RRRR");
        Assert.Equal(PrototypeBVGridBuilder.RoundMode.AllSquares, Mode());
        Assert.Contains("Round mode: AllSquares", parts.Keys.status!.Text);

        journey.Type("g");
        Assert.NotSame(puzzle, parts.Grid.Puzzle);
        Assert.Equal(144, parts.Grid.Grid!.Points.Count());

        journey.Type("L");
        Assert.NotEqual(listColour, Items(parts.WordList)[0].GetComponent<Image>()!.Color);

        Assert.False(host.Engine.IsQuitRequested);
        journey.GoBack();
        Assert.True(host.Engine.IsQuitRequested);
    }

    /// <summary>A builder under a vertical layout whose word template (30 high, outside the builder) colours from red to blue.</summary>
    private static PrototypeBVWordListBuilder NewBuilder()
    {
        var canvas = UiObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var column = canvas.AddUiChild("List");
        column.RectTransform().AnchorMin = new Vector2(0, 1);
        column.RectTransform().AnchorMax = new Vector2(0, 1);
        column.RectTransform().Pivot = new Vector2(0, 1);
        column.RectTransform().SizeDelta = new Vector2(200, 600);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        // Fifteen words of 30 fill 450 of the column's 600. The expected middles of -15, -45 and
        // -75 hold only if the spare 150 is not shared out among the words.
        layout.ChildForceExpandHeight = false;

        var templates = new SceneObject("Templates");
        // Only the parent is inactive. The template itself stays active, so its copies are active
        // under the builder, and it is not counted among the builder's children.
        templates.SetActive(false);
        var template = UiObject.Create("Word", templates);
        template.RectTransform().SizeDelta = new Vector2(200, 30);
        template.AddComponent<Image>();
        template.AddUiChild("Text").AddComponent<Label>();

        var builder = column.AddComponent<PrototypeBVWordListBuilder>();
        builder.wordTemplate = template.RectTransform();
        builder.bgGradient.SetKeys([new GradientColorKey(Start, 0), new GradientColorKey(End, 1)], builder.bgGradient.AlphaKeys);
        return builder;
    }

    /// <summary>
    /// Compares to five decimals, which leaves room for float rounding when random colours pass
    /// through the gradient.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    private static List<SceneObject> Items(PrototypeBVWordListBuilder builder) => [.. builder.SceneObject.Children];
}
