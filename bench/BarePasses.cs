using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KagemiBench;

/// <summary>
/// The passes of the bare sword draw, in plain GL through raylib's own loader: a 4× multisampled
/// half-float target the sword is lit into, resolved by a blit, then the viewer's post shader
/// (exposure, colour grading, tone curve, vignette, sRGB) onto the window.
/// </summary>
internal sealed unsafe class BarePasses : IDisposable
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, Rgba16F = 0x881A, Rgba = 0x1908, HalfFloat = 0x140B;
    private const int Depth24 = 0x81A6, ColorBit = 0x4000, DepthBit = 0x100, Texture2D = 0x0DE1, Linear = 0x2601;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, TriangleStrip = 0x0005, FloatType = 0x1406;

    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers, genRenderbuffers, genTextures, deleteFramebuffers, deleteRenderbuffers, deleteTextures;
    private readonly delegate* unmanaged<int, uint, void> bindFramebuffer, bindRenderbuffer, bindTexture;
    private readonly delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, uint, int, void> framebufferTexture2D;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private readonly delegate* unmanaged<int, int, int, void> drawArrays;
    private readonly delegate* unmanaged<int, int, int, int, void> viewport;
    private readonly delegate* unmanaged<int, void> clear, activeTexture;
    private readonly delegate* unmanaged<float, float, float, float, void> clearColor;

    public readonly delegate* unmanaged<int, void> FrontFace;

    private readonly int width, height;
    private readonly uint msaaFbo, colorRb, depthRb, resolveFbo, resolveTexture, quadVao, quadVbo;
    private readonly Shader post;

    public BarePasses(int width, int height, string fullscreenVs, string postFs)
    {
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        IntPtr F(string name) => *(IntPtr*)NativeLibrary.GetExport(lib, "glad_gl" + name);
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)F("GenFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("GenRenderbuffers");
        genTextures = (delegate* unmanaged<int, uint*, void>)F("GenTextures");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)F("DeleteFramebuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("DeleteRenderbuffers");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)F("DeleteTextures");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)F("BindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)F("BindRenderbuffer");
        bindTexture = (delegate* unmanaged<int, uint, void>)F("BindTexture");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)F("RenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)F("FramebufferRenderbuffer");
        framebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)F("FramebufferTexture2D");
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)F("TexImage2D");
        texParameteri = (delegate* unmanaged<int, int, int, void>)F("TexParameteri");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)F("BlitFramebuffer");
        drawArrays = (delegate* unmanaged<int, int, int, void>)F("DrawArrays");
        viewport = (delegate* unmanaged<int, int, int, int, void>)F("Viewport");
        clear = (delegate* unmanaged<int, void>)F("Clear");
        activeTexture = (delegate* unmanaged<int, void>)F("ActiveTexture");
        clearColor = (delegate* unmanaged<float, float, float, float, void>)F("ClearColor");
        FrontFace = (delegate* unmanaged<int, void>)F("FrontFace");
        (this.width, this.height) = (width, height);

        msaaFbo = Gen(genFramebuffers);
        bindFramebuffer(Framebuffer, msaaFbo);
        colorRb = Storage(Rgba16F, ColorAttachment0);
        depthRb = Storage(Depth24, DepthAttachment);
        resolveFbo = Gen(genFramebuffers);
        resolveTexture = Gen(genTextures);
        bindTexture(Texture2D, resolveTexture);
        texImage2D(Texture2D, 0, Rgba16F, width, height, 0, Rgba, HalfFloat, null);
        texParameteri(Texture2D, MinFilter, Linear);
        texParameteri(Texture2D, MagFilter, Linear);
        bindTexture(Texture2D, 0);
        bindFramebuffer(Framebuffer, resolveFbo);
        framebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, resolveTexture, 0);
        bindFramebuffer(Framebuffer, 0);

        post = Raylib.LoadShaderFromMemory(fullscreenVs, postFs);
        float[] corners = [0, 0, 0, 1, 0, 0, 0, 1, 0, 1, 1, 0];
        quadVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(quadVao);
        fixed (float* c = corners) quadVbo = Rlgl.LoadVertexBuffer(c, corners.Length * 4, false);
        Rlgl.SetVertexAttribute(0, 3, FloatType, false, 12, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    private static uint Gen(delegate* unmanaged<int, uint*, void> gen)
    {
        uint id;
        gen(1, &id);
        return id;
    }

    private uint Storage(int format, int attachment)
    {
        var rb = Gen(genRenderbuffers);
        bindRenderbuffer(Renderbuffer, rb);
        renderbufferStorageMultisample(Renderbuffer, 4, format, width, height);
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, rb);
        bindRenderbuffer(Renderbuffer, 0);
        return rb;
    }

    /// <summary>Binds the multisampled target, cleared to the linear background.</summary>
    public void BeginScene(Vector3 background)
    {
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(Framebuffer, msaaFbo);
        viewport(0, 0, width, height);
        clearColor(background.X, background.Y, background.Z, 1);
        clear(ColorBit | DepthBit);
    }

    /// <summary>Resolves the target and puts it through the post shader onto the window.</summary>
    public void Present(float exposure, float contrast, float saturation, float vignette, float smoothness)
    {
        bindFramebuffer(ReadFramebuffer, msaaFbo);
        bindFramebuffer(DrawFramebuffer, resolveFbo);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBit, Linear);
        bindFramebuffer(Framebuffer, 0);
        viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(post.Id);
        activeTexture(0x84C0);
        bindTexture(Texture2D, resolveTexture);
        Set("uHdr", 0);
        Set("uHasBloom", 0);
        Set("uUvRect", new Vector4(0, 0, 1, 1));
        Set("uExposure", exposure);
        Set("uContrast", contrast);
        Set("uSaturation", saturation);
        Set("uWhiteBalance", Vector3.One);
        Set("uToneMapping", 1);
        Set("uVignetteIntensity", vignette);
        Set("uVignetteSmoothness", smoothness);
        Set("uAspect", (float)width / height);
        Rlgl.EnableVertexArray(quadVao);
        drawArrays(TriangleStrip, 0, 4);
        Rlgl.DisableVertexArray();
        bindTexture(Texture2D, 0);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private void Set(string name, float v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, name), v, ShaderUniformDataType.Float);
    private void Set(string name, int v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, name), v, ShaderUniformDataType.Int);
    private void Set(string name, Vector3 v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, name), v, ShaderUniformDataType.Vec3);
    private void Set(string name, Vector4 v) => Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, name), v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(post);
        Rlgl.UnloadVertexBuffer(quadVbo);
        Rlgl.UnloadVertexArray(quadVao);
        uint[] fbos = [msaaFbo, resolveFbo], rbs = [colorRb, depthRb];
        var tex = resolveTexture;
        fixed (uint* f = fbos) deleteFramebuffers(2, f);
        fixed (uint* r = rbs) deleteRenderbuffers(2, r);
        deleteTextures(1, &tex);
    }
}
