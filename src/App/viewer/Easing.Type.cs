namespace KagemiApp;

public static partial class Easing
{
    /// <summary>
    /// The curves by the integer the node files store: Linear, then ten families of four
    /// (value = 1 + 4 × family + variant, variants Out, In, InOut, OutIn).
    /// </summary>
    public enum Type
    {
        Linear = 0,
        ExpoOut = 1, ExpoIn = 2, ExpoInOut = 3, ExpoOutIn = 4,
        CircOut = 5, CircIn = 6, CircInOut = 7, CircOutIn = 8,
        QuadOut = 9, QuadIn = 10, QuadInOut = 11, QuadOutIn = 12,
        SineOut = 13, SineIn = 14, SineInOut = 15, SineOutIn = 16,
        CubicOut = 17, CubicIn = 18, CubicInOut = 19, CubicOutIn = 20,
        QuartOut = 21, QuartIn = 22, QuartInOut = 23, QuartOutIn = 24,
        QuintOut = 25, QuintIn = 26, QuintInOut = 27, QuintOutIn = 28,
        ElasticOut = 29, ElasticIn = 30, ElasticInOut = 31, ElasticOutIn = 32,
        BounceOut = 33, BounceIn = 34, BounceInOut = 35, BounceOutIn = 36,
        BackOut = 37, BackIn = 38, BackInOut = 39, BackOutIn = 40,
    }
}
