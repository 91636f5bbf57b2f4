namespace Threematch.Engine.Tests;

public class CurveTests
{
    private static readonly AnimationCurve Arch = AnimationCurve.Flat((0f, 0f), (0.5f, 0.25f), (1f, 0f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]         // held before the first key
    [InlineData(2f, 0f)]          // and after the last
    [InlineData(0.25f, 0.125f)]   // flat ends: halfway in time is halfway in value
    [InlineData(0.125f, 0.0390625f)] // smoothstep 3t² - 2t³ at t = 1/4, times 0.25
    public void An_arch_with_flat_keys_passes_its_keys_and_eases_between_them(float t, float expected) =>
        Assert.Equal(expected, Arch.Evaluate(t), 5);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 1.6f)]
    [InlineData(1f, 3f)]
    public void A_curve_with_matching_slopes_is_a_straight_line(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 1f, 1f, 3f).Evaluate(t), 5);

    [Fact]
    public void Tangents_shape_the_curve_between_keys()
    {
        // leaving steeply upwards overshoots the straight line in the first half
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        Assert.True(c.Evaluate(0.25f) > 0.25f + 0.2f);
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
