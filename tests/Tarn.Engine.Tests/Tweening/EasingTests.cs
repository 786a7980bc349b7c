/*
 * Checks Easing.Evaluate, which maps a progress value t to an eased one. A theory compares sample
 * points with known curve values, and two facts test the fixed ends and the overshoot of the Back
 * curves. The tests share no state and need no world, since Evaluate is a static call on plain
 * numbers.
 */
using Tarn.Engine.Tweening;

namespace Tarn.Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Curves_give_their_standard_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Enum.GetValues brings a newly added ease under these checks without a change here. The ends
    /// are compared without tolerance, so a formula that lands near 1 fails.
    /// </summary>
    [Fact]
    public void Every_curve_starts_at_zero_and_ends_exactly_at_one_and_clamps_outside()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        }
    }

    [Fact]
    public void Back_curves_overshoot_by_about_ten_percent_on_their_side_only()
    {
        // Runs from 0.001 to 0.999. Both ends are left out because their exact 0 and 1 would fail
        // the strict comparisons below.
        var samples = Enumerable.Range(1, 999).Select(i => i / 1000f).ToArray();
        var outBack = samples.Select(t => Easing.Evaluate(Ease.OutBack, t)).ToArray();
        var inBack = samples.Select(t => Easing.Evaluate(Ease.InBack, t)).ToArray();

        Assert.InRange(outBack.Max(), 1.09f, 1.11f);
        Assert.True(outBack.Min() > 0f);
        Assert.InRange(inBack.Min(), -0.11f, -0.09f);
        Assert.True(inBack.Max() < 1f);
    }
}
