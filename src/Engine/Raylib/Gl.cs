/*
 * Holds OpenGL constants and static function pointers through which the 3D pass calls the driver
 * directly. Load fills the pointers and must run after the window's context exists; until then
 * they are null and calling one crashes. The small helpers at the end wrap the calls that create,
 * delete or query through a pointer, so callers can work with plain values.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>
/// The OpenGL calls the 3D pass needs beyond what rlgl wraps (multisampled float targets, cube maps,
/// 32-bit index draws). They are the entry points raylib's own loader already resolved for
/// the window's context, read from its exported pointers, so no second GL loader is involved.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The constants carry the standard OpenGL values under their usual names without the GL_
    /// prefix, and go to the driver as they are.
    /// </summary>
    public const int FRAMEBUFFER = 0x8D40, RENDERBUFFER = 0x8D41, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9;
    public const int COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00, FRAMEBUFFER_COMPLETE = 0x8CD5;
    /// <summary>
    /// Sized names such as RGBA16F say how the GPU stores a texture; RGBA, HALF_FLOAT and FLOAT
    /// describe the layout and type of pixels handed over by the caller.
    /// </summary>
    public const int RGBA16F = 0x881A, R11F_G11F_B10F = 0x8C3A, RGBA = 0x1908, HALF_FLOAT = 0x140B, FLOAT = 0x1406, DEPTH_COMPONENT24 = 0x81A6;
    public const int COLOR_BUFFER_BIT = 0x4000, DEPTH_BUFFER_BIT = 0x100, LINEAR = 0x2601;
    public const int TRIANGLES = 0x0004, UNSIGNED_INT = 0x1405;
    public const int DEPTH_TEST = 0x0B71, CULL_FACE = 0x0B44, SCISSOR_TEST = 0x0C11, BLEND = 0x0BE2;
    public const int ONE = 1, SRC_ALPHA = 0x0302, ONE_MINUS_SRC_ALPHA = 0x0303;
    public const int CW = 0x0900, CCW = 0x0901, LEQUAL = 0x0203, LESS = 0x0201;
    public const int TEXTURE_2D_MULTISAMPLE = 0x9100;
    /// <summary>
    /// The six cube faces have consecutive values from TEXTURE_CUBE_MAP_POSITIVE_X, in the order
    /// +X, -X, +Y, -Y, +Z, -Z, so face i is that value plus i; face 5 is 0x851A.
    /// </summary>
    public const int TEXTURE_2D = 0x0DE1, TEXTURE_CUBE_MAP = 0x8513, TEXTURE_CUBE_MAP_POSITIVE_X = 0x8515;
    public const int TEXTURE_MIN_FILTER = 0x2801, TEXTURE_MAG_FILTER = 0x2800, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803, TEXTURE_WRAP_R = 0x8072;
    public const int LINEAR_MIPMAP_LINEAR = 0x2703, CLAMP_TO_EDGE = 0x812F, REPEAT = 0x2901, TEXTURE_MAX_ANISOTROPY = 0x84FE;
    public const int TEXTURE_CUBE_MAP_SEAMLESS = 0x884F, MAX_SAMPLES = 0x8D57;
    public const int SRGB8_ALPHA8 = 0x8C43;
    public const int RGBA8 = 0x8058, UNSIGNED_BYTE = 0x1401, TEXTURE_BASE_LEVEL = 0x813C, TEXTURE_MAX_LEVEL = 0x813D;

    /// <summary>
    /// In these signatures enums, signed integers and sizes are int, object names are uint, and GL
    /// booleans are byte. Nothing checks them against the driver at run time, so a wrong parameter
    /// list corrupts the call instead of raising an exception.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<int, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    /// <summary>
    /// The arguments are framebuffer target, attachment, texture target (a single face for a cube
    /// map), texture name and mip level.
    /// </summary>
    public static delegate* unmanaged<int, int, int, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<int, int> CheckFramebufferStatus;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    /// <summary>
    /// With an index buffer bound, the last argument is a byte offset into it rather than an
    /// address: starting at the sixth 32-bit index after the first means 24.
    /// </summary>
    public static delegate* unmanaged<int, int, int, void*, void> DrawElements;
    public static delegate* unmanaged<int, int, int, void> DrawArrays;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<int, void> Enable;
    public static delegate* unmanaged<int, void> Disable;
    public static delegate* unmanaged<int, void> Clear;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    /// <summary>
    /// Zero turns depth writes off, which also keeps Clear from touching the depth buffer, so
    /// writes must be on before depth is cleared.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<int, void> DepthFunc;
    public static delegate* unmanaged<int, void> FrontFace;
    public static delegate* unmanaged<int, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<int, uint, void> BindTexture;
    /// <summary>
    /// Takes the enum GL_TEXTURE0 plus the unit number, not the bare unit number.
    /// </summary>
    public static delegate* unmanaged<int, void> ActiveTexture;
    /// <summary>
    /// The order is target, level, internal format, width, height, border, format, type, pixels.
    /// Border must be 0, and null pixels reserve storage without filling it when no unpack buffer
    /// is bound.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
    public static delegate* unmanaged<int, int, int, void> TexParameteri;
    public static delegate* unmanaged<int, int, float, void> TexParameterf;
    public static delegate* unmanaged<int, void> GenerateMipmap;
    public static delegate* unmanaged<void> Finish;
    public static delegate* unmanaged<int, int, void> BlendFunc;
    /// <summary>
    /// The last byte asks for fixed sample locations, which must agree among the attachments of one
    /// framebuffer for it to be complete.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, byte, void> TexImage2DMultisample;
    /// <summary>
    /// Both rectangles are given as two corners, not as corner and size, followed by the buffer
    /// mask and the filter. A blit that resolves multisampled content needs source and destination
    /// of equal size.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;

    /// <summary>
    /// Reads the entry points for the window's context, each time a window opens: raylib's loader
    /// resolves them again for every context, and the driver behind the old ones may be gone.
    /// </summary>
    public static void Load()
    {
        // Asks for the library by the name and assembly the bindings use, so the handle should be
        // that of the raylib already running the window, whose loader has filled the pointers.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        IntPtr F(string name)
        {
            // The export is a variable holding the function's address, not the function itself,
            // hence the extra read: "Clear" looks up glad_glClear and returns what is stored
            // there. A missing export throws from GetExport, while a zero value means the driver
            // did not supply the function.
            var slot = NativeLibrary.GetExport(lib, "glad_gl" + name);
            var fn = *(IntPtr*)slot;
            if (fn == IntPtr.Zero)
                throw new InvalidOperationException($"The graphics driver has no gl{name}; the 3D view needs OpenGL 3.3 (under Xvfb, Mesa's llvmpipe provides it).");
            return fn;
        }
        // The compiler checks each cast against its field but not the name in the string, so a new
        // entry needs the field, the cast and the string to agree. If one lookup throws, the
        // fields after it keep their earlier values.
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)F("GenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)F("DeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<int, uint, void>)F("BindFramebuffer");
        FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)F("FramebufferRenderbuffer");
        FramebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)F("FramebufferTexture2D");
        CheckFramebufferStatus = (delegate* unmanaged<int, int>)F("CheckFramebufferStatus");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("GenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("DeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)F("BindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)F("RenderbufferStorageMultisample");
        DrawElements = (delegate* unmanaged<int, int, int, void*, void>)F("DrawElements");
        DrawArrays = (delegate* unmanaged<int, int, int, void>)F("DrawArrays");
        Viewport = (delegate* unmanaged<int, int, int, int, void>)F("Viewport");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)F("Scissor");
        Enable = (delegate* unmanaged<int, void>)F("Enable");
        Disable = (delegate* unmanaged<int, void>)F("Disable");
        Clear = (delegate* unmanaged<int, void>)F("Clear");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)F("ClearColor");
        DepthMask = (delegate* unmanaged<byte, void>)F("DepthMask");
        DepthFunc = (delegate* unmanaged<int, void>)F("DepthFunc");
        FrontFace = (delegate* unmanaged<int, void>)F("FrontFace");
        GetIntegerv = (delegate* unmanaged<int, int*, void>)F("GetIntegerv");
        GenTextures = (delegate* unmanaged<int, uint*, void>)F("GenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)F("DeleteTextures");
        BindTexture = (delegate* unmanaged<int, uint, void>)F("BindTexture");
        ActiveTexture = (delegate* unmanaged<int, void>)F("ActiveTexture");
        TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)F("TexImage2D");
        TexParameteri = (delegate* unmanaged<int, int, int, void>)F("TexParameteri");
        TexParameterf = (delegate* unmanaged<int, int, float, void>)F("TexParameterf");
        GenerateMipmap = (delegate* unmanaged<int, void>)F("GenerateMipmap");
        Finish = (delegate* unmanaged<void>)F("Finish");
        BlendFunc = (delegate* unmanaged<int, int, void>)F("BlendFunc");
        TexImage2DMultisample = (delegate* unmanaged<int, int, int, int, int, byte, void>)F("TexImage2DMultisample");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)F("BlitFramebuffer");
    }

    /// <summary>
    /// The driver writes one name into a local on the stack, so no pinning is needed. For
    /// framebuffers, renderbuffers and textures alike, the name gets its object only when it is
    /// first bound.
    /// </summary>
    public static uint GenFramebuffer() { uint id; GenFramebuffers(1, &id); return id; }
    public static uint GenRenderbuffer() { uint id; GenRenderbuffers(1, &id); return id; }
    public static uint GenTexture() { uint id; GenTextures(1, &id); return id; }
    /// <summary>
    /// Zero means no object was made. Skipping it lets an owner clean up even before Load, when the
    /// pointer is still null.
    /// </summary>
    public static void DeleteFramebuffer(uint id) { if (id != 0) DeleteFramebuffers(1, &id); }
    public static void DeleteRenderbuffer(uint id) { if (id != 0) DeleteRenderbuffers(1, &id); }
    public static void DeleteTexture(uint id) { if (id != 0) DeleteTextures(1, &id); }

    /// <summary>
    /// Only for queries that yield one integer, such as MAX_SAMPLES; one that yields four, like the
    /// viewport rectangle, would write past v.
    /// </summary>
    public static int GetInteger(int what) { int v; GetIntegerv(what, &v); return v; }
}
