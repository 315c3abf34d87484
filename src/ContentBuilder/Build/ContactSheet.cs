/*
 * Draws one PNG with a row per sword, for checking a build by eye. Write lays out the sheet and
 * title, has Row draw the swords in parallel, then copies the rows in and saves the file. Row
 * builds the sword's model afresh for the two renders, but takes the page pictures from the assets
 * it is handed, so those show what was really encoded.
 */
using KagemiContent.Blade;
using KagemiContent.Exhibition;
using KagemiContent.Fonts;
using KagemiContent.Imaging;
using KagemiContent.Pictures;
using KagemiContent.Render;

namespace KagemiContent.Build;

/// <summary>
/// One picture to judge the whole exhibition by: per sword its names, a render of the whole blade and of
/// the upper blade and tip under a raking light, and every picture the pages show.
/// </summary>
internal static class ContactSheet
{
    /// <summary>
    /// Pixel columns of a row: text from 30, renders from 330 to 1930, pictures from 1960 up to the
    /// sheet's width of 3160.
    /// </summary>
    private const int RowHeight = 420, RenderX = 330, RenderWidth = 1600, PicturesX = 1960, Width = 3160;

    public static void Write(string path, List<Sword> swords, TextSetter mincho, List<AssetEntry> assets, TextWriter log)
    {
        var sheet = new Raster(Width, 110 + RowHeight * swords.Count, PictureStyle.Lacquer);
        mincho.DrawLine(sheet, "影見　収蔵刀剣一覧", 40, 78, 56, PictureStyle.Washi, tracking: 0.1f);
        var rows = new Raster[swords.Count];
        // Each pass fills only its own slot, so rows can be drawn in any order; the shared sheet
        // is touched only afterwards, on one thread.
        Parallel.For(0, swords.Count, i => rows[i] = Row(swords[i], mincho, assets));
        for (var i = 0; i < rows.Length; i++) sheet.Draw(rows[i], 0, 110 + i * RowHeight, Width, RowHeight);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngCodec.Encode(sheet, withAlpha: false));
        log.WriteLine($"content: contact sheet of {swords.Count} swords → {path}");
    }

    private static Raster Row(Sword sword, TextSetter mincho, List<AssetEntry> assets)
    {
        var row = new Raster(Width, RowHeight, PictureStyle.Lacquer);
        Painter.Line(row, 20, 2, Width - 20, 2, 1.5f, PictureStyle.Gold.WithAlpha(0.5f));
        var model = SwordModel.Make(sword, mincho);
        mincho.DrawLine(row, sword.Name.Text, 30, 70, 46, PictureStyle.Washi);
        mincho.DrawLine(row, sword.Name.Kana, 30, 112, 24, PictureStyle.Steel);
        mincho.DrawLine(row, $"{sword.Designation}　{sword.Kind.Text}　{sword.Era.Text}", 30, 160, 26, PictureStyle.Gold);
        mincho.DrawLine(row, sword.Smith.Text, 30, 200, 26, PictureStyle.Washi);
        mincho.DrawLine(row, "刃文　" + sword.HamonName.Text, 30, 250, 26, PictureStyle.Washi);
        mincho.DrawLine(row, "帽子　" + sword.BoshiName.Text, 30, 290, 26, PictureStyle.Washi);
        mincho.DrawLine(row, "地鉄　" + sword.HadaName.Text, 30, 330, 26, PictureStyle.Washi);
        mincho.DrawLine(row, sword.LegalAmount, 30, 372, 22, PictureStyle.Steel);

        var shape = model.Shape;
        // Positions run from the notch at 0: the tang lies below zero and the tip at Length, with
        // a margin of 1 at both ends.
        var full = BladeViews.Stretch(model, -shape.TangLength - 1, shape.Length + 1, RenderWidth, 120);
        row.Draw(full, RenderX, 14, RenderWidth, 120);
        // The close view covers the last 26 of the blade, or three quarters of a short one: a
        // length of 24 gives 18.
        var span = Math.Min(26f, shape.Length * 0.75f);
        var close = BladeViews.Stretch(model, shape.Length - span, shape.Length + 0.4f, RenderWidth, 250);
        row.Draw(close, RenderX, 146, RenderWidth, 250);

        var x = (float)PicturesX;
        foreach (var (name, h) in new[] { ("catalog", 180f), ("info", 181f), ("home", 250f), ("home_oot", 250f), ("name", 300f), ("cellar", 300f) })
        {
            var entry = assets.FirstOrDefault(a => a.Address == $"{sword.AssetId}/" + (name is "name" or "cellar" ? "Free/" : "App/") + name);
            // A picture that is not among the assets is skipped before x moves on, so it leaves no
            // gap.
            if (entry == null) continue;
            var pic = PngCodec.Decode(entry.Data);
            // Keeps the proportions at height h: a 600 by 300 picture at 180 becomes 360 wide.
            var w = pic.Width * h / pic.Height;
            var y = 20f;
            // The home artwork is encoded with alpha, so it gets a dark ground to be seen against.
            if (name is "home" or "home_oot") Painter.FillRect(row, x, y, w, h, PictureStyle.Charcoal);
            row.Draw(pic, x, y, w, h);
            x += w + 16;
        }
        return row;
    }
}
