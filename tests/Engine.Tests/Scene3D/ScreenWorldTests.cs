/*
 * Checks that the camera's projection and its inverse agree, and that a screen ray meets a tilted
 * canvas where it was aimed. Each test opens a TestScene, places a camera and projects known world
 * points with WorldToScreenPoint. The resulting pixels are fed back through ScreenToWorldPoint,
 * ScreenPointToRay or CanvasPlane.Raycast, so expected values come from the chosen geometry. Pixel
 * literals rest on a 1080 × 1920 screen with y growing upward.
 */
using System.Numerics;
using Engine.Tests.Core;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

public class ScreenWorldTests
{
    public static TheoryData<float, float, float, float, float, float, float> Cameras => new()
    {
        // camera position, yaw and pitch in degrees, viewport x and width (fractions)
        { 0, 0, -2, 0, 0, 0, 1 },
        { 1, 0.5f, -1, 30, -20, 0.5f, 0.5f },
        { -0.3f, 1.2f, 0.4f, 170, 45, 0, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_world_point_goes_to_the_screen_and_back_and_its_ray_passes_through_it(float x, float y, float z, float yaw, float pitch, float rx, float rw)
    {
        using var t = new TestScene();
        var o = new GameObject("Camera");
        o.Transform.Position = new Vector3(x, y, z);
        // The row lists yaw before pitch, but pitch turns about X and goes first: the second row
        // gives (-20, 30, 0).
        o.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        var camera = o.AddComponent<Camera>();
        (camera.Rect, camera.FieldOfView) = (new RectF(rx, 0, rw, 1), 40);

        foreach (var local in new[] { new Vector3(0, 0, 1), new Vector3(0.2f, -0.3f, 2), new Vector3(-1, 0.5f, 4) })
        {
            var world = camera.Transform.Position + Vector3.Transform(local, camera.Transform.Rotation);
            var screen = camera.WorldToScreenPoint(world);
            // Screen Z is depth along the camera's forward axis, not distance: (-1, 0.5, 4) lies
            // about 4.15 away but must give 4. The way back needs this depth.
            Assert.Equal(local.Z, screen.Z, 4);
            AssertNear(world, camera.ScreenToWorldPoint(screen));
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // With a unit Direction this is the distance to the ray's closest point to world, so
            // the next check measures how far the ray misses it.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            AssertNear(world, ray.GetPoint(along));
        }
    }

    [Fact]
    public void The_forward_axis_lands_on_the_rectangle_centre_and_the_field_of_view_on_its_top_edge()
    {
        using var t = new TestScene();
        var camera = SceneKit.Camera("Camera", new Vector3(0, 1, -2), new Vector3(0, 1, 0));
        (camera.Rect, camera.FieldOfView) = (new RectF(0.5f, 0, 0.5f, 1), 60);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 1, 3));
        // The rectangle spans x 540 to 1080, so its centre is 810; depth is 3 - (-2) = 5.
        AssertNear(new Vector3(810, 960, 5), centre);
        // Half the field of view above the axis at distance 2 is 2 tan 30° up: the rectangle's top.
        var top = camera.WorldToScreenPoint(new Vector3(0, 1 + 2 * MathF.Tan(MathF.PI / 6), 0));
        Assert.Equal(1920, top.Y, 2);
        // Screen-right is the camera's right: looking along +Z, that is +X.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0.2f, 1, 0)).X > 810);
    }

    [Fact]
    public void A_tap_finds_the_point_it_touched_on_a_turned_canvas_in_the_scene_and_misses_beside_it()
    {
        using var t = new TestScene();
        var camera = SceneKit.Camera("Camera", new Vector3(0, 0, -3), Vector3.Zero);
        var canvas = new GameObject("WorldCanvas", ui: true);
        var rect = canvas.RectTransform!;
        rect.SizeDelta = new Vector2(200, 100);
        rect.LocalScale = new Vector3(0.01f);   // 200 × 100 canvas units are 2 m × 1 m
        rect.LocalPosition = new Vector3(0, 0, 1);
        rect.LocalEulerAngles = new Vector3(0, 30, 0);

        var onIt = new Vector3(0.5f, 0.25f, 0);   // 50, 25 units right of and above the pivot, in the canvas plane
        // Times 100 gives (50, 25, 0) canvas units, which the 0.01 scale in LocalToWorld turns
        // back into metres.
        var world = Vector3.Transform(onIt * 100, rect.LocalToWorld);
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(CanvasPlane.Raycast(rect, camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        // Local is in canvas units, so 1e-2 here is 0.1 mm in the world.
        AssertNear(new Vector3(50, 25, 0), new Vector3(hit.Local, 0), 1e-2f);
        AssertNear(world, hit.Point);
        Assert.Equal(Vector3.Distance(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)).Origin, world), hit.Distance, 3);

        // The half width is 100, so x = 150 lies 50 units past the right edge.
        var beside = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(150, 0, 0), rect.LocalToWorld));
        Assert.False(CanvasPlane.Raycast(rect, camera.ScreenPointToRay(new Vector2(beside.X, beside.Y)), out _));
        Assert.True(CanvasPlane.Raycast(rect.Transform, camera.ScreenPointToRay(new Vector2(beside.X, beside.Y)), out var onPlane));
        Assert.Equal(150, onPlane.Local.X, 1);   // the unbounded plane still meets it

        // The plane crosses this line at z = 1, which would be distance -4.
        Assert.False(CanvasPlane.Raycast(rect.Transform, new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), out _));   // plane behind the ray
        rect.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(CanvasPlane.Raycast(rect.Transform, new Ray(new Vector3(0.5f, 0, -3), Vector3.UnitZ), out _));   // edge-on: parallel
    }

    /// <summary>
    /// The comparison is false for NaN, so a broken projection fails too.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
