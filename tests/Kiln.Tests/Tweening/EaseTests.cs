/*
 * Checks the easing functions, which turn a progress from 0 to 1 into an eased value. One test
 * runs over the values of the enum for the end points, another compares chosen curves with values
 * worked out from their formulas, and the last covers the overload that takes a time and a
 * duration.
 */
using Kiln.Tweening;

namespace Kiln.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAt0AndEndsAt1(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 5);
    }

    /// <summary>
    /// InOutQuad at 0.75 is 1 - 2 x 0.25 x 0.25 = 0.875. InBack dips below 0 and OutElastic rises
    /// above 1, so results must not be clamped to that range. Values are compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void EasesPassThroughKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void EvaluationAtATimeDividesByTheDurationAndClamps()
    {
        // 0.25 of 0.5 seconds is a progress of 0.5, and OutCubic gives 1 - 0.125 = 0.875. Times
        // outside the duration stop at the ends.
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutCubic, 0.25f, 0.5f), 5);
        Assert.Equal(1, Easing.Evaluate(Ease.InQuad, 3, 2));
        Assert.Equal(0, Easing.Evaluate(Ease.InQuad, -1, 2));
        // A zero duration counts as finished; dividing 0 by 0 would give NaN.
        Assert.Equal(1, Easing.Evaluate(Ease.InQuad, 0, 0));
    }
}
