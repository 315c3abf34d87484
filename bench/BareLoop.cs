using System.Diagnostics;
using System.Numerics;
using Kagemi.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace KagemiBench;

/// <summary>
/// The reference: plain raylib drawing the same number of quads and glyphs, at the same places,
/// sizes and colours as the app's frame, in a window of the same size and settings, with no engine.
/// </summary>
internal static class BareLoop
{
    public static List<double> Run(DrawCensus census, int width, int height, int frames, int warmup)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "bare raylib");
        Raylib.SetTargetFPS(0);
        try
        {
            var codepoints = Enumerable.Range(0x21, 0x7E - 0x21 + 1).ToArray();
            var font = Raylib.LoadFontFromMemory(".ttf", File.ReadAllBytes(FontFiles.Locate(FontFace.Gothic)), 64, codepoints, codepoints.Length);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            // One texture per picture of the app, of the same size: sampling a large picture costs more than a small one.
            var pictures = new Dictionary<int, Texture2D>();
            foreach (var q in census.Quads.Where(q => q.Textured && !pictures.ContainsKey(q.TextureId)))
            {
                var image = Raylib.GenImageColor(q.TextureWidth, q.TextureHeight, RColor.White);
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                pictures[q.TextureId] = texture;
            }

            var times = new List<double>(frames);
            var watch = new Stopwatch();
            for (var f = 0; f < warmup + frames; f++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(0x14, 0x11, 0x0F, 0xFF));
                foreach (var q in census.Quads)
                {
                    var rect = new Rectangle(q.X, q.Y, q.W, q.H);
                    var c = ToRaylib(q.Color);
                    if (q.Textured) Raylib.DrawTexturePro(pictures[q.TextureId], new Rectangle(0, 0, q.TextureWidth, q.TextureHeight), rect, Vector2.Zero, 0, c);
                    else Raylib.DrawRectangleRec(rect, c);
                }
                var n = 0;
                foreach (var g in census.Glyphs)
                {
                    // Any glyph of the atlas will do: only the number, size and place of the quads matter.
                    var cp = codepoints[n++ % codepoints.Length];
                    Raylib.DrawTextCodepoint(font, cp, new Vector2(g.X, g.Y - g.Size * 0.88f), g.Size, ToRaylib(g.Color));
                }
                Raylib.EndDrawing();
                if (f >= warmup) times.Add(watch.Elapsed.TotalMilliseconds);
            }
            foreach (var t in pictures.Values) Raylib.UnloadTexture(t);
            Raylib.UnloadFont(font);
            return times;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static RColor ToRaylib(Kagemi.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
