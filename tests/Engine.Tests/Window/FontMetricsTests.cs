/*
 * Checks that RaylibFontMetrics reports advances, ascent and line height as the fonts define them,
 * scaled to the requested size, and that TextLayout places glyphs by those advances. A file that
 * is not a font must be refused with a helpful message.
 */
using Kagemi.Engine;

namespace Engine.Tests.Window;

public class FontMetricsTests
{
    /// <summary>
    /// Shared by the tests here, which only read from it, so the fonts needn't be loaded for each
    /// case.
    /// </summary>
    private static readonly RaylibFontMetrics metrics = new();

    [Theory]
    [InlineData(FontFace.Gothic, 0x3000, 1.0f)]   // ideographic space: one em
    [InlineData(FontFace.Mincho, 0x3000, 1.0f)]
    [InlineData(FontFace.Gothic, '刀', 1.0f)]
    [InlineData(FontFace.Mincho, 'あ', 1.0f)]
    [InlineData(FontFace.Gothic, 'A', 0.5f)]      // the IPA faces are fixed-pitch: half-width Latin
    [InlineData(FontFace.Gothic, ' ', 0.5f)]
    [InlineData(FontFace.Gothic, 0xFF71, 0.5f)]   // half-width katakana
    [InlineData(FontFace.Gothic, '\n', 0f)]
    public void Advances_are_the_fonts_own_in_ems(FontFace face, int codepoint, float ems)
    {
        // Two sizes show that advances scale with the size: half-width 'A' gives 18 at 36 and 32
        // at 64.
        Assert.Equal(ems * 36, metrics.Advance(face, codepoint, 36), 3);
        Assert.Equal(ems * 64, metrics.Advance(face, codepoint, 64), 3);
    }

    [Fact]
    public void Vertical_measures_come_from_the_font_with_room_between_lines()
    {
        // IPA: ascender 1802 of 2048 units per em.
        Assert.Equal(1802f / 2048 * 40, metrics.Ascent(FontFace.Gothic, 40), 3);
        // Lines are 1.2 em apart: 1.2 × 40 = 48.
        Assert.Equal(48f, metrics.LineHeight(FontFace.Mincho, 40), 3);
        var laid = TextLayout.Layout(metrics, "刀剣\u3000鑑賞", FontFace.Gothic, 50, 1f, null);
        // Five characters of one em at size 50, the full-width space included, make 250. Glyph 3
        // starts after three of them, at 150.
        Assert.Equal(250f, laid.Width, 3);
        Assert.Equal(150f, laid.Glyphs[3].Baseline.X, 3);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_what_to_use_instead()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "this is not a font at all, just text");
            var e = Assert.Throws<InvalidDataException>(() => new RaylibFontMetrics(path, path));
            Assert.Contains(path, e.Message);
            Assert.Contains("IPA font", e.Message);
        }
        finally { File.Delete(path); }
    }
}
