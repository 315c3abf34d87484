using Kagemi.Engine;
using SkiaSharp;

namespace KagemiBench;

/// <summary>
/// The materials' reference: the sword of <see cref="ReferenceView"/> drawn by our window and by the
/// independent glTF viewer, same model, camera, sky and size, saved side by side (ours on the left)
/// in docs/, with how far the two pictures differ.
/// </summary>
internal static class ReferenceBench
{
    private const int Width = 1080, Height = 1920;

    public static string Run()
    {
        var view = ReferenceView.Sword();
        var folder = Directory.CreateTempSubdirectory("kagemi-reference-").FullName;
        var ours = Path.Combine(folder, "ours.png");
        var theirs = Path.Combine(folder, "model-viewer.png");
        var skyOnly = Path.Combine(folder, "sky.png");
        RenderOurs(view, ours, withModel: true);
        RenderOurs(view, skyOnly, withModel: false);
        RenderTheirs(view, theirs).GetAwaiter().GetResult();
        var output = Path.Combine(RepoRoot.Path, "docs", "viewer-reference.jpg");
        var (all, blade) = Compose(ours, theirs, skyOnly, output);
        return $"Material reference, sword {ReferenceView.Asset} at {Width} × {Height} under one studio sky, no tone curve on either side, ours beside model-viewer:\n" +
            $"  {output} (full size: {ours}, {theirs})\n" +
            $"  mean |Δ luma| over the picture {all:0.0} of 255; over the blade's pixels {blade:0.0} of 255";
    }

    /// <summary>Our window with nothing but the model, the camera with the sky as its background, and a probe that sees only the sky.</summary>
    private static void RenderOurs(ReferenceView view, string path, bool withModel)
    {
        var storage = Directory.CreateTempSubdirectory("kagemi-reference-").FullName;
        var host = new RaylibHost("reference", storage, Width, Height) { TargetFps = 0 };
        var runtime = Runtime.Start(host);
        try
        {
            var sky = Texture.Decode(view.SkyPng, "sky")!;
            SceneManager.Register("Reference", _ =>
            {
                if (withModel) GameObject.Instantiate(GltfBinary.Read(File.ReadAllBytes(view.ModelFile)).CreateTemplate("sword"));
                var o = new GameObject("Camera");
                o.Transform.Position = view.CameraPosition;
                o.Transform.Rotation = view.CameraRotation;
                var camera = o.AddComponent<Camera>();
                (camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, camera.ClearFlags, camera.Skybox) = (view.FieldOfView, 0.01f, 20, CameraClearFlags.Skybox, sky);
                RenderSettings.AmbientLight = Color.Black;
                // No tone curve on either side: the pictures differ by their materials and lighting alone.
                camera.AddComponent<PostProcessLayer>().VolumeLayer = 1 << Layers.Default;
                new GameObject("Post-process Volume").AddComponent<PostProcessVolume>().Profile = new PostProcessSettings { ToneMapping = false };
                var probe = new GameObject("Reflection Probe").AddComponent<ReflectionProbe>();
                probe.Transform.Position = view.Target;
                (probe.CullingMask, probe.Resolution, probe.Size) = (0, 256, new System.Numerics.Vector3(10, 10, 10));
            });
            SceneManager.Load("Reference");
            for (var i = 0; i < 5; i++) runtime.Frame();
            host.SaveScreenshot(path);
        }
        finally
        {
            runtime.Dispose();
        }
    }

    private static async Task RenderTheirs(ReferenceView view, string path)
    {
        await using var page = await ModelViewerPage.OpenAsync(view, Width, Height, turning: false);
        await page.Page.ScreenshotAsync(path, new PuppeteerSharp.ScreenshotOptions { Type = PuppeteerSharp.ScreenshotType.Png });
    }

    /// <summary>
    /// Both pictures side by side, labelled, and their mean difference in luma, over the whole picture
    /// and over the pixels where the sword stands in front of the sky (where ours differs from our sky alone).
    /// </summary>
    private static (double All, double Blade) Compose(string ours, string theirs, string skyOnly, string output)
    {
        using var a = SKBitmap.Decode(ours);
        using var b = SKBitmap.Decode(theirs);
        using var sky = SKBitmap.Decode(skyOnly);
        double all = 0, blade = 0;
        int count = 0, bladeCount = 0;
        for (var y = 0; y < Height; y += 2)
            for (var x = 0; x < Width; x += 2)
            {
                double la = Luma(a.GetPixel(x, y)), lb = Luma(b.GetPixel(x, y));
                all += Math.Abs(la - lb);
                count++;
                if (Math.Abs(la - Luma(sky.GetPixel(x, y))) <= 6) continue;
                blade += Math.Abs(la - lb);
                bladeCount++;
            }
        all /= Math.Max(1, count);
        blade = bladeCount > 0 ? blade / bladeCount : 0;
        var info = new SKImageInfo(Width * 2 + 24, Height + 80);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x14, 0x11, 0x0F));
        using var left = SKImage.FromBitmap(a);
        using var right = SKImage.FromBitmap(b);
        canvas.DrawImage(left, 8, 72, SKSamplingOptions.Default);
        canvas.DrawImage(right, Width + 16, 72, SKSamplingOptions.Default);
        using var font = new SKFont(SKTypeface.FromFamilyName("IPAGothic") ?? SKTypeface.Default, 40);
        using var paint = new SKPaint { Color = new SKColor(0xC9, 0xA4, 0x5C), IsAntialias = true };
        canvas.DrawText("KagemiApp", 24, 52, SKTextAlign.Left, font, paint);
        canvas.DrawText("@google/model-viewer", Width + 32, 52, SKTextAlign.Left, font, paint);
        // Half size for the documentation; the full pictures stay in the run's temporary folder.
        using var full = surface.Snapshot();
        using var half = SKSurface.Create(new SKImageInfo(info.Width / 2, info.Height / 2));
        half.Canvas.DrawImage(full, new SKRect(0, 0, info.Width / 2, info.Height / 2), new SKSamplingOptions(SKCubicResampler.Mitchell));
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        using var jpeg = half.Snapshot().Encode(SKEncodedImageFormat.Jpeg, 88);
        using var file = File.Create(output);
        jpeg.SaveTo(file);
        return (all, blade);
    }

    private static double Luma(SKColor c) => 0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue;
}
