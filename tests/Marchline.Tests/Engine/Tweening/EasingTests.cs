/*
 * Checks the easing curves at fixed points of normalized time. The end points are tested for every
 * member of Ease and the midpoint for the InOut ones, both from lists read off the enum, so a new
 * curve is covered without touching the tests. Between those points KnownValues pins single curves
 * to worked numbers.
 */
using Marchline.Engine;

namespace Marchline.Tests.Engine.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    public static TheoryData<Ease> InOutEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            // The choice goes by name, so a symmetric curve has to start with InOut to get the
            // midpoint test.
            if (e.ToString().StartsWith("InOut", StringComparison.Ordinal))
            {
                data.Add(e);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0.0, Easing.Evaluate(ease, 0f), 1e-5);
        Assert.Equal(1.0, Easing.Evaluate(ease, 1f), 1e-5);
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void InOutCurvesPassHalfwayAtHalfTime(Ease ease) => Assert.Equal(0.5, Easing.Evaluate(ease, 0.5f), 1e-5);

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25² = 0.125, and OutQuint at 0.5 is 1 - 0.5^5 = 0.96875. Back and
    /// Elastic leave the range 0 to 1 on purpose, so results must not be clamped. OutBounce first
    /// touches 1 at t = 1 / 2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.InCubic, 0.5f, 0.125)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void KnownValues(Ease ease, float t, double expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5);
}
