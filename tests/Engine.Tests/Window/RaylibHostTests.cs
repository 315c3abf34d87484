/*
 * Draws scenes in a real window through Runtime and RaylibHost, saves a screenshot and compares
 * its pixels with the expected colours. BuildScene lays out shapes at fixed canvas coordinates,
 * which the tests repeat in their assertions, so moving a panel means changing both. Canvas y
 * grows upwards and image rows grow downwards; AssertPixel, BlendedIn and InkIn convert between
 * them for the 540 × 1000 window only. Each window test disposes its runtime before deleting its
 * temp folder.
 */
using System.Numerics;
using Kagemi.Engine;

namespace Engine.Tests.Window;

/// <summary>
/// Tests in one xunit collection don't run at the same time as each other, which matters here
/// because SceneManager and GameObject lookup are static and shared.
/// </summary>
[Collection(WindowCollection.Name)]
public class RaylibHostTests
{
    private static readonly Color Vermilion = Color.ParseHex("#B33E2E");
    private static readonly Color Gold = Color.ParseHex("#C9A45C");
    private static readonly Color Washi = Color.ParseHex("#F3EDE1");
    private static readonly Color Lacquer = Color.ParseHex("#14110F");
    private static readonly Color Blue = Color.ParseHex("#2050C0");
    private static readonly Color Green = Color.ParseHex("#30A040");
    private static readonly Color Yellow = Color.ParseHex("#E0C020");
    private static readonly Color Magenta = Color.ParseHex("#C030A0");
    private const string Words = "刀剣\u3000鑑賞";

    // 540 × 1000 shows the canvas at half size with 20-pixel bands above and below.
    private const int WindowWidth = 540, WindowHeight = 1000;

    [WindowFact]
    public void Screenshot_shows_the_canvas_letterboxed_with_panels_text_pictures_and_masks()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-window-").FullName;
        var runtime = Runtime.Start(new RaylibHost("窓のテスト", dir, WindowWidth, WindowHeight));
        var host = (RaylibHost)runtime.Host;
        try
        {
            Text? text = null;
            SceneManager.Register("Shot", _ => text = BuildScene());
            SceneManager.Load("Shot");
            runtime.Frame();
            runtime.Frame();

            // The subfolder doesn't exist yet and has a space in its name; SaveScreenshot has to
            // create it.
            var path = Path.Combine(dir, "a folder", "shot.png");
            host.SaveScreenshot(path);
            var shot = Texture.Decode(File.ReadAllBytes(path)) ?? throw new InvalidDataException($"{path} is not a PNG.");
            Assert.Equal((WindowWidth, WindowHeight), (shot.Width, shot.Height));

            // Window pixels, not canvas units: the bands cover rows 0 to 19 and 980 to 999, so 8
            // pixels from either edge is inside them.
            AssertWindowPixel(shot, 270, 8, Lacquer, "letterbox above the canvas");
            AssertWindowPixel(shot, 270, WindowHeight - 8, Lacquer, "letterbox below the canvas");
            AssertPixel(shot, new(1040, 40), Color.Black, "canvas background");

            AssertPixel(shot, new(300, 1650), Vermilion, "rounded panel's middle");
            // The corner's circle has its centre at (160, 1560) and radius 60. This point is about
            // 79 away, so it is cut off although it lies in the panel's rectangle.
            AssertPixel(shot, new(104, 1504), Color.Black, "rounded panel's cut-off corner");
            AssertPixel(shot, new(110, 1650), Vermilion, "rounded panel's straight edge");
            // The curve fades into the background over its pixels instead of stepping from one colour to the other.
            Assert.True(BlendedIn(shot, 100, 160, 1740, 1800, Vermilion) >= 10, "the rounded corner is drawn without a soft edge");
            AssertPixel(shot, new(540, 350), Vermilion, "turned square's middle");
            // The point lies inside the square as it was before turning (440 to 640 by 250 to
            // 450). Turned, the diamond reaches 141 from its centre, counted as |dx| + |dy|, and
            // this point is at 85 + 85 = 170.
            AssertPixel(shot, new(455, 265), Color.Black, "outside the turned square's slanted edge");
            Assert.True(BlendedIn(shot, 440, 540, 250, 350, Vermilion) >= 20, "the turned square's slanted edge is drawn without a soft edge");

            // The outline is drawn inside the rectangle: its left edge covers x 600 to 608 and its
            // top edge y 1792 to 1800.
            AssertPixel(shot, new(603, 1650), Gold, "outline's left edge");
            AssertPixel(shot, new(800, 1797), Gold, "outline's top edge");
            AssertPixel(shot, new(800, 1650), Color.Black, "inside the outline (no fill)");

            // The picture spans y 700 to 1100, so 1050 falls in its upper half. Blue there means
            // row 0 of the texture is drawn at the top.
            AssertPixel(shot, new(300, 1050), Blue, "top half of the picture (rows from the top)");
            AssertPixel(shot, new(300, 750), Green, "bottom half of the picture");

            AssertPixel(shot, new(700, 800), Yellow, "child inside its mask");
            // Spill covers 500 to 1100 by 600 to 1200, so this point is on it, but the mask begins
            // at (600, 700).
            AssertPixel(shot, new(550, 650), Color.Black, "child outside its mask");
            // Inner covers 800 to 1200 by 900 to 1300 and its parent mask 600 to 1000 by 700 to
            // 1100. Only the overlap, 800 to 1000 by 900 to 1100, may show magenta; the next two
            // points lie in Inner but beyond the outer mask.
            AssertPixel(shot, new(900, 1000), Magenta, "inside both nested masks");
            AssertPixel(shot, new(1050, 1000), Color.Black, "inside the inner mask only (right of the outer)");
            AssertPixel(shot, new(900, 1150), Color.Black, "inside the inner mask only (above the outer)");

            // Both words show ink; the full-width space between them stays empty.
            Assert.True(InkIn(shot, 100, 292, 1160, 1240) > 20, "the first word drew no pixels");
            // Each character is 96 units wide from x = 100: the first word ends at 292, the space
            // at 388 and the second word at 580. The empty check below stays 8 units clear of both
            // words, so soft glyph edges don't count.
            Assert.True(InkIn(shot, 388, 580, 1160, 1240) > 20, "the second word drew no pixels");
            Assert.Equal(0, InkIn(shot, 300, 380, 1160, 1240));

            // A run is a range in the draw list's shared glyph array, given by First and Count,
            // and its face tells which atlas must hold those characters.
            foreach (var run in runtime.LastDrawList.Runs)
                for (var i = run.First; i < run.First + run.Count; i++)
                    Assert.True(host.HasGlyph(run.Face, runtime.LastDrawList.Glyphs[i].Codepoint), $"U+{runtime.LastDrawList.Glyphs[i].Codepoint:X4} was drawn but is not in the {run.Face} atlas");

            // Characters that appear later are added before the frame that draws them.
            var builds = host.Renderer.AtlasBuilds(FontFace.Gothic);
            text!.Value = "新しい霊";
            runtime.Frame();
            Assert.True(host.HasGlyph(FontFace.Gothic, '霊'));
            // This character is no longer displayed, but the rebuilt atlas must keep it.
            Assert.True(host.HasGlyph(FontFace.Gothic, '刀'));
            // All the new characters are added in one build; drawing the same text again must not
            // cause another.
            Assert.Equal(builds + 1, host.Renderer.AtlasBuilds(FontFace.Gothic));
            runtime.Frame();
            Assert.Equal(builds + 1, host.Renderer.AtlasBuilds(FontFace.Gothic));
        }
        finally
        {
            runtime.Dispose();
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void A_wider_window_letterboxes_at_the_sides_and_pictures_are_released_with_their_texture()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-window-").FullName;
        var runtime = Runtime.Start(new RaylibHost("resize", dir, WindowWidth, WindowHeight));
        var host = (RaylibHost)runtime.Host;
        try
        {
            SceneManager.Register("Shot", _ => BuildScene());
            SceneManager.Load("Shot");
            runtime.Frame();
            // The scene has a single picture, so the count is 1; it doesn't include the font
            // atlases.
            Assert.Equal(1, host.Renderer.UploadedTextures);

            host.Resize(900, 1000);
            // The window takes on its new size some time after the request, so frames are run
            // until it reports it, 120 at most.
            for (var i = 0; i < 120 && host.WindowSize != (900, 1000); i++) runtime.Frame();
            Assert.Equal((900, 1000), host.WindowSize);
            // One more frame draws the scene at the new size before the viewport and screenshot
            // are read.
            runtime.Frame();
            var (scale, offset) = host.Viewport;
            // Height is now the limit: 1000 / 1920 is about 0.521, which makes the canvas 562.5
            // pixels wide and leaves 168.75 on each side.
            Assert.Equal(1000f / 1920, scale, 4);
            Assert.Equal((900 - 1080 * scale) / 2, offset.X, 3);

            var path = Path.Combine(dir, "wide.png");
            host.SaveScreenshot(path);
            var shot = Texture.Decode(File.ReadAllBytes(path))!;
            Assert.Equal((900, 1000), (shot.Width, shot.Height));
            AssertWindowPixel(shot, 20, 500, Lacquer, "letterbox left of the canvas");
            AssertWindowPixel(shot, 880, 500, Lacquer, "letterbox right of the canvas");
            // There is no band above the canvas here, so y needs only the scale. The point comes
            // out at pixel (325, 140).
            AssertWindowPixel(shot, (int)(offset.X + 300 * scale), (int)((1920 - 1650) * scale), Vermilion, "panel after the resize");

            var picture = GameObject.FindGlobal("Picture")!.GetComponent<Kagemi.Engine.Image>()!.Sprite!.Texture;
            // Disposing the texture must release the uploaded copy at once. The scene still refers
            // to it, so the following frame checks that drawing doesn't upload it again.
            picture.Dispose();
            Assert.Equal(0, host.Renderer.UploadedTextures);
            runtime.Frame();
            Assert.Equal(0, host.Renderer.UploadedTextures);

            host.Services.ClipboardText = "ID=abc123 / PW=鍵ｘ";
            Assert.Equal("ID=abc123 / PW=鍵ｘ", host.Services.ClipboardText);
        }
        finally
        {
            runtime.Dispose();
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void A_panel_thinner_than_its_outline_draws_as_a_line_of_the_outline()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-window-").FullName;
        var runtime = Runtime.Start(new RaylibHost("thin", dir, WindowWidth, WindowHeight));
        var host = (RaylibHost)runtime.Host;
        try
        {
            // A panel folding shut passes heights of a pixel or two: 3 canvas units are 1.5 pixels here.
            SceneManager.Register("Thin", _ =>
            {
                var canvas = new GameObject("Canvas", ui: true);
                canvas.AddComponent<Canvas>();
                // Two outlines of 2 units need 4, more than the height of 3, and the radius of 16
                // is far more than half the height.
                var thin = Panel(canvas, "Thin", 100, 1000, 800, 3).AddComponent<Kagemi.Engine.Image>();
                thin.Color = Color.Clear;
                thin.CornerRadius = 16;
                thin.OutlineWidth = 2;
                thin.OutlineColor = Gold;
            });
            SceneManager.Load("Thin");
            runtime.Frame();
            runtime.Frame();
            var path = Path.Combine(dir, "thin.png");
            host.SaveScreenshot(path);
            var shot = Texture.Decode(File.ReadAllBytes(path))!;
            // Canvas y 1001 maps to row 479, which the panel, covering 478.5 to 480, fills
            // completely.
            AssertPixel(shot, new(500, 1001), Gold, "the thin panel's outline");
            AssertPixel(shot, new(500, 1010), Color.Black, "above the thin panel");
        }
        finally
        {
            runtime.Dispose();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The smaller of the two ratios is the scale, and the space left over is halved. For 1000 ×
    /// 960 that is 0.5, so the canvas is 540 wide and (1000 - 540) / 2 = 230. Fit is static, so no
    /// window is needed.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(540, 1000, 0.5f, 0, 20)]
    [InlineData(1000, 960, 0.5f, 230, 0)]
    [InlineData(1080, 1920, 1f, 0, 0)]
    public void Viewport_fits_the_canvas_and_centres_it(int w, int h, float scale, float x, float y)
    {
        var (s, o) = RaylibHost.Fit(new Vector2(w, h), RaylibHost.Canvas);
        Assert.Equal(scale, s, 5);
        Assert.Equal(new Vector2(x, y), o);
    }

    /// <summary>The test canvas; returns the text element so a test can change it.</summary>
    private static Text BuildScene()
    {
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();

        var rounded = Panel(canvas, "Rounded", 100, 1500, 400, 300).AddComponent<Kagemi.Engine.Image>();
        rounded.Color = Vermilion;
        rounded.CornerRadius = 60;

        var frame = Panel(canvas, "Frame", 600, 1500, 400, 300).AddComponent<Kagemi.Engine.Image>();
        frame.Color = Color.Clear;
        frame.OutlineWidth = 8;
        frame.OutlineColor = Gold;

        var words = Panel(canvas, "Words", 100, 1100, 900, 150).AddComponent<Text>();
        words.Value = Words;
        words.FontSize = 96;
        words.Color = Washi;
        words.WordWrap = false;

        // Top half blue, bottom half green: shows whether pictures are drawn upright.
        var pixels = new Texture(8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
            {
                var c = y < 4 ? Blue : Green;
                // Four bytes per pixel, row by row: x = 1, y = 2 starts at (2 × 8 + 1) × 4 = 68.
                var i = (y * 8 + x) * 4;
                (pixels.Pixels[i], pixels.Pixels[i + 1], pixels.Pixels[i + 2], pixels.Pixels[i + 3]) = (c.R8, c.G8, c.B8, 255);
            }
        Panel(canvas, "Picture", 100, 700, 400, 400).AddComponent<Kagemi.Engine.Image>().Sprite = Sprite.From(pixels);

        var mask = Panel(canvas, "Mask", 600, 700, 400, 400);
        mask.AddComponent<RectMask>();
        // Positions are relative to the mask's corner at (600, 700), so this starts at (500, 600)
        // and sticks out on all four sides.
        var spill = Panel(mask, "Spill", -100, -100, 600, 600).AddComponent<Kagemi.Engine.Image>();
        spill.Color = Yellow;
        // A mask inside the mask, reaching out of it to the right and above.
        var inner = Panel(mask, "Inner", 200, 200, 400, 400);
        inner.AddComponent<RectMask>();
        Panel(inner, "Deep", 0, 0, 400, 400).AddComponent<Kagemi.Engine.Image>().Color = Magenta;

        // A square turned a quarter of the way round on its centre: a diamond with slanted edges.
        var diamond = Panel(canvas, "Diamond", 440, 250, 200, 200);
        // Panel puts the pivot in the corner, and rotation turns about the pivot. After moving it
        // to the centre, the position has to name the centre as well: 440 + 100 and 250 + 100. The
        // angle is 45 degrees.
        diamond.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        diamond.RectTransform.AnchoredPosition = new Vector2(540, 350);
        diamond.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        diamond.AddComponent<Kagemi.Engine.Image>().Color = Vermilion;
        return words;
    }

    /// <summary>A rectangle placed by its bottom-left corner in its parent's rectangle.</summary>
    private static GameObject Panel(GameObject parent, string name, float x, float y, float w, float h)
    {
        var o = new GameObject(name, ui: true);
        o.Transform.SetParent(parent.Transform);
        var rt = o.RectTransform!;
        // With both anchors on one point SizeDelta is the actual size, and with the pivot there
        // too the position is that of the bottom-left corner.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    /// <summary>
    /// Half scale plus the 20-pixel band, with y turned over: canvas (300, 1650) is window pixel
    /// (150, 155). A window of another size needs AssertWindowPixel instead.
    /// </summary>
    private static void AssertPixel(Texture shot, Vector2 canvas, Color expected, string what) =>
        AssertWindowPixel(shot, (int)(canvas.X * 0.5f), (int)(20 + (1920 - canvas.Y) * 0.5f), expected, what);

    private static void AssertWindowPixel(Texture shot, int x, int y, Color expected, string what)
    {
        var got = shot.GetPixel(x, y);
        // The largest difference in red, green or blue decides, and 10 steps are allowed for
        // rounding and blending. Alpha is not compared.
        var off = Math.Max(Math.Abs(got.R8 - expected.R8), Math.Max(Math.Abs(got.G8 - expected.G8), Math.Abs(got.B8 - expected.B8)));
        Assert.True(off <= 10, $"{what}: pixel ({x}, {y}) is #{got.R8:X2}{got.G8:X2}{got.B8:X2}, expected #{expected.R8:X2}{expected.G8:X2}{expected.B8:X2}");
    }

    /// <summary>Pixels of a canvas rectangle part way between the black background and <paramref name="color"/>.</summary>
    private static int BlendedIn(Texture shot, float x0, float x1, float y0, float y1, Color color)
    {
        var n = 0;
        // y1 is the upper edge on the canvas and so gives the first row. The end row and column
        // are left out.
        for (var y = (int)(20 + (1920 - y1) * 0.5f); y < (int)(20 + (1920 - y0) * 0.5f); y++)
            for (var x = (int)(x0 * 0.5f); x < (int)(x1 * 0.5f); x++)
            {
                var r = shot.GetPixel(x, y).R8;
                // Only red is compared, so the colour needs a clear red part and the background
                // must be black. For Vermilion, with red 179, values from 27 to 152 count as
                // blended.
                if (r > color.R8 * 0.15 && r < color.R8 * 0.85) n++;
            }
        return n;
    }

    /// <summary>Pixels brighter than the background in a canvas rectangle.</summary>
    private static int InkIn(Texture shot, float x0, float x1, float y0, float y1)
    {
        var n = 0;
        for (var y = (int)(20 + (1920 - y1) * 0.5f); y < (int)(20 + (1920 - y0) * 0.5f); y++)
            for (var x = (int)(x0 * 0.5f); x < (int)(x1 * 0.5f); x++)
                if (shot.GetPixel(x, y).R8 > 60) n++;
        return n;
    }
}
