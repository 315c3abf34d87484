using System.Diagnostics;
using Raylib_cs;

namespace KagemiBench;

/// <summary>The reference load: raylib reads a glTF file from disk, uploads it and draws it once, timed from the read to the frame shown.</summary>
internal static class BareModel
{
    public static List<double> Run(string glb, int width, int height, int times)
    {
        // raylib picks the loader by the file's extension.
        var file = Path.Combine(Path.GetTempPath(), $"kagemi-bench-{Environment.ProcessId}.glb");
        File.Copy(glb, file, overwrite: true);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "bare raylib model");
        var camera = new Camera3D(new System.Numerics.Vector3(0, 1.6f, 0.3f), new System.Numerics.Vector3(0, 0, 0.3f), new System.Numerics.Vector3(0, 0, 1), 40, CameraProjection.Perspective);
        var result = new List<double>();
        try
        {
            for (var i = 0; i < times; i++)
            {
                var watch = Stopwatch.StartNew();
                var model = Raylib.LoadModel(file);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0x0B, 0x0A, 0x09, 0xFF));
                Raylib.BeginMode3D(camera);
                Raylib.DrawModel(model, System.Numerics.Vector3.Zero, 1, Color.White);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                watch.Stop();
                result.Add(watch.Elapsed.TotalMilliseconds);
                Raylib.UnloadModel(model);
            }
        }
        finally
        {
            Raylib.CloseWindow();
            File.Delete(file);
        }
        return result;
    }
}
