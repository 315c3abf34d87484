using KagemiContent.Blade;
using KagemiContent.Fonts;
using KagemiContent.Imaging;
using KagemiContent.Render;

namespace KagemiContent.Pictures;

/// <summary>
/// The pictures of one sword that the pages show: the catalog card (the tip, diagonal), the detail
/// page (the whole sword across), the home page's exhibition picture in and out of its period (the
/// sword upright with its name), and free mode's name and collection plates in Mincho, top to bottom.
/// </summary>
internal sealed class SwordPictures(SwordModel model, TextSetter mincho)
{
    public Raster Catalog()
    {
        const int size = 360;
        var shape = model.Shape;
        var span = Math.Min(16f, shape.Length * 0.6f);
        var centre = shape.Centre(shape.Length - span * 0.45f);
        var pic = BladeViews.Oriented(model, centre, BladeViews.UpFor(35), span * 0.78f, size, size, background: PictureStyle.Room(size, size, 0.35f, 0.3f), lightSpan: span);
        Painter.Frame(pic, 6, 6, size - 12, size - 12, 10, 2, PictureStyle.Gold.WithAlpha(0.7f));
        return pic;
    }

    public Raster Info()
    {
        const int w = 968, h = 604;
        var shape = model.Shape;
        var total = shape.Total;
        var centre = shape.Centre((shape.Length - shape.TangLength) / 2);
        var angle = 14f;
        var viewH = total * 1.08f * h / w / MathF.Cos(angle * MathF.PI / 180) * 1.05f;
        var pic = BladeViews.Oriented(model, centre, BladeViews.UpFor(angle), viewH, w, h, background: PictureStyle.Room(w, h, 0.6f, 0.35f), lightSpan: total * 0.5f);
        mincho.DrawLine(pic, model.Sword.Designation + "　" + model.Sword.Kind.Text, 36, h - 40, 34, PictureStyle.Gold.WithAlpha(0.9f));
        return pic;
    }

    /// <summary>The exhibition picture of the home page: upright, on clear ground so the home artwork shows around it.</summary>
    public Raster Home(bool inPeriod)
    {
        const int w = 720, h = 1280;
        var shape = model.Shape;
        var total = shape.Total;
        var centre = shape.Centre((shape.Length - shape.TangLength) / 2);
        var viewH = Math.Max(total * 1.06f, 60);
        // Tip up, edge to the right: the blade is shifted left to leave room for the name.
        var shifted = centre + new System.Numerics.Vector3(0, 0, 0);
        var clear = new Raster(w, h);
        var blade = BladeViews.Oriented(model, shifted, BladeViews.UpFor(90), viewH, w, h, background: clear, lightSpan: total * 0.45f);
        var pic = new Raster(w, h);
        pic.Draw(blade, -150, 0, w, h);
        var name = model.Sword.Name.Text;
        var size = Math.Min(86f, 1000f / name.EnumerateRunes().Count() / 1.12f);
        Painter.Line(pic, 560, 150, 560, 190 + mincho.ColumnLength(name, size), 2, PictureStyle.Gold.WithAlpha(0.8f));
        mincho.DrawColumn(pic, name, 620, 160, size, PictureStyle.Washi, 0.12f);
        var smith = model.Sword.Era.Text + "　" + model.Sword.Smith.Text;
        mincho.DrawColumn(pic, smith, 500, 170, 30, PictureStyle.Steel, 0.15f);
        if (inPeriod) return pic;
        var dim = Painter.Desaturate(pic, 0.85f, 0.55f);
        Painter.FillRoundRect(dim, 380, 1110, 300, 84, 10, PictureStyle.Lacquer.WithAlpha(0.85f));
        Painter.Frame(dim, 380, 1110, 300, 84, 10, 3, PictureStyle.Vermilion);
        mincho.DrawLine(dim, "展示期間外", 530, 1166, 42, PictureStyle.Washi, TextSetter.Align.Centre, 0.05f);
        return dim;
    }

    /// <summary>The sword's name, top to bottom, with a gold rule: free mode's name plate.</summary>
    public Raster NamePlate()
    {
        var name = model.Sword.Name.Text;
        const float size = 96;
        var len = mincho.ColumnLength(name, size, 0.12f);
        var pic = new Raster(200, (int)(len + 120));
        Painter.Line(pic, 40, 30, 40, pic.Height - 30, 3, PictureStyle.Gold.WithAlpha(0.85f));
        mincho.DrawColumn(pic, name, 120, 50, size, PictureStyle.Washi, 0.12f);
        return pic;
    }

    /// <summary>The holding collection's name, smaller, in steel grey: free mode's collection plate.</summary>
    public Raster CellarPlate()
    {
        var text = model.Sword.Collection.Text + "蔵";
        const float size = 52;
        var len = mincho.ColumnLength(text, size, 0.1f);
        var pic = new Raster(120, (int)(len + 80));
        mincho.DrawColumn(pic, text, 60, 40, size, PictureStyle.Steel, 0.1f);
        Painter.Disc(pic, 60, 18, 5, PictureStyle.Vermilion);
        return pic;
    }
}
