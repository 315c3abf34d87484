using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Tests.Window;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

[Collection(WindowCollection.Name)]
public class GpuReleaseWindowTests
{
    /// <summary>
    /// A closed viewing leaves a still page behind, whose frames are not drawn: the release that
    /// follows must free the GPU copies then, not at a draw-time sweep that may never come.
    /// </summary>
    [WindowFact]
    public void Meshes_and_pictures_nothing_holds_leave_the_gpu_at_the_release_on_a_still_page()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-3d-").FullName;
        var runtime = Runtime.Start(new RaylibHost("3D", dir, 270, 480));
        var host = (RaylibHost)runtime.Host;
        try
        {
            SceneManager.Register("Release", _ => { });
            SceneManager.Load("Release");
            runtime.Frame();
            var (meshesBefore, picturesBefore) = host.GpuObjects;

            var shown = ShowThenDestroy(runtime);
            Assert.Equal((meshesBefore + 1, picturesBefore + 1), shown);
            // The frame without the object is drawn once; from then on the page is still.
            for (var i = 0; i < 5; i++) runtime.Frame();
            Assert.False(runtime.LastFrameDrawn);
            Assert.Equal((meshesBefore + 1, picturesBefore + 1), host.GpuObjects);

            Platform.UnloadUnusedAssets();
            Assert.Equal((meshesBefore, picturesBefore), host.GpuObjects);
        }
        finally
        {
            runtime.Dispose();
        }
    }

    // Made apart so that no local of the test keeps the mesh or the picture reachable; gives the GPU objects while shown.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (int Meshes, int Pictures) ShowThenDestroy(Runtime runtime)
    {
        var material = new Material { Name = "steel", BaseColorTexture = Texture.Solid(4, 4, Color.White) };
        var o = GameObject.Instantiate(SceneKit.Model("blade", SceneKit.Box(new Vector3(0.1f, 0.5f, 0.02f)), material));
        var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -1.5f), Vector3.Zero);
        (camera.ClearFlags, camera.BackgroundColor) = (CameraClearFlags.SolidColor, Color.Black);
        runtime.Frame();
        runtime.Frame();
        var shown = ((RaylibHost)runtime.Host).GpuObjects;
        GameObject.Destroy(o);
        return shown;
    }
}
