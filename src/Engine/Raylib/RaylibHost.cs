using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Kagemi.Engine;

/// <summary>
/// The app's desktop window: a resizable raylib window with the phone-shaped canvas scaled to fit
/// and letterboxed, mouse and keyboard read as touches and device motion, sound when the machine
/// has it. One window exists per process at a time. Between frames that draw nothing it holds the
/// frame rate and takes in the window's events itself, so the loop can rest on it.
/// </summary>
public sealed unsafe class RaylibHost : IHost, IWindowEvents
{
    public static readonly Vector2 Canvas = new(1080, 1920);
    private static RaylibHost? open;

    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input;
    private bool disposed;
    private int targetFps = 60;
    private long frameEndedAt = Stopwatch.GetTimestamp();

    public RaylibHost(string title, string storageRoot, int windowWidth = 540, int windowHeight = 960)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(windowWidth), $"A window of {windowWidth} × {windowHeight} pixels cannot be shown; give a positive size such as 540 × 960.");
        if (open != null)
            throw new InvalidOperationException("A window is already open; dispose its host (or the runtime that owns it) before opening another.");
        NativeNoise.Quiet();
        NativeHeap.ReturnLargeBlocks();
        // The fonts come first: without them nothing can be laid out, and the message says what to install.
        Fonts = new RaylibFontMetrics();
        Services = new DesktopServices(storageRoot);

        // No multisampled window: under a software rasteriser its samples made every full frame about
        // three times as dear (a 1080 × 1920 video then fell behind its frame rate); the 3D view has its
        // own multisampled target, and curved or slanted edges of the canvas carry a soft rim.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(windowWidth, windowHeight, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("No window could be opened. Is there a display (DISPLAY set)? Without one, run under xvfb-run.");
        try
        {
            // Esc is the app's back key, not a way to close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            MouseButtonQueue.Install();
            KeyPressQueue.Install();
            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetTargetFPS(targetFps);
            renderer = new RaylibRenderer(Fonts, () => Viewport);
            input = new RaylibInput(() => Viewport, () => ScreenSize);
            renderer.Presented += () =>
            {
                frameEndedAt = Stopwatch.GetTimestamp();
                input.EventsTakenIn();
            };
            Audio = new RaylibAudioDevice();
        }
        catch
        {
            Raylib.CloseWindow();
            MouseButtonQueue.Uninstall();
            KeyPressQueue.Uninstall();
            throw;
        }
        open = this;
    }

    public WallClock Clock { get; } = new();
    public RaylibAudioDevice Audio { get; }
    public RaylibFontMetrics Fonts { get; }
    public DesktopServices Services { get; }
    public Vector2 ScreenSize => Canvas;
    public bool ShouldClose => disposed || Raylib.WindowShouldClose();

    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            targetFps = Math.Max(0, value);
            Raylib.SetTargetFPS(targetFps);
        }
    }

    public void EndUndrawnFrame(Func<TimeSpan, bool> wait)
    {
        if (disposed) return;
        // A quiet frame's time goes to a program the 3D scene may need next, and asks for another such frame while more remain.
        if (renderer.Scene3D.WarmNext()) Runtime.Current.RequestFrame();
        if (targetFps > 0)
        {
            var left = TimeSpan.FromSeconds(1.0 / targetFps) - Stopwatch.GetElapsedTime(frameEndedAt);
            if (left > TimeSpan.Zero) wait(left);
        }
        frameEndedAt = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
        input.EventsTakenIn();
    }

    public bool TakeEvents() => !disposed && input.TakeEvents();

    /// <summary>Sets the window's size in pixels; the canvas is fitted again from the next frame.</summary>
    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
    }

    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public (float Scale, Vector2 Offset) Viewport => Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Canvas);

    IClock IHost.Clock => Clock;
    IRenderer IHost.Renderer => renderer;
    IInputSource IHost.Input => input;
    IAudioDevice IHost.Audio => Audio;
    IFontMetrics IHost.Fonts => Fonts;
    IPlatformServices IHost.Services => Services;

    /// <summary>The largest scale at which the canvas fits the window, and the offset that centres it.</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 window, Vector2 canvas)
    {
        if (window.X <= 0 || window.Y <= 0) return (1f, Vector2.Zero);
        var scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        return (scale, (window - canvas * scale) / 2);
    }

    /// <summary>Whether the atlas of a face holds a character; every character drawn so far is in it.</summary>
    internal bool HasGlyph(FontFace face, int codepoint) => renderer.HasGlyph(face, codepoint);

    internal RaylibRenderer Renderer => renderer;

    /// <summary>Meshes and pictures the window keeps on the GPU now, for telling a leak from a cache.</summary>
    public (int Meshes, int Textures) GpuObjects => (renderer.Scene3D.Meshes.Count, renderer.UploadedTextures);

    /// <summary>
    /// Saves what the window shows as a PNG at exactly this path. (raylib's own screenshot writes
    /// beside the working directory whatever folder it is given, so the frame is read back here.)
    /// </summary>
    public void SaveScreenshot(string pngPath)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var path = Path.GetFullPath(pngPath);
        renderer.Redraw();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                throw new InvalidOperationException("The window's picture could not be read back; is the window minimised?");
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            // Fast deflate and no row filters: the picture is taken while the app waits, and
            // the thorough settings spend most of that time compressing.
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixels = new SKPixmap(info, (IntPtr)image.Data);
            using var png = pixels.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.NoFilters, 1))
                ?? throw new InvalidOperationException("The window's picture could not be written as a PNG.");
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            png.SaveTo(file);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        Audio.Dispose();
        Raylib.CloseWindow();
        MouseButtonQueue.Uninstall();
        KeyPressQueue.Uninstall();
        if (open == this) open = null;
    }
}
