using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// From the multisampled HDR picture to the window, per camera: bloom through a chain of blurs from a
/// quarter of the size down, then the post pass that resolves each pixel's samples and applies the
/// profile. No separate resolve pass: on a software rasteriser writing and reading back a full-size
/// float picture costs as much as a pass of its own.
/// </summary>
internal sealed unsafe class PostChain : IDisposable
{
    /// <summary>
    /// The glow starts at a quarter of the size, and one halving more keeps it within a few pixels of the
    /// highlight: a wider halo would spread past the blade's own thin width and veil the dark case around
    /// it. A half-size level under them would add the glints once more, a pixel or two wide, at the cost
    /// of a full pass at four times the pixels.
    /// </summary>
    private const int BloomLevels = 2, BloomFirstDivisor = 4;

    /// <summary>The bloom levels' sizes for a picture of <paramref name="width"/> × <paramref name="height"/>, finest first.</summary>
    internal static IEnumerable<(int W, int H)> BloomSizes(int width, int height)
    {
        var (w, h) = (width, height);
        for (var i = 0; i < BloomLevels; i++)
        {
            var divisor = i == 0 ? BloomFirstDivisor : 2;
            (w, h) = (Math.Max(1, w / divisor), Math.Max(1, h / divisor));
            yield return (w, h);
            if (w == 1 && h == 1) yield break;
        }
    }
    private readonly PostPrograms post = new();
    private readonly ShaderProgram prefilter;
    private readonly ShaderProgram down = new("fullscreen.vs", "bloom_down.fs");
    private readonly ShaderProgram up = new("fullscreen.vs", "bloom_up.fs");
    private readonly ScreenQuad quad;
    private readonly List<(uint Fbo, uint Texture, int W, int H)> levels = new();
    private int sourceW, sourceH;

    public PostChain(ScreenQuad quad, int samples)
    {
        this.quad = quad;
        prefilter = new ShaderProgram("fullscreen.vs", "bloom_prefilter.fs", $"#define SAMPLES {samples}\n");
    }

    /// <summary>Blurs what is above each camera's bloom threshold; false when no camera asks for bloom.</summary>
    public bool Bloom(HdrTarget hdr, IReadOnlyList<(CameraView View, (int X, int Y, int W, int H) Rect)> views)
    {
        if (!views.Any(v => v.View.Post.BloomIntensity > 0)) return false;
        EnsureLevels(hdr.Width, hdr.Height);
        var first = levels[0];
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, first.Fbo);
        Gl.Viewport(0, 0, first.W, first.H);
        Gl.ClearColor(0, 0, 0, 0);
        Gl.Clear(Gl.COLOR_BUFFER_BIT);
        prefilter.Use();
        prefilter.Texture("uSource", 0, hdr.ColorTexture, Gl.TEXTURE_2D_MULTISAMPLE);
        prefilter.Set("uSize", (hdr.Width, hdr.Height));
        foreach (var (view, r) in views)
        {
            if (view.Post.BloomIntensity <= 0) continue;
            // Each camera's part of the picture keeps its own threshold.
            var uv = new Vector4((float)r.X / hdr.Width, (float)r.Y / hdr.Height, (float)r.W / hdr.Width, (float)r.H / hdr.Height);
            Gl.Viewport((int)(uv.X * first.W), (int)(uv.Y * first.H), Math.Max(1, (int)(uv.Z * first.W)), Math.Max(1, (int)(uv.W * first.H)));
            prefilter.Set("uUvRect", uv);
            prefilter.Set("uThreshold", MathF.Max(0.01f, view.Post.BloomThreshold));
            quad.Draw();
        }
        for (var i = 1; i < levels.Count; i++) Pass(down, levels[i - 1], levels[i]);
        // Back up the chain, each coarser blur added onto the finer one.
        Gl.Enable(Gl.BLEND);
        Gl.BlendFunc(Gl.ONE, Gl.ONE);
        for (var i = levels.Count - 1; i > 0; i--) Pass(up, levels[i], levels[i - 1]);
        // Back to the blending the UI batch expects.
        Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Gl.Disable(Gl.BLEND);
        return true;
    }

    private void Pass(ShaderProgram shader, (uint Fbo, uint Texture, int W, int H) from, (uint Fbo, uint Texture, int W, int H) to)
    {
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, to.Fbo);
        Gl.Viewport(0, 0, to.W, to.H);
        shader.Use();
        shader.Texture("uSource", 0, from.Texture);
        shader.Set("uTexel", new Vector2(1f / from.W, 1f / from.H));
        shader.Set("uUvRect", new Vector4(0, 0, 1, 1));
        quad.Draw();
    }

    /// <summary>Draws one camera's part of the picture into its rectangle of the window.</summary>
    public void Present(HdrTarget hdr, bool bloom, CameraView view, (int X, int Y, int W, int H) source, (int X, int Y, int W, int H) window)
    {
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        Gl.Viewport(window.X, window.Y, window.W, window.H);
        var s = post.Use(view.Post, hdr.Samples, bloom, window.H > 0 ? (float)window.W / window.H : 1f);
        s.Texture("uHdr", 0, hdr.ColorTexture, Gl.TEXTURE_2D_MULTISAMPLE);
        s.Set("uOffset", (source.X - window.X, source.Y - window.Y));
        if (bloom && view.Post.BloomIntensity > 0) s.Texture("uBloom", 1, levels[0].Texture);
        s.Set("uUvRect", new Vector4((float)source.X / hdr.Width, (float)source.Y / hdr.Height, (float)source.W / hdr.Width, (float)source.H / hdr.Height));
        quad.Draw();
        Gl.BindTexture(Gl.TEXTURE_2D_MULTISAMPLE, 0);
        Gl.ActiveTexture(0x84C0);
    }

    private void EnsureLevels(int w, int h)
    {
        if (w == sourceW && h == sourceH && levels.Count > 0) return;
        ReleaseLevels();
        (sourceW, sourceH) = (w, h);
        foreach (var (lw, lh) in BloomSizes(w, h))
        {
            var tex = HdrTarget.FloatTexture(lw, lh);
            var fbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
            Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, tex, 0);
            levels.Add((fbo, tex, lw, lh));
        }
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
    }

    private void ReleaseLevels()
    {
        foreach (var (fbo, tex, _, _) in levels)
        {
            Gl.DeleteFramebuffer(fbo);
            Gl.DeleteTexture(tex);
        }
        levels.Clear();
    }

    public void Dispose()
    {
        ReleaseLevels();
        post.Dispose();
        prefilter.Dispose();
        down.Dispose();
        up.Dispose();
    }
}
