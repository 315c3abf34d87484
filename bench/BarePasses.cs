/*
 * Owns the render targets and full-screen shaders that take a lit scene to the window. The
 * constructor needs a live GL context and fixes size and sample count. For each frame the caller
 * runs BeginScene, draws its meshes and then runs Present, which builds the bloom through Step and
 * writes the toned picture to the default framebuffer. Dispose has to run while the context still
 * exists.
 */
using System.Numerics;
using Kagemi.Engine;
using Raylib_cs;

namespace KagemiBench;

/// <summary>
/// The viewer's passes around the lighting, in plain GL, for the bare programs: a 4× multisampled
/// float target the scene is lit into, the engine's levels of bloom (where asked for and the profile
/// has it) and the engine's post pass to the window, which resolves the samples as it tones them.
/// </summary>
internal sealed unsafe class BarePasses : IDisposable
{
    private readonly int width, height, samples;
    private readonly bool useBloom;
    private readonly ShaderProgram prefilter, down, up;
    private readonly PostPrograms post = new();
    private readonly ScreenQuad quad;
    private readonly uint msFbo, msColour, msDepth;
    /// <summary>
    /// Present writes the filtered scene into the first level and gathers the finished bloom there;
    /// the others are steps on the way.
    /// </summary>
    private readonly List<(uint Fbo, uint Tex, int W, int H)> bloom = new();

    /// <param name="bloom">False leaves bloom out, for a reference stricter than the viewer.</param>
    public BarePasses(int width, int height, bool bloom = true)
    {
        Gl.Load();
        (this.width, this.height, useBloom) = (width, height, bloom);
        // At most four samples, fewer where the driver has less: a limit of 8 gives 4, a limit of
        // 2 gives 2.
        samples = Math.Clamp(Gl.GetInteger(Gl.MAX_SAMPLES), 1, 4);
        // The count is compiled into the shader, so it has to be the one the target is made with.
        prefilter = new ShaderProgram("fullscreen.vs", "bloom_prefilter.fs", $"#define SAMPLES {samples}\n");
        down = new ShaderProgram("fullscreen.vs", "bloom_down.fs");
        up = new ShaderProgram("fullscreen.vs", "bloom_up.fs");
        quad = new ScreenQuad();

        msFbo = Gl.GenFramebuffer();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, msFbo);
        msColour = Gl.GenTexture();
        Gl.BindTexture(Gl.TEXTURE_2D_MULTISAMPLE, msColour);
        Gl.TexImage2DMultisample(Gl.TEXTURE_2D_MULTISAMPLE, samples, Gl.R11F_G11F_B10F, width, height, 1);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D_MULTISAMPLE, msColour, 0);
        msDepth = Gl.GenRenderbuffer();
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, msDepth);
        // Depth must have the colour texture's sample count, or the framebuffer is incomplete.
        // Mixing a texture with a renderbuffer also requires the fixed sample positions asked for
        // by the last argument of the texture call.
        Gl.RenderbufferStorageMultisample(Gl.RENDERBUFFER, samples, Gl.DEPTH_COMPONENT24, width, height);
        Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, msDepth);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        // Made even when bloom is left out, because Present binds the first level's texture either
        // way.
        foreach (var (w, h) in PostChain.BloomSizes(width, height))
        {
            var (f, t) = FloatTarget(w, h);
            this.bloom.Add((f, t, w, h));
        }
    }

    /// <summary>Binds the multisampled target, cleared to <paramref name="background"/> (linear), for the lighting.</summary>
    public void BeginScene(Vector3 background)
    {
        // Quads raylib has batched but not drawn would otherwise land in the new target.
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, msFbo);
        Gl.Viewport(0, 0, width, height);
        Gl.Disable(Gl.BLEND);
        Gl.ClearColor(background.X, background.Y, background.Z, 1);
        // A depth clear does nothing while depth writes are off, so they are switched on first.
        Gl.DepthMask(1);
        Gl.Clear(Gl.COLOR_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT);
        Gl.Enable(Gl.DEPTH_TEST);
    }

    /// <summary>Blooms the target and puts it through the post pass onto the window, leaving GL as raylib expects it.</summary>
    public void Present(PostProcessSettings profile)
    {
        // The full-screen quads must be neither culled nor depth-tested, whatever state the last
        // mesh left.
        Rlgl.DisableVertexArray();
        Gl.FrontFace(Gl.CCW);
        Gl.Disable(Gl.CULL_FACE);
        Gl.Disable(Gl.DEPTH_TEST);
        var blooms = useBloom && profile.BloomIntensity > 0;
        if (blooms)
        {
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, bloom[0].Fbo);
            Gl.Viewport(0, 0, bloom[0].W, bloom[0].H);
            prefilter.Use();
            prefilter.Texture("uSource", 0, msColour, Gl.TEXTURE_2D_MULTISAMPLE);
            prefilter.Set("uSize", (width, height));
            prefilter.Set("uUvRect", new Vector4(0, 0, 1, 1));
            // The floor keeps the threshold above zero: a profile value of 0 becomes 0.01.
            prefilter.Set("uThreshold", MathF.Max(0.01f, profile.BloomThreshold));
            quad.Draw();
            for (var i = 1; i < bloom.Count; i++) Step(down, bloom[i - 1], bloom[i]);
            Gl.Enable(Gl.BLEND);
            Gl.BlendFunc(Gl.ONE, Gl.ONE);
            // With three levels, the way down fills 1 from 0 and 2 from 1; the way up then adds 2
            // into 1 and 1 into 0. Blending ONE, ONE keeps what each level already holds, so the
            // first ends up with the sum of all widths.
            for (var i = bloom.Count - 1; i > 0; i--) Step(up, bloom[i], bloom[i - 1]);
            Gl.Disable(Gl.BLEND);
        }

        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        Gl.Viewport(0, 0, width, height);
        // The cast avoids integer division: 540 by 960 would give 0 instead of 0.5625.
        var p = post.Use(profile, samples, blooms, (float)width / height);
        p.Texture("uHdr", 0, msColour, Gl.TEXTURE_2D_MULTISAMPLE);
        p.Set("uOffset", (0, 0));
        p.Texture("uBloom", 1, bloom[0].Tex);
        p.Set("uUvRect", new Vector4(0, 0, 1, 1));
        quad.Draw();
        // Hands back texture unit 0 and ordinary alpha blending, which raylib's own drawing relies
        // on.
        Gl.ActiveTexture(0x84C0);
        Gl.Enable(Gl.BLEND);
        Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The viewport follows the target, the texel size the source being sampled. Blending is left
    /// as the caller set it: off on the way down, additive on the way up.
    /// </summary>
    private void Step(ShaderProgram shader, (uint Fbo, uint Tex, int W, int H) from, (uint Fbo, uint Tex, int W, int H) to)
    {
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, to.Fbo);
        Gl.Viewport(0, 0, to.W, to.H);
        shader.Use();
        shader.Texture("uSource", 0, from.Tex);
        shader.Set("uTexel", new Vector2(1f / from.W, 1f / from.H));
        shader.Set("uUvRect", new Vector4(0, 0, 1, 1));
        quad.Draw();
    }

    private static (uint Fbo, uint Tex) FloatTarget(int w, int h)
    {
        var tex = HdrTarget.FloatTexture(w, h);
        var fbo = Gl.GenFramebuffer();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, tex, 0);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        return (fbo, tex);
    }

    public void Dispose()
    {
        foreach (var s in new[] { prefilter, down, up }) s.Dispose();
        post.Dispose();
        quad.Dispose();
        foreach (var (fbo, tex, _, _) in bloom)
        {
            Gl.DeleteFramebuffer(fbo);
            Gl.DeleteTexture(tex);
        }
        Gl.DeleteFramebuffer(msFbo);
        Gl.DeleteTexture(msColour);
        Gl.DeleteRenderbuffer(msDepth);
    }
}
