/*
 * Supplies the equations that Curve picks by type and Lerp scales to the caller's range. Each
 * curve takes progress t and returns the share of the change made so far, 0 at the start and 1 at
 * the end. Lerp answers t at or beyond either end itself, but the OutIn types join an Out and an
 * In curve and can pass exactly 0 to the In half, so the curves must hold at their ends too. In
 * most InOut curves t is doubled and shifted, so that each half covers half of the change.
 */
namespace KagemiApp;

public static partial class Easing
{
    private const double BackOvershoot = 1.70158;
    /// <summary>
    /// Each half of BackInOut is scaled by 0.5, so the larger constant keeps its overshoot near
    /// 0.1, about the same as BackOut.
    /// </summary>
    private const double BackInOutOvershoot = BackOvershoot * 1.525;
    private const double ElasticPeriod = 0.3;
    private const double ElasticInOutPeriod = ElasticPeriod * 1.5;

    private static double ExpoOut(double t) => t >= 1 ? 1 : 1 - Math.Pow(2, -10 * t);
    /// <summary>
    /// The power alone would give 2^-10, about 0.001, at 0, so the start is answered apart.
    /// </summary>
    private static double ExpoIn(double t) => t <= 0 ? 0 : Math.Pow(2, 10 * (t - 1));

    private static double ExpoInOut(double t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        t *= 2;
        return t < 1 ? 0.5 * Math.Pow(2, 10 * (t - 1)) : 0.5 * (2 - Math.Pow(2, -10 * (t - 1)));
    }

    private static double CircOut(double t) => Math.Sqrt(1 - (t - 1) * (t - 1));
    private static double CircIn(double t) => 1 - Math.Sqrt(1 - t * t);

    private static double CircInOut(double t)
    {
        t *= 2;
        if (t < 1) return -0.5 * (Math.Sqrt(1 - t * t) - 1);
        // Moves the second half to -1..0; unshifted, t above 1 would put a negative number under
        // the root and give NaN.
        t -= 2;
        return 0.5 * (Math.Sqrt(1 - t * t) + 1);
    }

    private static double QuadOut(double t) => -t * (t - 2);
    private static double QuadIn(double t) => t * t;

    private static double QuadInOut(double t)
    {
        t *= 2;
        if (t < 1) return 0.5 * t * t;
        // For an input of 0.75, t is 1.5 and then 0.5, and the result is 0.875.
        t -= 1;
        return -0.5 * (t * (t - 2) - 1);
    }

    private static double SineOut(double t) => Math.Sin(t * Math.PI / 2);
    private static double SineIn(double t) => 1 - Math.Cos(t * Math.PI / 2);
    private static double SineInOut(double t) => -0.5 * (Math.Cos(Math.PI * t) - 1);

    private static double CubicOut(double t) => Power(t - 1, 3) + 1;
    private static double CubicIn(double t) => Power(t, 3);
    private static double CubicInOut(double t) => t < 0.5 ? 0.5 * Power(2 * t, 3) : 0.5 * (Power(2 * t - 2, 3) + 2);

    private static double QuartOut(double t) => 1 - Power(t - 1, 4);
    private static double QuartIn(double t) => Power(t, 4);
    /// <summary>
    /// An even power loses the sign of 2t - 2, so the second half is subtracted here, where the odd
    /// powers of Cubic and Quint add it.
    /// </summary>
    private static double QuartInOut(double t) => t < 0.5 ? 0.5 * Power(2 * t, 4) : -0.5 * (Power(2 * t - 2, 4) - 2);

    private static double QuintOut(double t) => Power(t - 1, 5) + 1;
    private static double QuintIn(double t) => Power(t, 5);
    private static double QuintInOut(double t) => t < 0.5 ? 0.5 * Power(2 * t, 5) : 0.5 * (Power(2 * t - 2, 5) + 2);

    // Penner's amplitude defaults to the change itself, which puts the phase shift at a quarter period.
    private static double ElasticOut(double t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const double s = ElasticPeriod / 4;
        // The wave fades around 1: at t = 0.15 the sine is 1 and the result about 1.354, the first
        // overshoot.
        return Math.Pow(2, -10 * t) * Math.Sin((t - s) * 2 * Math.PI / ElasticPeriod) + 1;
    }

    private static double ElasticIn(double t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const double s = ElasticPeriod / 4;
        t -= 1;
        // Mirrors ElasticOut, so it dips below 0 before the end: about -0.354 at t = 0.85.
        return -(Math.Pow(2, 10 * t) * Math.Sin((t - s) * 2 * Math.PI / ElasticPeriod));
    }

    private static double ElasticInOut(double t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const double s = ElasticInOutPeriod / 4;
        // Runs from -1 to 1; at 0 the wave is -1 and both branches give 0.5, so the halves meet.
        t = 2 * t - 1;
        var wave = Math.Sin((t - s) * 2 * Math.PI / ElasticInOutPeriod);
        return t < 0 ? -0.5 * Math.Pow(2, 10 * t) * wave : 0.5 * Math.Pow(2, -10 * t) * wave + 1;
    }

    private static double BounceOut(double t)
    {
        // k is d squared, so the first parabola reaches 1 exactly at t = 1 / d. The later ones are
        // centred on 1.5, 2.25 and 2.625 over d, and their added constants are the low points that
        // let neighbours meet at 1.
        const double k = 7.5625, d = 2.75;
        if (t < 1 / d) return k * t * t;
        if (t < 2 / d) { t -= 1.5 / d; return k * t * t + 0.75; }
        if (t < 2.5 / d) { t -= 2.25 / d; return k * t * t + 0.9375; }
        t -= 2.625 / d;
        return k * t * t + 0.984375;
    }

    private static double BounceIn(double t) => 1 - BounceOut(1 - t);
    private static double BounceInOut(double t) => t < 0.5 ? 0.5 * BounceIn(2 * t) : 0.5 * BounceOut(2 * t - 1) + 0.5;

    private static double BackOut(double t)
    {
        t -= 1;
        // Passes 1 and comes back: the peak is about 1.1, near t = 0.58.
        return t * t * ((BackOvershoot + 1) * t + BackOvershoot) + 1;
    }

    private static double BackIn(double t) => t * t * ((BackOvershoot + 1) * t - BackOvershoot);

    private static double BackInOut(double t)
    {
        const double s = BackInOutOvershoot;
        t *= 2;
        if (t < 1) return 0.5 * (t * t * ((s + 1) * t - s));
        t -= 2;
        return 0.5 * (t * t * ((s + 1) * t + s) + 2);
    }

    /// <summary>
    /// Multiplies x by itself n times, keeping the sign for odd n; n of zero or less gives 1.
    /// </summary>
    private static double Power(double x, int n)
    {
        var r = 1.0;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }
}
