/*
 * Checks the easing curves of EaseAction and the timed wrapper EaseAinmationDrive against fixed
 * numbers. Samples feeds single points of the curves to one theory, and a loop over the enum then
 * checks the end points. The remaining tests call curves with their own start and end, and ask
 * drives for their progress at a given time. Nothing is shared between the tests, as they only
 * call static methods or build their own drive.
 */
using EasyAnimationSpace;

namespace Vantoro.Host.Tests.Ui.Easing;

public class EaseActionTests
{
    // Each curve at points worked out by hand from its formula (start 0, end 1).
    public static TheoryData<EaseActionMethod, float, float> Samples => new()
    {
        { EaseActionMethod.Linear, 0.3f, 0.3f },
        { EaseActionMethod.Linear, 1.5f, 1f },
        { EaseActionMethod.Linear, -0.5f, 0f },
        { EaseActionMethod.Spring, 0f, 0f },
        { EaseActionMethod.Spring, 0.5f, 1.051016f },
        { EaseActionMethod.Spring, 1f, 1f },
        { EaseActionMethod.InQuad, 0.5f, 0.25f },
        { EaseActionMethod.OutQuad, 0.5f, 0.75f },
        { EaseActionMethod.InOutQuad, 0.25f, 0.125f },
        { EaseActionMethod.InOutQuad, 0.75f, 0.875f },
        { EaseActionMethod.InCubic, 0.5f, 0.125f },
        { EaseActionMethod.OutCubic, 0.5f, 0.875f },
        { EaseActionMethod.InOutCubic, 0.25f, 0.0625f },
        { EaseActionMethod.InOutCubic, 0.75f, 0.9375f },
        { EaseActionMethod.InQuart, 0.5f, 0.0625f },
        { EaseActionMethod.OutQuart, 0.5f, 0.9375f },
        { EaseActionMethod.InOutQuart, 0.25f, 0.03125f },
        { EaseActionMethod.InOutQuart, 0.75f, 0.96875f },
        { EaseActionMethod.InQuint, 0.5f, 0.03125f },
        { EaseActionMethod.OutQuint, 0.5f, 0.96875f },
        { EaseActionMethod.InOutQuint, 0.25f, 0.015625f },
        { EaseActionMethod.InOutQuint, 0.75f, 0.984375f },
        { EaseActionMethod.InSine, 0.5f, 0.292893f },
        { EaseActionMethod.OutSine, 0.5f, 0.707107f },
        { EaseActionMethod.InOutSine, 0.25f, 0.146447f },
        { EaseActionMethod.InExpo, 0f, 0.000977f },
        { EaseActionMethod.InExpo, 1f, 1f },
        { EaseActionMethod.OutExpo, 0f, 0f },
        { EaseActionMethod.OutExpo, 1f, 0.999023f },
        { EaseActionMethod.InOutExpo, 0.25f, 0.015625f },
        { EaseActionMethod.InOutExpo, 0.5f, 0.5f },
        { EaseActionMethod.InCirc, 0.5f, 0.133975f },
        { EaseActionMethod.OutCirc, 0.5f, 0.866025f },
        { EaseActionMethod.InOutCirc, 0.25f, 0.066987f },
        { EaseActionMethod.InBounce, 0.5f, 0.234375f },
        { EaseActionMethod.OutBounce, 0.2f, 0.3025f },
        { EaseActionMethod.OutBounce, 0.5f, 0.765625f },
        { EaseActionMethod.OutBounce, 0.8f, 0.94f },
        { EaseActionMethod.OutBounce, 1f, 1f },
        { EaseActionMethod.InOutBounce, 0.25f, 0.1171875f },
        { EaseActionMethod.InOutBounce, 0.75f, 0.8828125f },
        { EaseActionMethod.InBack, 0.5f, -0.0876975f },
        { EaseActionMethod.OutBack, 0.5f, 1.0876975f },
        { EaseActionMethod.InOutBack, 0.25f, -0.0996818f },
        { EaseActionMethod.InOutBack, 0.5f, 0.5f },
        { EaseActionMethod.InElastic, 0f, 0f },
        { EaseActionMethod.InElastic, 0.5f, -0.015625f },
        { EaseActionMethod.InElastic, 1f, 1f },
        { EaseActionMethod.OutElastic, 0f, 0f },
        { EaseActionMethod.OutElastic, 0.5f, 1.015625f },
        { EaseActionMethod.OutElastic, 1f, 1f },
        { EaseActionMethod.InOutElastic, 0f, 0f },
        { EaseActionMethod.InOutElastic, 0.25f, -0.0078125f },
        { EaseActionMethod.InOutElastic, 1f, 1f },
        { (EaseActionMethod)40, 0.3f, 0.3f },
        { (EaseActionMethod)(-1), 0.7f, 0.7f },
    };

    /// <summary>
    /// The samples also fix the behaviour at the edges. Linear clamps 1.5 to 1 and -0.5 to 0, the
    /// Back and Elastic curves may leave the range 0 to 1 on their way, and the enum values 40 and
    /// -1 give the input back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void Each_curve_gives_its_value_at_the_sample_points(EaseActionMethod curve, float x, float expected)
    {
        // The expected values are rounded decimals, such as 0.292893 for 1 - cos(45°), so an exact
        // comparison would fail.
        Assert.InRange(EaseAction.GetEaseAction(curve, x), expected - 1e-5f, expected + 1e-5f);
    }

    [Fact]
    public void Every_curve_but_the_exponential_ones_runs_from_0_to_1()
    {
        foreach (var curve in Enum.GetValues<EaseActionMethod>())
        {
            // These miss their ends by 2^-10: InExpo gives 0.000977 at 0 and OutExpo 0.999023 at
            // 1, far outside the tolerance of 1e-5.
            if (curve is EaseActionMethod.InExpo or EaseActionMethod.OutExpo or EaseActionMethod.InOutExpo) continue;
            Assert.True(MathF.Abs(EaseAction.GetEaseAction(curve, 0f)) < 1e-5f, $"{curve} at 0");
            Assert.True(MathF.Abs(EaseAction.GetEaseAction(curve, 1f) - 1f) < 1e-5f, $"{curve} at 1");
        }
    }

    [Fact]
    public void The_curves_scale_to_any_start_and_end()
    {
        // OutQuad is 0.75 at the halfway point, so 10 + 20 * 0.75 = 25, and taking off 5 leaves
        // 20.
        Assert.Equal(20f, EaseAction.OutQuad(10, 30, 0.5f) - 5f, 4);
        // Compared without a tolerance: at its ends an elastic curve must return the given start
        // or end itself.
        Assert.Equal(-5f, EaseAction.InElastic(-5, 5, 0f));
        Assert.Equal(5f, EaseAction.InOutElastic(-5, 5, 1f));
    }

    /// <summary>
    /// The numbers from and to bound the input of the curve, not its output. At 0.5 s of 2 s the
    /// fraction is 0.25, so going from 1 to 0 the input is 0.75 and InQuad gives 0.5625; easing
    /// first and blending afterwards would give 0.9375. Times of 3 and -1 are held to the ends of
    /// the duration.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.0625f)]
    [InlineData(3f, 0f, 1f, 1f)]
    [InlineData(-1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0f, 0.5625f)]
    public void The_drive_clamps_its_time_and_eases_between_its_numbers(float time, float from, float to, float expected)
    {
        var drive = new EaseAinmationDrive(2, from, to, EaseActionMethod.InQuad);

        Assert.Equal(expected, drive.getProgress(time), 5);
    }

    [Fact]
    public void A_drive_without_duration_is_at_its_end()
    {
        // Dividing time by duration would be 0 / 0, which is NaN, so a zero duration has to count
        // as finished.
        Assert.Equal(1f, new EaseAinmationDrive(0, 0, 1, EaseActionMethod.Linear).getProgress(0));
    }
}
