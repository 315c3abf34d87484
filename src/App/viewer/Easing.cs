namespace KagemiApp;

/// <summary>
/// Penner's easing curves, used by the tour's camera moves and the dialog animation. Every curve
/// is computed on the unit range and scaled to the caller's: with the default constants each of
/// Penner's equations is the start value plus the change times a curve of t alone.
/// </summary>
public static partial class Easing
{
    private const int Families = 10;

    /// <summary>
    /// The value of a curve at <paramref name="t"/> (clamped to 0..1) between <paramref name="from"/>
    /// and <paramref name="to"/>; exactly <paramref name="from"/> at 0 and <paramref name="to"/> at 1.
    /// Back and Elastic overshoot the range in between.
    /// </summary>
    public static float Lerp(Type type, float t, float from, float to)
    {
        var f = Curve(type);
        if (!(t > 0)) return from;
        if (t >= 1) return to;
        return (float)(from + (to - (double)from) * f(t));
    }

    /// <summary>The curve of a type on the unit range; an integer that names no curve is refused with the range that does.</summary>
    private static Func<double, double> Curve(Type type)
    {
        var value = (int)type;
        if (value == 0) return t => t;
        if (value < 0 || value > 4 * Families)
            throw new ArgumentOutOfRangeException(nameof(type), value,
                $"An easing is 0 (Linear) to {4 * Families} (BackOutIn); check the \"easing\" value of the node file.");
        var family = (value - 1) / 4;
        var (outCurve, inCurve, inOutCurve) = family switch
        {
            0 => (ExpoOut, ExpoIn, ExpoInOut),
            1 => (CircOut, CircIn, CircInOut),
            2 => (QuadOut, QuadIn, QuadInOut),
            3 => (SineOut, SineIn, SineInOut),
            4 => (CubicOut, CubicIn, CubicInOut),
            5 => (QuartOut, QuartIn, QuartInOut),
            6 => (QuintOut, QuintIn, QuintInOut),
            7 => (ElasticOut, ElasticIn, ElasticInOut),
            8 => (BounceOut, BounceIn, BounceInOut),
            _ => ((Func<double, double>)BackOut, (Func<double, double>)BackIn, (Func<double, double>)BackInOut),
        };
        return ((value - 1) % 4) switch
        {
            0 => outCurve,
            1 => inCurve,
            2 => inOutCurve,
            // Out over the first half, In over the second, each covering half of the change.
            _ => t => t < 0.5 ? 0.5 * outCurve(2 * t) : 0.5 + 0.5 * inCurve(2 * t - 1),
        };
    }
}
