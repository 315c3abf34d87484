namespace KagemiContent.Blade;

/// <summary>
/// How the blade's surface maps onto its textures: along the sword from the tang's end (u = 0) to the
/// tip (u = 1); the upper half of the picture is the front from back (v = 0) to edge (v = 0.5), the
/// lower half the back side likewise (0.5 .. 1).
/// </summary>
internal static class TextureLayout
{
    public const int Width = 2048;
    public const int Height = 256;

    public static float U(BladeShape shape, float s) => (s + shape.TangLength) / shape.Total;

    public static float V(float c, bool front) => front ? 0.5f * c : 0.5f + 0.5f * c;

    public static float S(BladeShape shape, float u) => u * shape.Total - shape.TangLength;
}
