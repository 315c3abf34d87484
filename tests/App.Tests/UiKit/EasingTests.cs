/*
 * Pins the easing curves by number, by end points, by known values and by shape. All tests of
 * values go through Easing.Lerp, which takes a curve, a time from 0 to 1 and the start and end of
 * the range. The numbering matters as much as the shapes, because a curve can be picked by its
 * integer value.
 */
namespace KagemiApp.Tests.UiKit;

public class EasingTests
{
    private static readonly Easing.Type[] All = Enum.GetValues<Easing.Type>();

    [Fact]
    public void The_curves_are_numbered_linear_then_ten_families_of_out_in_inout_outin()
    {
        string[] families = ["Expo", "Circ", "Quad", "Sine", "Cubic", "Quart", "Quint", "Elastic", "Bounce", "Back"];
        string[] variants = ["Out", "In", "InOut", "OutIn"];
        // One linear curve plus 10 families of 4 makes 41. A curve's number is 1 + 4 × family +
        // variant, both counted from 0: SineIn is 1 + 4 × 3 + 1 = 14, and BackOutIn is 1 + 4 × 9 +
        // 3 = 40.
        var expected = new[] { "Linear" }.Concat(families.SelectMany(f => variants.Select(v => f + v))).ToArray();

        Assert.Equal(41, All.Length);
        Assert.Equal(expected, Enumerable.Range(0, 41).Select(i => ((Easing.Type)i).ToString()));
        Assert.Equal(14, (int)Easing.Type.SineIn);
        Assert.Equal(40, (int)Easing.Type.BackOutIn);
    }

    [Fact]
    public void Every_curve_starts_exactly_at_the_start_value_and_ends_exactly_at_the_end_value()
    {
        // Compares with == and no tolerance, since a finished animation must rest exactly on its
        // target. A plain formula can miss: 2^(10(t - 1)) gives about 0.001 at time 0, not 0.
        foreach (var type in All)
        {
            Assert.True(Easing.Lerp(type, 0, 0, 1) == 0, $"{type} at 0");
            Assert.True(Easing.Lerp(type, 1, 0, 1) == 1, $"{type} at 1");
            Assert.True(Easing.Lerp(type, 0, 0.8f, 1) == 0.8f, $"{type} at 0 from 0.8");
            Assert.True(Easing.Lerp(type, 1, 0.8f, 1) == 1f, $"{type} at 1 from 0.8");
            Assert.True(Easing.Lerp(type, 1, 3, -5) == -5, $"{type} at 1, falling");
        }
    }

    /// <summary>
    /// The mixed curves follow from the plain ones: BounceIn at 0.5 is 1 - 0.765625, and ExpoOutIn
    /// at 0.25 is half of ExpoOut at 0.5, 0.96875 / 2. Results are compared to 5 decimals.
    /// </summary>
    [Theory]
    [InlineData(Easing.Type.Linear, 0.5f, 0.5)]
    [InlineData(Easing.Type.QuadIn, 0.5f, 0.25)]
    [InlineData(Easing.Type.QuadOut, 0.5f, 0.75)]
    [InlineData(Easing.Type.CubicIn, 0.5f, 0.125)]
    [InlineData(Easing.Type.QuartIn, 0.5f, 0.0625)]
    [InlineData(Easing.Type.QuintOut, 0.5f, 0.96875)]
    [InlineData(Easing.Type.SineIn, 0.5f, 0.29289322)]      // 1 - cos(π/4)
    [InlineData(Easing.Type.SineOut, 0.5f, 0.70710678)]
    [InlineData(Easing.Type.ExpoIn, 0.5f, 0.03125)]         // 2^-5
    [InlineData(Easing.Type.ExpoOut, 0.5f, 0.96875)]
    [InlineData(Easing.Type.CircOut, 0.5f, 0.8660254)]      // √0.75
    [InlineData(Easing.Type.BounceOut, 1 / 2.75f, 1.0)]     // the first landing: 7.5625 / 2.75²
    [InlineData(Easing.Type.BounceOut, 0.5f, 0.765625)]
    [InlineData(Easing.Type.BounceIn, 0.5f, 0.234375)]
    [InlineData(Easing.Type.ElasticOut, 0.5f, 1.015625)]    // 1 + 2^-5 · sin(5π/6)
    [InlineData(Easing.Type.ElasticOut, 0.075f, 1.0)]       // the quarter-period phase shift
    [InlineData(Easing.Type.BackIn, 0.5f, -0.0876975)]      // s = 1.70158
    [InlineData(Easing.Type.BackInOut, 0.25f, -0.0996818)]  // s = 1.70158 × 1.525
    [InlineData(Easing.Type.QuadOutIn, 0.25f, 0.375)]       // half of QuadOut at 0.5
    [InlineData(Easing.Type.QuadOutIn, 0.75f, 0.625)]       // half way plus half of QuadIn at 0.5
    [InlineData(Easing.Type.ExpoOutIn, 0.25f, 0.484375)]
    public void Known_points_of_the_curves(Easing.Type type, float t, double expected)
    {
        Assert.Equal(expected, Easing.Lerp(type, t, 0, 1), 5);
    }

    [Fact]
    public void Every_in_out_and_out_in_curve_passes_the_middle_at_half_time()
    {
        foreach (var type in All.Where(t => t.ToString().EndsWith("InOut") || t.ToString().EndsWith("OutIn")))
            Assert.True(Math.Abs(Easing.Lerp(type, 0.5f, 0, 1) - 0.5f) < 1e-6, $"{type} at 0.5 gives {Easing.Lerp(type, 0.5f, 0, 1)}");
    }

    [Fact]
    public void Back_dips_a_tenth_of_the_range_below_the_start_both_in_and_in_out()
    {
        // Samples 2001 evenly spaced times, both ends included, which is fine enough to find the
        // minimum to 3 decimals. QuadInOut serves as the control that does not go below the start.
        static float Lowest(Easing.Type type) => Enumerable.Range(0, 2001).Min(i => Easing.Lerp(type, i / 2000f, 0, 1));

        Assert.Equal(-0.1, Lowest(Easing.Type.BackIn), 3);
        Assert.Equal(-0.1, Lowest(Easing.Type.BackInOut), 3);
        Assert.Equal(0, Lowest(Easing.Type.QuadInOut), 6);
    }

    [Fact]
    public void Lerp_scales_the_curve_to_the_range_and_holds_the_ends_outside_it()
    {
        // The curve's value is a fraction of the way from start to end: 10 + 10 × 0.25 here, and 4
        // - 4 × 0.25 for the falling range below. Times outside 0 to 1, such as 2 and -1, give the
        // end and the start.
        Assert.Equal(12.5f, Easing.Lerp(Easing.Type.QuadIn, 0.5f, 10, 20), 5);
        Assert.Equal(3f, Easing.Lerp(Easing.Type.Linear, 0.25f, 4, 0), 5);
        Assert.Equal(0.8f + 0.2f * 0.29289322f, Easing.Lerp(Easing.Type.SineIn, 0.5f, 0.8f, 1), 5);
        Assert.Equal(10f, Easing.Lerp(Easing.Type.BackOut, 2, 0, 10));
        Assert.Equal(0f, Easing.Lerp(Easing.Type.ElasticIn, -1, 0, 10));
    }

    [Fact]
    public void A_number_that_names_no_curve_is_refused_with_the_range_that_does()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Lerp((Easing.Type)41, 0.5f, 0, 1));
        Assert.Contains("0 (Linear) to 40", e.Message);
        // Time 0 is used on purpose here: the number must be checked even where the result would
        // simply be the start value.
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Lerp((Easing.Type)(-1), 0, 0, 1));
    }
}
