/*
 * Checks where layout groups, the grid and the content size fitter place and size their children.
 * Each test builds a group in a new scene, adds items, runs a frame so that the layout takes
 * effect, and then compares sizes or world rectangles. World y grows upwards, so a group at (100,
 * 100) of 300 x 200 has its top at 300, and rows stack down from there.
 */
using System.Numerics;
using Kiln.UI;
using static Kiln.Tests.UI.RectTransformTests;

namespace Kiln.Tests.UI;

public class LayoutTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A group container at (100, 100) of 300 x 200 on the canvas.</summary>
    private T Group<T>(Vector2? size = null) where T : LayoutGroup, new() =>
        UiScene.Box(_ui.CanvasObject, "group", new Vector2(100, 100), size ?? new Vector2(300, 200)).AddComponent<T>();

    /// <summary>
    /// A width of -1 means "not given". Without either width the item has just its SizeDelta; with
    /// one of them, even 0, it also gets a LayoutElement whose preferred height is the given
    /// height.
    /// </summary>
    private static RectTransform Item(LayoutGroup group, Vector2 size, float preferredWidth = -1, float flexibleWidth = -1)
    {
        var item = group.SceneObject.AddUiChild("item");
        item.RectTransform().SizeDelta = size;
        if (preferredWidth >= 0 || flexibleWidth >= 0)
        {
            var element = item.AddComponent<LayoutElement>();
            element.PreferredWidth = preferredWidth;
            element.FlexibleWidth = flexibleWidth;
            element.PreferredHeight = size.Y;
        }
        return item.RectTransform();
    }

    [Fact]
    public void AVerticalGroupStacksChildrenFromTheTopInsideItsPadding()
    {
        var group = Group<VerticalLayoutGroup>();
        group.Padding = new RectPadding(10, 20, 5, 0);
        group.Spacing = 4;
        // Width control replaces the items' own 50 and 80 with the padded width, 300 - 10 - 20 =
        // 270. Height is not controlled, so 30 and 40 stay.
        group.ChildControlWidth = true;
        group.ChildForceExpandHeight = false;
        var first = Item(group, new Vector2(50, 30));
        var second = Item(group, new Vector2(80, 40));
        _ui.Host.Step();

        // Group spans x 100..400, y 100..300; the top padding of 5 puts the first row at y 265..295.
        AssertRect(new RectF(110, 265, 270, 30), first.GetWorldBounds());
        // The second row hangs below the first by the spacing: 265 - 4 - 40 = 221.
        AssertRect(new RectF(110, 221, 270, 40), second.GetWorldBounds());
        Assert.Equal(5 + 30 + 4 + 40, LayoutUtility.GetPreferredHeight(group.RectTransform));
    }

    [Fact]
    public void AHorizontalGroupGivesPreferredWidthsThenSharesTheRestByFlexibleWidth()
    {
        var group = Group<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // With forced expansion off, the item that has no flexible width stays at its preferred 60
        // and takes no part of the surplus.
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var fixedItem = Item(group, new Vector2(0, 20), preferredWidth: 60);
        var oneShare = Item(group, new Vector2(0, 20), preferredWidth: 40, flexibleWidth: 1);
        var twoShares = Item(group, new Vector2(0, 20), preferredWidth: 40, flexibleWidth: 2);
        _ui.Host.Step();

        // 300 - (60 + 40 + 40 + 2 x 10) = 140 left over: 1/3 and 2/3 of it.
        Assert.Equal(60, fixedItem.Size.X, 3);
        Assert.Equal(40 + 140 / 3f, oneShare.Size.X, 3);
        Assert.Equal(40 + 280 / 3f, twoShares.Size.X, 3);
        Assert.Equal(100 + 60 + 10, oneShare.GetWorldBounds().X, 3);
        // Forced expansion of height is left as it was, and the item fills the full 200 despite
        // its preferred 20.
        Assert.Equal(200, fixedItem.Size.Y, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100, 260)]
    [InlineData(TextAnchor.MiddleCenter, 200, 180)]
    [InlineData(TextAnchor.LowerRight, 300, 100)]
    public void ChildAlignmentPlacesABlockThatDoesNotFillTheGroup(TextAnchor alignment, float x, float y)
    {
        var group = Group<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        var item = Item(group, new Vector2(100, 40));
        _ui.Host.Step();
        // The free space is 300 - 100 = 200 across and 200 - 40 = 160 up. Centring takes half of
        // each, which gives (200, 180), and the upper left corner puts the item at y 300 - 40 =
        // 260.
        AssertRect(new RectF(x, y, 100, 40), item.GetWorldBounds());
    }

    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 2, 100 + 0 * 110, 300 - 50 - 1 * 60)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 2, 100 + 1 * 110, 300 - 50 - 0 * 60)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 0, 100 + 1 * 110, 300 - 50 - 1 * 60)]
    public void AGridFillsCellsFromItsStartCornerAlongItsStartAxis(GridCorner corner, GridAxis axis, int index, float x, float y)
    {
        // Cells step by 110 across and 60 down. With two columns, item 2 opens the second row when
        // filling horizontally, but the second column when filling vertically. Starting at the
        // lower right puts item 0 in the last cell of the 2 x 2 block, and the block itself stays
        // at the group's upper left.
        var group = Group<GridLayoutGroup>();
        group.CellSize = new Vector2(100, 50);
        group.Spacing = new Vector2(10, 10);
        group.Constraint = GridConstraint.FixedColumnCount;
        group.ConstraintCount = 2;
        group.StartCorner = corner;
        group.StartAxis = axis;
        // The 1 x 1 size is there to be overridden by the cell size.
        var items = Enumerable.Range(0, 4).Select(_ => Item(group, new Vector2(1, 1))).ToList();
        _ui.Host.Step();
        AssertRect(new RectF(x, y, 100, 50), items[index].GetWorldBounds());
    }

    [Fact]
    public void AContentSizeFitterTakesThePreferredSizeOfItsGroupAndFollowsNewChildren()
    {
        var group = Group<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        var rect = group.RectTransform;
        rect.Pivot = new Vector2(0, 1);
        var fitter = group.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Item(group, new Vector2(10, 30));
        Item(group, new Vector2(10, 30));
        _ui.Host.Step();
        // Two rows and one gap: 30 + 5 + 30 = 65. The third item adds 35, and deactivating it
        // removes both its row and its gap.
        Assert.Equal(65, rect.Size.Y, 3);

        var third = Item(group, new Vector2(10, 30));
        _ui.Host.Step();
        Assert.Equal(100, rect.Size.Y, 3);
        third.SceneObject.SetActive(false);
        _ui.Host.Step();
        Assert.Equal(65, rect.Size.Y, 3);
    }

    [Fact]
    public void OnlyLayoutsThatChangedAreRebuilt()
    {
        var watched = Group<CountingGroup>();
        var other = UiScene.Box(_ui.CanvasObject, "other", Vector2.Zero, new Vector2(50, 50)).AddComponent<VerticalLayoutGroup>();
        var element = watched.SceneObject.AddUiChild("child").AddComponent<LayoutElement>();
        _ui.Host.Step();
        // The count after the first layout is the baseline, so the test does not depend on how
        // many passes that layout takes.
        var rebuilds = watched.Rebuilds;

        _ui.Host.Step(3);
        Assert.Equal(rebuilds, watched.Rebuilds);

        other.Spacing = 3;
        other.SceneObject.AddUiChild("new child");
        _ui.Host.Step();
        Assert.Equal(rebuilds, watched.Rebuilds);

        // Two changes within one frame must be gathered into a single rebuild.
        element.PreferredHeight = 12;
        element.PreferredHeight = 14;
        _ui.Host.Step();
        Assert.Equal(rebuilds + 1, watched.Rebuilds);
    }

    [Fact]
    public void LayoutElementsOfHigherPriorityWinAndIgnoredChildrenKeepTheirPlace()
    {
        var group = Group<VerticalLayoutGroup>();
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var item = Item(group, new Vector2(10, 10));
        var low = item.SceneObject.AddComponent<LayoutElement>();
        low.PreferredHeight = 80;
        // The other element keeps the default priority, which has to be above 0 for this test. Its
        // 25 then wins over the larger 80, so priority decides and not size.
        low.LayoutPriority = 0;
        var high = item.SceneObject.AddComponent<LayoutElement>();
        high.PreferredHeight = 25;
        var ignored = Item(group, new Vector2(10, 10));
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Set before the frame runs, so a group that placed this child anyway would overwrite it.
        ignored.AnchoredPosition = new Vector2(7, 7);
        _ui.Host.Step();

        Assert.Equal(25, item.Size.Y, 3);
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    /// <summary>A group that counts how often it is placed.</summary>
    private sealed class CountingGroup : LayoutGroup
    {
        public int Rebuilds;

        public override void CalculateLayoutInputVertical()
        {
        }

        /// <summary>
        /// Counting in one of the two placement steps gives one count per rebuild. The other
        /// overrides are empty, so children are never moved by this group.
        /// </summary>
        public override void SetLayoutHorizontal() => Rebuilds++;

        public override void SetLayoutVertical()
        {
        }
    }
}
