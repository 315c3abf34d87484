using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// The app's desktop window: a resizable raylib window with the phone-shaped canvas scaled to fit
/// and letterboxed, mouse and keyboard read as touches and device motion, sound when the machine
/// has it. One window exists per process at a time.
/// </summary>
public sealed unsafe class RaylibHost : IHost
{
    public static readonly Vector2 Canvas = new(1080, 1920);
    private static RaylibHost? open;

    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input;
    private bool disposed;
    private int targetFps = 60;

    public RaylibHost(string title, string storageRoot, int windowWidth = 540, int windowHeight = 960)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(windowWidth), $"A window of {windowWidth} × {windowHeight} pixels cannot be shown; give a positive size such as 540 × 960.");
        if (open != null)
            throw new InvalidOperationException("A window is already open; dispose its host (or the runtime that owns it) before opening another.");
        NativeNoise.Quiet();
        // The fonts come first: without them nothing can be laid out, and the message says what to install.
        Fonts = new RaylibFontMetrics();
        Services = new DesktopServices(storageRoot);

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(windowWidth, windowHeight, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("No window could be opened. Is there a display (DISPLAY set)? Without one, run under xvfb-run.");
        try
        {
            // Esc is the app's back key, not a way to close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetTargetFPS(targetFps);
            renderer = new RaylibRenderer(Fonts, () => Viewport);
            input = new RaylibInput(() => Viewport, () => ScreenSize);
            Audio = new RaylibAudioDevice();
        }
        catch
        {
            Raylib.CloseWindow();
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
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            var png = PngWriter.Encode(image.Width, image.Height, pixels);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, png);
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
        if (open == this) open = null;
    }
}
