/*
 * Checks colour gradients as plain calculation, with no engine behind them. RedToBlueFading builds
 * one gradient with three colour keys and two alpha keys, and each case evaluates it at one time
 * and compares the four channels with Near.
 */
namespace Vantoro.Engine.Tests.Colors;

public class GradientTests
{
    private static Gradient RedToBlueFading(GradientMode mode = GradientMode.Blend)
    {
        var g = new Gradient { mode = mode };
        // Keys out of order on purpose: evaluation must not rely on the order they were given in.
        g.SetKeys([new(Color.blue, 1f), new(Color.red, 0f), new(Color.green, 0.5f)], [new(0.2f, 1f), new(1f, 0f)]);
        return g;
    }

    /// <summary>
    /// At 0.25 the colour is halfway from red to green, while alpha, with keys at 0 and 1, has gone
    /// a quarter of the way from 1 to 0.2, which is 0.8. In fixed mode the same time takes the next
    /// key of each list: green from 0.5 and alpha 0.2 from 1.
    /// </summary>
    public static TheoryData<string, GradientMode, float, float[]> Cases => new()
    {
        { "start", GradientMode.Blend, 0f, [1, 0, 0, 1] },
        { "between first keys", GradientMode.Blend, 0.25f, [0.5f, 0.5f, 0, 0.8f] },
        { "middle key", GradientMode.Blend, 0.5f, [0, 1, 0, 0.6f] },
        { "between last keys", GradientMode.Blend, 0.75f, [0, 0.5f, 0.5f, 0.4f] },
        { "end", GradientMode.Blend, 1f, [0, 0, 1, 0.2f] },
        { "below 0 clamps", GradientMode.Blend, -3f, [1, 0, 0, 1] },
        { "above 1 clamps", GradientMode.Blend, 7f, [0, 0, 1, 0.2f] },
        { "NaN reads as 0", GradientMode.Blend, float.NaN, [1, 0, 0, 1] },
        { "fixed holds the next key", GradientMode.Fixed, 0.25f, [0, 1, 0, 0.2f] },
        { "fixed at a key", GradientMode.Fixed, 0.5f, [0, 1, 0, 0.2f] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_colour_and_alpha_keys_on_their_own_and_joins_them(string label, GradientMode mode, float time, float[] expected)
    {
        var c = RedToBlueFading(mode).Evaluate(time);

        Assert.True(Near(c, expected), $"{label}: {c}");
    }

    [Fact]
    public void A_new_gradient_is_opaque_white_and_one_without_keys_too()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
        var empty = new Gradient();
        empty.SetKeys([], []);
        Assert.Equal(Color.white, empty.Evaluate(0.3f));
        var single = new Gradient();
        // A single key holds over the whole range, before its time as well as after it.
        single.SetKeys([new(Color.red, 0.4f)], [new(0.5f, 0.9f)]);
        Assert.Equal(new Color(1, 0, 0, 0.5f), single.Evaluate(0f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), single.Evaluate(1f));
    }

    /// <summary>
    /// Blended channels carry float rounding, so they are compared within 1e-5 and not for
    /// equality.
    /// </summary>
    private static bool Near(Color c, float[] e) =>
        MathF.Abs(c.r - e[0]) < 1e-5f && MathF.Abs(c.g - e[1]) < 1e-5f && MathF.Abs(c.b - e[2]) < 1e-5f && MathF.Abs(c.a - e[3]) < 1e-5f;
}
