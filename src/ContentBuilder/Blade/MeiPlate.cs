using KagemiContent.Fonts;
using KagemiContent.Imaging;

namespace KagemiContent.Blade;

/// <summary>
/// The signature set as one column of characters in the Mincho face, placed down the middle of the
/// tang below the first peg hole. The back side's column is mirrored so it reads correctly when the
/// sword is turned over.
/// </summary>
internal sealed class MeiPlate
{
    private const float PixelsPerCm = 60;
    private readonly Raster plate;
    private readonly float top;
    private readonly bool front;

    private MeiPlate(Raster plate, float top, bool front)
    {
        this.plate = plate;
        this.top = top;
        this.front = front;
    }

    public static MeiPlate Make(BladeShape shape, TextSetter mincho, string text, bool front)
    {
        var holes = shape.PegHoles();
        var top = holes.Count > 0 ? holes[^1].S - holes[^1].Radius - 0.6f : -2.5f;
        var bottom = -shape.TangLength + 1.6f;
        var width = shape.Width(top);
        var size = width * 0.55f;
        var count = text.EnumerateRunes().Count();
        var room = top - bottom;
        if (count * size * 1.1f > room) size = room / (count * 1.1f);
        var raster = new Raster((int)(width * PixelsPerCm), (int)((room + 0.5f) * PixelsPerCm));
        mincho.DrawColumn(raster, text, raster.Width / 2f, 0, size * PixelsPerCm, Rgba.White, 0.1f);
        return new MeiPlate(raster, top, front);
    }

    /// <summary>How much of the signature covers the tang at (s, c), 0..1.</summary>
    public float Coverage(float s, float c, float width)
    {
        var across = (c - 0.5f) * width * (front ? 1 : -1);
        var x = plate.Width / 2f + across * PixelsPerCm;
        var y = (top - s) * PixelsPerCm;
        if (x < 0 || y < 0 || x >= plate.Width || y >= plate.Height) return 0;
        return plate.Sample(x, y).A;
    }
}
