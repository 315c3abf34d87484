using System.Diagnostics;
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;
using KagemiApp;
using SkiaSharp;

namespace KagemiBench;

/// <summary>
/// A 4032 × 3024 camera photo picked in the note editor's way: the picker opens on the Pictures
/// folder, shows its thumbnail, the photo is tapped, loaded upright at 2532 pixels at most and
/// encoded as JPEG at quality 75. Beside it, in the same run, the image library's own
/// decode, resize and encode of the same file. Once as a photo held level, once as one a phone took
/// upright (EXIF orientation 6), which the app turns and the library's plain path leaves lying.
/// </summary>
internal static class PhotoPickBench
{
    public const double Goal = 1.2;
    private const int Width = 4032, Height = 3024;

    public sealed record Result(string Photo, double AppMillis, double BareMillis, int Runs, (int W, int H) Picked, int JpegBytes)
    {
        public double Ratio => AppMillis / BareMillis;

        public string Line() =>
            $"  {Photo,-28} app {AppMillis,8:0.0} ms   library {BareMillis,8:0.0} ms   ratio {Ratio:0.00}× ({Stats.Verdict(Ratio, Goal)}); picked {Picked.W} × {Picked.H}, {JpegBytes / 1024} KiB";
    }

    public static string Report(IReadOnlyList<Result> results) =>
        $"Photo pick of a {Width} × {Height} JPEG, picker to JPEG bytes at quality {TextureCache.PhotoQuality}, median of {results[0].Runs} alternating runs (goal ≤ {Goal}×):\n" +
        string.Join("\n", results.Select(r => r.Line()));

    public static IReadOnlyList<Result> Run(int runs)
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-photo-bench-").FullName;
        var previousConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var runtime = AppBootstrap.Start(new HeadlessHost(Path.Combine(dir, "storage")));
        try
        {
            HeadlessSteps.Until(runtime, () => i18n.PhotoPickTitle != null, "the app's texts");
            var level = Photo();
            var results = new List<Result>();
            foreach (var (name, bytes) in new[] { ("held level", level), ("from a phone, orientation 6", PhotoFixture.WithExif(level, 6)) })
            {
                // A Pictures folder holding this photo alone, named by the user directories file.
                var pictures = Directory.CreateDirectory(Path.Combine(dir, name.Replace(' ', '-').Replace(",", ""))).FullName;
                var config = Directory.CreateDirectory(Path.Combine(pictures, ".config")).FullName;
                File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{pictures}\"\n");
                Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
                var file = Path.Combine(pictures, "IMG_0001.jpg");
                File.WriteAllBytes(file, bytes);

                var (picked, jpeg) = AppPick(runtime, file);
                Library(file);
                var app = new List<double>();
                var bare = new List<double>();
                for (var i = 0; i < runs; i++)
                {
                    var watch = Stopwatch.StartNew();
                    AppPick(runtime, file);
                    app.Add(watch.Elapsed.TotalMilliseconds);
                    watch.Restart();
                    Library(file);
                    bare.Add(watch.Elapsed.TotalMilliseconds);
                }
                results.Add(new Result(name, Stats.Median(app), Stats.Median(bare), runs, picked, jpeg));
            }
            return results;
        }
        finally
        {
            runtime.Dispose();
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", previousConfig);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The editor's pick: the picker, a frame for its thumbnail, the tap, the photo and its JPEG.</summary>
    private static ((int, int) Size, int Bytes) AppPick(Runtime runtime, string file)
    {
        (Texture Texture, byte[] Jpeg)? got = null;
        TextureCache.GetAlbum(CanvasNote.MAX_TEXTURE_SIZE, true, (_, texture, jpeg) => got = (texture, jpeg!));
        var tile = GameObject.FindGlobal(GalleryPicker.RootName + "/Window/Scroll View/Viewport/Content/Picture_" + Path.GetFileName(file))
            ?? throw new InvalidOperationException("The picker did not show the photo; is the Pictures folder readable?");
        var thumbnail = tile.Find("Image")!.GetComponent<Image>()!;
        HeadlessSteps.Until(runtime, () => thumbnail.Sprite != null, "the thumbnail");
        tile.GetComponent<Button>()!.OnClick.Invoke();
        HeadlessSteps.Until(runtime, () => got != null, "the picked photo");
        var (texture, bytes) = got!.Value;
        texture.Dispose();
        return ((texture.Width, texture.Height), bytes.Length);
    }

    /// <summary>The library alone: decode the file, resize it to the same size, encode it at the same quality.</summary>
    private static void Library(string file)
    {
        using var decoded = SKBitmap.Decode(file);
        var scale = (double)CanvasNote.MAX_TEXTURE_SIZE / Math.Max(decoded.Width, decoded.Height);
        var info = new SKImageInfo((int)Math.Round(decoded.Width * scale), (int)Math.Round(decoded.Height * scale));
        using var resized = decoded.Resize(info, new SKSamplingOptions(SKCubicResampler.Mitchell));
        using var data = resized.Encode(SKEncodedImageFormat.Jpeg, TextureCache.PhotoQuality);
        if (data.Size == 0) throw new InvalidOperationException("The library encoded nothing.");
    }

    /// <summary>A camera-like picture: sky, ground and fine grain, so that the codec has real detail to work through.</summary>
    internal static byte[] Photo()
    {
        using var bitmap = new SKBitmap(Width, Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), [new SKColor(90, 140, 200), new SKColor(200, 170, 120)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, Width, Height, sky);
            using var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseTurbulence(0.02f, 0.02f, 4, 7), BlendMode = SKBlendMode.Overlay };
            canvas.DrawRect(0, 0, Width, Height, grain);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 92);
        return data.ToArray();
    }
}
