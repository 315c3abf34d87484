using System.Numerics;
using Engine.Tests.Window;
using Kagemi.Engine;

namespace Engine.Tests.Scene3D;

[Collection(WindowCollection.Name)]
public class DetailMapTests
{
    private const int Width = 540, Height = 960;

    public static TheoryData<bool, bool, bool> Maps => new()
    {
        // detail, normal map → the detail variant
        { true, true, true },
        { true, false, false },
        { false, true, false },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_detail_is_compiled_in_only_over_a_normal_map(bool detail, bool normal, bool variant)
    {
        var m = new Material
        {
            NormalTexture = normal ? Texture.Solid(2, 2, Color.FromBytes(128, 128, 255)) : null,
            DetailNormalTexture = detail ? Texture.Solid(2, 2, Color.FromBytes(128, 128, 255)) : null,
        };

        var features = Scene3DRenderer.FeaturesOf(m, hasTangents: true, hasProbe: false);

        Assert.Equal(variant, features.HasFlag(PbrPrograms.Features.Detail));
        Assert.Contains($"#define HAS_DETAIL {(variant ? "true" : "false")}\n", PbrPrograms.Defines([1], features));
    }

    /// <summary>
    /// A polished plate facing the camera under a light beside it, with a flat normal map, a tile of
    /// stripes tilting the normal to and fro as its detail, and the detail shown on the left half only
    /// (the metallic-roughness picture's red).
    /// </summary>
    private static Material Plate()
    {
        var tile = new byte[16 * 16 * 4];
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var i = (y * 16 + x) * 4;
                // Four texels leaning left, four right: a ridge every eight.
                (tile[i], tile[i + 1], tile[i + 2], tile[i + 3]) = ((byte)(x % 8 < 4 ? 60 : 196), 128, 240, 128);
            }
        var mask = new byte[32 * 4 * 4];
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 32; x++)
            {
                var i = (y * 32 + x) * 4;
                (mask[i], mask[i + 1], mask[i + 2], mask[i + 3]) = ((byte)(x < 16 ? 255 : 0), 255, 255, 255);
            }
        return new Material
        {
            Name = "plate", BaseColorFactor = new Color(0.8f, 0.8f, 0.82f), MetallicFactor = 1, RoughnessFactor = 0.3f,
            NormalTexture = Texture.Solid(4, 4, Color.FromBytes(128, 128, 255)),
            MetallicRoughnessTexture = new Texture(32, 4, mask),
            DetailNormalTexture = new Texture(16, 16, tile), DetailScale = new Vector2(24, 24), DetailStrength = 1,
        };
    }

    [WindowFact]
    public void The_detail_shows_where_its_mask_lets_it_and_its_mip_levels_smooth_it_away_when_finer_than_a_pixel()
    {
        var dir = Directory.CreateTempSubdirectory("kagemi-3d-").FullName;
        var runtime = Runtime.Start(new RaylibHost("3D", dir, Width, Height));
        var host = (RaylibHost)runtime.Host;
        try
        {
            Material? plate = null;
            SceneManager.Register("Plate", _ =>
            {
                plate = Plate();
                GameObject.Instantiate(SceneKit.Model("plate", SceneKit.Box(new Vector3(0.3f, 0.3f, 0.002f), "plate"), plate));
                var camera = SceneKit.Camera("RenderCamera1", new Vector3(0, 0, -0.45f), Vector3.Zero);
                (camera.FieldOfView, camera.BackgroundColor, camera.ClearFlags) = (40, Color.Black, CameraClearFlags.SolidColor);
                var light = SceneKit.Light("Key", LightType.Point, new Vector3(0.05f, 0.05f, -0.4f), Vector3.UnitZ, Color.White, 1.5f);
                light.Range = 3;
                RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
            });
            SceneManager.Load("Plate");
            runtime.Frame();
            runtime.Frame();
            var near = Shot(host, "detail-near.png");

            // 24 tiles of 16 texels over the plate's 0.3 m, which overfills the window's width: the stripes some nine pixels wide.
            var (shown, masked) = (Ripple(near, 300, 420), Ripple(near, 120, 240));
            Assert.True(shown > 6 * Math.Max(masked, 0.5f), $"where the mask shows the detail the rows vary by {shown:F1}, where it hides it by {masked:F1}");

            // 600 tiles: some eleven texels a pixel; the tile's level of that size is flat.
            plate!.DetailScale = new Vector2(600, 600);
            runtime.RequestRedraw();
            runtime.Frame();
            var far = Shot(host, "detail-far.png");
            var smoothed = Ripple(far, 300, 420);
            Assert.True(smoothed < shown / 4, $"finer than a pixel the detail still varies by {smoothed:F1} (near {shown:F1}): it would sparkle as the camera moves");
        }
        finally
        {
            runtime.Dispose();
        }
    }

    private static Texture Shot(RaylibHost host, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "scene3d", name);
        host.SaveScreenshot(path);
        return Texture.Decode(File.ReadAllBytes(path))!;
    }

    /// <summary>How much neighbouring pixels differ along the plate's middle rows between two columns: its stripes, not its highlight's slow fall-off.</summary>
    private static float Ripple(Texture shot, int x0, int x1)
    {
        var sum = 0f;
        var n = 0;
        for (var y = Height / 2 - 40; y < Height / 2 + 40; y += 8)
            for (var x = x0; x < x1 - 1; x++)
            {
                sum += MathF.Abs(Luma(shot.GetPixel(x + 1, y)) - Luma(shot.GetPixel(x, y)));
                n++;
            }
        return sum / n;
    }

    private static float Luma(Color c) => 0.2126f * c.R8 + 0.7152f * c.G8 + 0.0722f * c.B8;
}
