/*
 * Checks Easing.Evaluate, which maps progress from 0 to 1 onto a curve, at its ends, at known
 * points and beyond the range for the Back eases.
 */
using Merrowby.Platform.Tweens;

namespace Merrowby.Platform.Tests.Tweens;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so an ease added later is tested without touching this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The ends are compared without tolerance. The bare formula 2^(10(t-1)) for InExpo gives
        // about 0.001 at 0 and would fail.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends it stays near them: no jump at either end.
        Assert.InRange(Easing.Evaluate(ease, 0.0001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.9999f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void Midpoints_follow_the_curve(Ease ease, float t, float expected)
    {
        // Compared to four decimals. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and InExpo at 0.5 is
        // 2^-5 = 0.03125.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_eases_overshoot_on_their_side()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // A zero overshoot removes the dip.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f, 0f) >= 0f);
    }
}
