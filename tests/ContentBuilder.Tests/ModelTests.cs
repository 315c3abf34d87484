using System.Numerics;
using System.Text.Json;
using KagemiContent.Imaging;

namespace KagemiContent.Tests;

[Collection(BuiltContent.Collection)]
public class ModelTests(BuiltContent content)
{
    private static readonly Dictionary<string, (int Size, int Components)> types = new()
    {
        ["SCALAR"] = (1, 1), ["VEC2"] = (2, 2), ["VEC3"] = (3, 3), ["VEC4"] = (4, 4),
    };

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_model_parses_back_with_consistent_accessors_and_decodable_textures(int id)
    {
        var glb = Glb.Parse(content.Asset($"{id}/Model/model"));
        Assert.Equal("2.0", glb.Json.GetProperty("asset").GetProperty("version").GetString());
        var primitive = glb.Json.GetProperty("meshes")[0].GetProperty("primitives")[0];
        var attributes = primitive.GetProperty("attributes");
        var vertexCount = glb.Accessor(attributes.GetProperty("POSITION").GetInt32()).GetProperty("count").GetInt32();
        foreach (var (name, type) in new[] { ("POSITION", "VEC3"), ("NORMAL", "VEC3"), ("TEXCOORD_0", "VEC2"), ("TANGENT", "VEC4") })
        {
            var a = glb.Accessor(attributes.GetProperty(name).GetInt32());
            Assert.Equal(type, a.GetProperty("type").GetString());
            Assert.Equal(vertexCount, a.GetProperty("count").GetInt32());
            Assert.Equal(vertexCount * types[type].Components * 4, glb.View(a.GetProperty("bufferView").GetInt32()).Length);
        }
        var indices = glb.Indices(primitive);
        Assert.Equal(0, indices.Length % 3);
        Assert.True(indices.Length > 3000);
        Assert.All(indices, i => Assert.True(i < vertexCount));

        var positions = glb.Positions(primitive);
        var posAccessor = glb.Accessor(attributes.GetProperty("POSITION").GetInt32());
        Assert.Equal(positions.Min(p => p.Z), posAccessor.GetProperty("min")[2].GetSingle(), 3);
        Assert.Equal(positions.Max(p => p.Z), posAccessor.GetProperty("max")[2].GetSingle(), 3);

        var pbr = glb.Json.GetProperty("materials")[0];
        var textures = new[]
        {
            pbr.GetProperty("pbrMetallicRoughness").GetProperty("baseColorTexture").GetProperty("index").GetInt32(),
            pbr.GetProperty("normalTexture").GetProperty("index").GetInt32(),
            pbr.GetProperty("pbrMetallicRoughness").GetProperty("metallicRoughnessTexture").GetProperty("index").GetInt32(),
        };
        Assert.Equal(3, textures.Distinct().Count());
        foreach (var t in textures)
        {
            var image = glb.Json.GetProperty("images")[glb.Json.GetProperty("textures")[t].GetProperty("source").GetInt32()];
            Assert.Equal("image/png", image.GetProperty("mimeType").GetString());
            var (w, h, _, _) = PngReader.Decode(glb.View(image.GetProperty("bufferView").GetInt32()).ToArray());
            Assert.True(w >= 512 && h >= 64, $"texture {t} is {w}×{h}");
        }
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_free_mode_blade_line_runs_down_the_middle_of_the_model_from_tip_to_tang_end(int id)
    {
        var glb = Glb.Parse(content.Asset($"{id}/Model/model"));
        var positions = glb.Positions(glb.Json.GetProperty("meshes")[0].GetProperty("primitives")[0]);
        using var doc = JsonDocument.Parse(content.Asset($"{id}/Free/freemodedataset"));
        var line = doc.RootElement.GetProperty("sword_line");
        Vector3 P(string n) => new(line.GetProperty(n).GetProperty("x").GetSingle(), line.GetProperty(n).GetProperty("y").GetSingle(), line.GetProperty(n).GetProperty("z").GetSingle());
        var (top, middle, bottom) = (P("top"), P("middle"), P("bottom"));

        var zMin = positions.Min(p => p.Z); var zMax = positions.Max(p => p.Z);
        var sori = KagemiContent.Exhibition.Catalogue.Swords.Single(s => s.AssetId == id).Sori;
        Assert.Equal(zMax, top.Z, 0.5);
        Assert.Equal(zMin, bottom.Z, 0.5);
        for (var k = 1; k < 20; k++)
        {
            var t = k / 20f;
            var point = (1 - t) * (1 - t) * top + 2 * (1 - t) * t * middle + t * t * bottom;
            // The model's cross-section at that height: its middle must lie within a few millimetres of the line,
            // or within the share of the curvature that no quadratic curve can follow on a blade bent near its base.
            var slice = positions.Where(p => MathF.Abs(p.Z - point.Z) < 0.3f).ToList();
            Assert.NotEmpty(slice);
            var centre = (slice.Min(p => p.X) + slice.Max(p => p.X)) / 2;
            var width = slice.Max(p => p.X) - slice.Min(p => p.X);
            Assert.True(MathF.Abs(centre - point.X) < Math.Max(0.35f, 0.3f * sori), $"at z {point.Z:0.0} the line is at x {point.X:0.00}, the blade's middle at {centre:0.00}");
            Assert.InRange(point.Y, -0.01, 0.01);
        }
        using var camera = JsonDocument.Parse(content.Asset($"{id}/Components/dataset"));
        var cp = camera.RootElement.GetProperty("camera_point");
        Assert.Equal(top.Z, cp.GetProperty("top")[2].GetSingle(), 3);
        Assert.Equal(bottom.Z, cp.GetProperty("bottom")[2].GetSingle(), 3);
        Assert.True(cp.GetProperty("init").GetSingle() > cp.GetProperty("near_limit").GetSingle());
        Assert.InRange(cp.GetProperty("t_init").GetSingle(), 0, 1);
    }
}
