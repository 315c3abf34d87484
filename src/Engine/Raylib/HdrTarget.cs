namespace Kagemi.Engine;

/// <summary>
/// The float picture the 3D pass lights into: a multisampled colour and depth target whose samples
/// the post pass reads and resolves itself. Thin slivers such as a blade's edge are covered by
/// several samples a pixel, so they neither stair-step nor shimmer.
/// </summary>
internal sealed unsafe class HdrTarget : IDisposable
{
    private uint msaaFbo, colorMs, depthRb;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }
    public uint MsaaFbo => msaaFbo;
    public uint ColorTexture => colorMs;

    /// <summary>Makes the target this size, keeping it when it already is.</summary>
    public void Ensure(int width, int height, int samples)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && samples == Samples && msaaFbo != 0) return;
        Release();
        (Width, Height, Samples) = (width, height, samples);

        msaaFbo = Gl.GenFramebuffer();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, msaaFbo);
        colorMs = Gl.GenTexture();
        Gl.BindTexture(Gl.TEXTURE_2D_MULTISAMPLE, colorMs);
        Gl.TexImage2DMultisample(Gl.TEXTURE_2D_MULTISAMPLE, samples, Gl.R11F_G11F_B10F, width, height, 1);
        Gl.BindTexture(Gl.TEXTURE_2D_MULTISAMPLE, 0);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D_MULTISAMPLE, colorMs, 0);
        depthRb = Gl.GenRenderbuffer();
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, depthRb);
        Gl.RenderbufferStorageMultisample(Gl.RENDERBUFFER, samples, Gl.DEPTH_COMPONENT24, width, height);
        Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, depthRb);
        Check("multisampled");
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, 0);
    }

    /// <summary>A half-float RGBA texture, linearly filtered and clamped, for the passes after lighting.</summary>
    public static uint FloatTexture(int width, int height)
    {
        var id = Gl.GenTexture();
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, Gl.RGBA16F, width, height, 0, Gl.RGBA, Gl.HALF_FLOAT, null);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, Gl.CLAMP_TO_EDGE);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        return id;
    }

    private void Check(string what)
    {
        var status = Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER);
        if (status != Gl.FRAMEBUFFER_COMPLETE)
        {
            Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
            throw new InvalidOperationException($"The {what} HDR target of {Width} × {Height} ({Samples} samples) is not usable on this driver (status 0x{status:X}); the 3D view needs OpenGL 3.3 with float render targets.");
        }
    }

    private void Release()
    {
        Gl.DeleteFramebuffer(msaaFbo);
        Gl.DeleteTexture(colorMs);
        Gl.DeleteRenderbuffer(depthRb);
        msaaFbo = colorMs = depthRb = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
