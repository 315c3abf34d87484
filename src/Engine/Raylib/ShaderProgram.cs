using System.Numerics;
using System.Reflection;
using Raylib_cs;

namespace Kagemi.Engine;

/// <summary>A GLSL program built from the engine's embedded shader files, with its uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new();
    private readonly Shader shader;

    /// <param name="defines">Lines put after the fragment shader's #version line, to compile one variant of it.</param>
    public ShaderProgram(string vertexFile, string fragmentFile, string defines = "")
    {
        // The compiler's messages come at warning level, which the window otherwise keeps quiet.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try { shader = Raylib.LoadShaderFromMemory(Source(vertexFile), WithDefines(Source(fragmentFile), defines)); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Error); }
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The 3D shader {vertexFile} + {fragmentFile} did not compile on this graphics driver (see the log above); the 3D view needs OpenGL 3.3.");
    }

    public uint Id => shader.Id;

    private static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0) return source;
        var end = source.IndexOf('\n') + 1;
        return source[..end] + defines + source[end..];
    }

    private static string Source(string file)
    {
        var name = "Kagemi.Engine.Shaders." + file;
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The shader {name} is not built into the engine; check the EmbeddedResource entry of Engine.csproj.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public void Use() => Rlgl.EnableShader(shader.Id);

    private int Loc(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
            locations[name] = loc = Raylib.GetShaderLocation(shader, name);
        return loc;
    }

    public void Set(string name, float v) => Rlgl.SetUniform(Loc(name), &v, (int)ShaderUniformDataType.Float, 1);
    public void Set(string name, int v) => Rlgl.SetUniform(Loc(name), &v, (int)ShaderUniformDataType.Int, 1);
    public void Set(string name, bool v) => Set(name, v ? 1 : 0);
    public void Set(string name, (int X, int Y) v)
    {
        var xy = stackalloc int[] { v.X, v.Y };
        Rlgl.SetUniform(Loc(name), xy, (int)ShaderUniformDataType.IVec2, 1);
    }

    public void Set(string name, Vector2 v) => Rlgl.SetUniform(Loc(name), &v, (int)ShaderUniformDataType.Vec2, 1);
    public void Set(string name, Vector3 v) => Rlgl.SetUniform(Loc(name), &v, (int)ShaderUniformDataType.Vec3, 1);
    public void Set(string name, Vector4 v) => Rlgl.SetUniform(Loc(name), &v, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>A matrix that acts in GLSL as <c>M * v</c> the way System.Numerics' <c>v × m</c> does.</summary>
    public void Set(string name, Matrix4x4 m) => Rlgl.SetUniformMatrix(Loc(name), Matrix4x4.Transpose(m));

    public void Set(string name, ReadOnlySpan<int> v) { fixed (int* p = v) Rlgl.SetUniform(Loc(name), p, (int)ShaderUniformDataType.Int, v.Length); }
    public void Set(string name, ReadOnlySpan<Vector2> v) { fixed (Vector2* p = v) Rlgl.SetUniform(Loc(name), p, (int)ShaderUniformDataType.Vec2, v.Length); }
    public void Set(string name, ReadOnlySpan<Vector3> v) { fixed (Vector3* p = v) Rlgl.SetUniform(Loc(name), p, (int)ShaderUniformDataType.Vec3, v.Length); }

    /// <summary>Binds a 2D texture to a unit and points the sampler at it.</summary>
    public void Texture(string name, int unit, uint texture, int target = Gl.TEXTURE_2D)
    {
        Gl.ActiveTexture(0x84C0 + unit);
        Gl.BindTexture(target, texture);
        Set(name, unit);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
