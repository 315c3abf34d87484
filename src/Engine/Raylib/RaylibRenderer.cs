using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kagemi.Engine;

/// <summary>
/// Draws a frame's draw list into the raylib window: the canvas (y up, canvas units) is scaled
/// and letterboxed into the window by the host's viewport. Everything goes through one batch of
/// quads, so the order of the list is the order on screen.
/// </summary>
internal sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>The letterbox around the canvas: lacquer black.</summary>
    public static readonly RColor Letterbox = new(0x14, 0x11, 0x0F, 0xFF);

    private readonly RaylibFontMetrics fonts;
    private readonly Func<(float Scale, Vector2 Offset)> viewport;
    private readonly GpuTextures textures = new();
    private readonly Scene3DRenderer scene3D;
    private readonly List<(int X, int Y, int W, int H)> clips = new();
    private readonly DrawList empty = new();
    private GlyphAtlas? gothic, mincho;
    private DrawList? last;
    private uint white;
    private float scale;
    private Vector2 offset;
    private float canvasHeight;

    public RaylibRenderer(RaylibFontMetrics fonts, Func<(float Scale, Vector2 Offset)> viewport)
    {
        this.fonts = fonts;
        this.viewport = viewport;
        scene3D = new Scene3DRenderer(textures);
        releaseUnusedGpu = ReleaseUnusedGpu;
        Platform.ReleaseUnusedGpu = releaseUnusedGpu;
    }

    private readonly Action releaseUnusedGpu;
    private readonly int renderThread = Environment.CurrentManagedThreadId;

    private void ReleaseUnusedGpu()
    {
        // GL calls belong to the window's thread; elsewhere the next sweep at a drawn frame does it.
        if (Environment.CurrentManagedThreadId != renderThread) return;
        scene3D.ReleaseUnused();
        textures.Sweep();
    }

    public int FramesRendered { get; private set; }
    public int UploadedTextures => textures.Count;
    internal Scene3DRenderer Scene3D => scene3D;

    /// <summary>Raised once a frame is on screen; raylib has then held the frame rate and taken in the window's events.</summary>
    public event Action? Presented;

    public void Render(DrawList list)
    {
        last = list;
        Raylib.BeginDrawing();
        Draw(list);
        Rlgl.DrawRenderBatchActive();
        PassTimes.End("canvas over the 3D");
        Raylib.EndDrawing();
        PassTimes.End("to the window");
        FramesRendered++;
        Presented?.Invoke();
    }

    /// <summary>Draws the last frame again into the back buffer and waits for it, without showing it (for screenshots).</summary>
    internal void Redraw()
    {
        Raylib.BeginDrawing();
        Draw(last ?? empty);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Whether the face's atlas holds a character (it does for every character drawn so far).</summary>
    internal bool HasGlyph(FontFace face, int codepoint) => Atlas(face).Contains(codepoint);

    internal int AtlasBuilds(FontFace face) => Atlas(face).Builds;

    private void Draw(DrawList list)
    {
        if (white == 0) white = Rlgl.GetTextureIdDefault();
        PassTimes.Begin();
        textures.BeginFrame();
        PrepareGlyphs(list);
        (scale, offset) = viewport();
        var canvas = list.ScreenSize == Vector2.Zero ? new Vector2(1080, 1920) : list.ScreenSize;
        canvasHeight = canvas.Y;
        // Mirrored quads (negative scale) wind the other way and must not vanish.
        Rlgl.DisableBackfaceCulling();
        var whole = ToWindow(new RectF(0, 0, canvas.X, canvas.Y));
        scene3D.Collect();
        ClearCanvas(whole, ToRaylib(list.ClearColor), scene3D.Covers(canvas));
        scene3D.Draw(whole, scale);

        clips.Clear();
        clips.Add(whole);
        ApplyClip();

        foreach (var (kind, index) in list.Order)
        {
            switch (kind)
            {
                case DrawCommandKind.Quad: DrawQuad(list.Quads[index]); break;
                case DrawCommandKind.Glyphs: DrawRun(list, list.Runs[index]); break;
                case DrawCommandKind.PushClip: PushClip(list.Clips[index]); break;
                case DrawCommandKind.PopClip: PopClip(); break;
            }
        }
        // Ending the clip draws the batch, so the culling it was drawn without can come back now.
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The canvas's own background and the letterbox around it. An opaque background is the
    /// clear colour and only the bands are filled, which spares filling the whole window twice;
    /// under a 3D view that <paramref name="covered"/> the whole canvas only the bands are filled:
    /// clearing a full window costs the software rasteriser as much as a pass.
    /// </summary>
    private void ClearCanvas((int X, int Y, int W, int H) canvas, RColor background, bool covered)
    {
        if (background.A < 255 && !covered)
        {
            Raylib.ClearBackground(Letterbox);
            FillRect(canvas, background);
            return;
        }
        if (!covered) Raylib.ClearBackground(background);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        FillRect((0, 0, w, canvas.Y), Letterbox);
        FillRect((0, canvas.Y + canvas.H, w, h - canvas.Y - canvas.H), Letterbox);
        FillRect((0, canvas.Y, canvas.X, canvas.H), Letterbox);
        FillRect((canvas.X + canvas.W, canvas.Y, w - canvas.X - canvas.W, canvas.H), Letterbox);
    }

    private void PushClip(RectF canvasRect)
    {
        var (x, y, w, h) = ToWindow(canvasRect);
        var top = clips[^1];
        // Nested masks show only what every one of them lets through.
        int x0 = Math.Max(x, top.X), y0 = Math.Max(y, top.Y);
        int x1 = Math.Min(x + w, top.X + top.W), y1 = Math.Min(y + h, top.Y + top.H);
        clips.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        ApplyClip();
    }

    private void PopClip()
    {
        // The canvas clip at the bottom stays; an unmatched pop must not lift it.
        if (clips.Count > 1) clips.RemoveAt(clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        var (x, y, w, h) = clips[^1];
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private Vector2 ToWindow(Vector2 canvas) => new(offset.X + canvas.X * scale, offset.Y + (canvasHeight - canvas.Y) * scale);

    private (int X, int Y, int W, int H) ToWindow(RectF r)
    {
        var x0 = (int)MathF.Round(offset.X + r.X * scale);
        var x1 = (int)MathF.Round(offset.X + r.XMax * scale);
        var y0 = (int)MathF.Round(offset.Y + (canvasHeight - r.YMax) * scale);
        var y1 = (int)MathF.Round(offset.Y + (canvasHeight - r.Y) * scale);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private GlyphAtlas Atlas(FontFace face) => face == FontFace.Mincho
        ? mincho ??= new GlyphAtlas(fonts.File(FontFace.Mincho))
        : gothic ??= new GlyphAtlas(fonts.File(FontFace.Gothic));

    private static RColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (Platform.ReleaseUnusedGpu == releaseUnusedGpu) Platform.ReleaseUnusedGpu = null;
        scene3D.Dispose();
        textures.Dispose();
        gothic?.Dispose();
        mincho?.Dispose();
        gothic = mincho = null;
    }
}
