/*
 * Checks a step progress bar's layout, fill animation and circle reuse on a running game host. The
 * constructor builds the bar under a canvas and steps one frame, and the test framework makes a
 * new instance for each test, so no bar state carries over. The tests call Setup first, then
 * TriggerAnimation, then move the host on by seconds and read the fill's width and the circles'
 * scales.
 */
using System.Numerics;
using Brimvale.UI;
using Kiln;
using Kiln.UI;

namespace Brimvale.Tests.UI;

public sealed class XPBarTests : IDisposable
{
    /// <summary>
    /// Five steps over this length put the circles 500 / 5 = 100 units apart, which is where the
    /// expected positions come from.
    /// </summary>
    private const float Length = 500;
    private readonly GameHost _game = new();
    private readonly XPBar _bar;

    public XPBarTests()
    {
        var canvas = UiObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        _bar = XPBar.Build(canvas, templates, new Vector2(Length, 40));
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private float InnerWidth => _bar.innerBar!.RectTransform.SizeDelta.X;

    [Fact]
    public void TheLastStepFillsTheBarAndAnimatesTheLastCircle()
    {
        // Five steps need six circles, one at each end. Starting at step 4 the fill is 4 * 100 =
        // 400 wide, and the animation adds the last 100.
        _bar.Setup(5, 4);

        Assert.Equal(6, _bar.Circles.Count);
        Assert.Same(_bar.lastCircle, _bar.Circles[^1]);
        Assert.Equal([0, 100, 200, 300, 400, 500], _bar.Circles.Select(c => c.RectTransform.AnchoredPosition.X));
        Assert.Equal(400, InnerWidth, 3);
        Assert.All(_bar.Circles.Take(5), c => Assert.True(c.innerCircle!.SceneObject.ActiveSelf));

        _bar.TriggerAnimation();
        _game.Host.StepSeconds(1.2);

        Assert.Equal(Length, InnerWidth, 3);
        var last = _bar.lastCircle!;
        Assert.True(last.innerCircle!.SceneObject.ActiveSelf);
        Assert.Equal(_bar.innerBarSizeRatio, last.innerCircle.Transform.LocalScale.X, 3);
        Assert.Equal(_bar.animHaloToScale, last.haloCircle!.Transform.LocalScale.X, 3);
        Assert.Equal(0, last.haloCircle.Color.A, 3);
    }

    [Fact]
    public void FromStepZeroTheSecondCircleGrowsInAtFourTenthsOfASecond()
    {
        _bar.Setup(5, 0);

        Assert.Equal(0, InnerWidth, 3);
        Assert.Equal([true, false, false, false, false, false], _bar.Circles.Select(c => c.innerCircle!.SceneObject.ActiveSelf && c.innerCircle.Transform.LocalScale.X > 0));

        _bar.TriggerAnimation();
        // Stops just short of 0.4 s: the fill is already moving, but the second circle must still
        // have zero scale. The next 0.1 s crosses that moment.
        _game.Host.StepSeconds(0.38);
        var second = _bar.Circles[1].innerCircle!;
        Assert.Equal(0, second.Transform.LocalScale.X, 3);
        Assert.InRange(InnerWidth, 60, 100);

        _game.Host.StepSeconds(0.1);
        Assert.True(second.Transform.LocalScale.X > 0);
        _game.Host.StepSeconds(1);
        Assert.Equal(100, InnerWidth, 3);
        Assert.Equal(_bar.innerBarSizeRatio, second.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Zero steps would divide the length by zero, and step 7 of 3 would put the fill past the end,
    /// so both inputs need bounding.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 2)]
    [InlineData(3, 7)]
    public void StepCountsOutsideTheBarNeverGiveNaNs(int steps, int initialStep)
    {
        _bar.Setup(steps, initialStep);
        _bar.TriggerAnimation();
        _game.Host.StepSeconds(1.5);

        Assert.All(_bar.Circles, c => Assert.True(float.IsFinite(c.RectTransform.AnchoredPosition.X)));
        Assert.InRange(InnerWidth, 0, Length);
        Assert.Empty(_game.Exceptions);
    }

    [Fact]
    public void ASecondSetUpReusesThePooledCircles()
    {
        _bar.Setup(6, 2);
        // Takes six of the seven circles, leaving out the last one, which is a separate object.
        var first = _bar.Circles.Take(6).ToHashSet();
        _bar.Setup(4, 1);

        Assert.Equal(5, _bar.Circles.Count);
        Assert.Subset(first, _bar.Circles.Take(4).ToHashSet());
        // Counts active children, so pooled circles left over from the longer bar must have been
        // deactivated.
        Assert.Equal(4, _bar.SceneObject.Children.Count(c => c.ActiveSelf && c.GetComponent<XPBarCircle>() is not null && c != _bar.lastCircle!.SceneObject));
    }
}
