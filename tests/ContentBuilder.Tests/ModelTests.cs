using System.Numerics;
using System.Text.Json;
using KagemiContent.Exhibition;
using KagemiContent.Imaging;
using SharpGLTF.Schema2;

namespace KagemiContent.Tests;

[Collection(BuiltContent.Collection)]
public class ModelTests(BuiltContent content)
{
    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_model_parses_back_with_consistent_accessors_and_decodable_textures(int id)
    {
        var glb = Glb.Parse(content.Asset($"{id}/Model/model"));
        Assert.Equal("2.0", glb.Model.Asset.Version.ToString(2));
        Assert.Equal($"sword_{id}", Assert.Single(glb.Model.DefaultScene.VisualChildren).Name);
        var primitive = glb.Blade;
        Assert.Equal(PrimitiveType.TRIANGLES, primitive.DrawPrimitiveType);
        var vertexCount = primitive.GetVertexAccessor("POSITION").Count;
        foreach (var (name, dimensions) in new[] { ("POSITION", DimensionType.VEC3), ("NORMAL", DimensionType.VEC3), ("TEXCOORD_0", DimensionType.VEC2), ("TANGENT", DimensionType.VEC4) })
        {
            var a = primitive.GetVertexAccessor(name);
            Assert.Equal(dimensions, a.Dimensions);
            Assert.Equal(EncodingType.FLOAT, a.Encoding);
            Assert.Equal(vertexCount, a.Count);
        }
        var indices = primitive.GetIndices();
        Assert.Equal(0, indices.Count % 3);
        Assert.True(indices.Count > 3000);
        Assert.All(indices, i => Assert.True(i < vertexCount));

        var material = primitive.Material;
        Assert.Equal(AlphaMode.MASK, material.Alpha);
        var images = new[] { "BaseColor", "Normal", "MetallicRoughness" }.Select(c => material.FindChannel(c)!.Value.Texture.PrimaryImage).ToArray();
        Assert.Equal(["basecolor", "normal", "metallicroughness"], images.Select(i => i.Name));
        foreach (var image in images)
        {
            Assert.True(image.Content.IsPng, $"{image.Name} is not a PNG");
            var (w, h) = PngCodec.Size(image.Content.Content.ToArray());
            Assert.True(w >= 512 && h >= 64, $"{image.Name} is {w}×{h}");
        }
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_white_hardened_steel_is_polished_metal_a_little_rougher_than_the_ji(int id)
    {
        var material = Glb.Parse(content.Asset($"{id}/Model/model")).Blade.Material;
        Raster Picture(string channel) => PngCodec.Decode(material.FindChannel(channel)!.Value.Texture.PrimaryImage.Content.Content.ToArray());
        var (colour, mr) = (Picture("BaseColor"), Picture("MetallicRoughness"));
        Assert.Equal((colour.Width, colour.Height), (mr.Width, mr.Height));
        // A non-metal takes every light diffusely: under the viewer's lights the hamon would glow white all over.
        var white = new List<float>();
        var ji = new List<float>();
        for (var y = 0; y < colour.Height; y += 2)
            for (var x = 0; x < colour.Width; x += 2)
            {
                var c = colour[x, y];
                if (c.A < 0.5f) continue;
                var luma = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
                if (luma > 0.7f)
                {
                    Assert.True(mr[x, y].B > 0.99f, $"white texel ({x}, {y}) is {mr[x, y].B} metallic");
                    white.Add(mr[x, y].G);
                }
                else if (luma is > 0.4f and < 0.6f) ji.Add(mr[x, y].G);
            }
        Assert.True(white.Count > 1000 && ji.Count > 1000, $"{white.Count} white and {ji.Count} ji texels");
        Assert.True(white.Average() > ji.Average() * 1.2f, $"hamon roughness {white.Average()}, ji {ji.Average()} (as stored)");
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_model_is_in_metres_lying_flat_along_z_with_its_front_up(int id)
    {
        var sword = Catalogue.Swords.Single(s => s.AssetId == id);
        var positions = Glb.Parse(content.Asset($"{id}/Model/model")).Positions();
        var min = positions.Aggregate(Vector3.Min); var max = positions.Aggregate(Vector3.Max);
        // From the tang's end to the tip, as long as the sword's measurements say, in metres.
        Assert.Equal(-sword.NakagoLength / 100, min.Z, 0.002);
        Assert.Equal(sword.Nagasa / 100, max.Z, 0.002);
        // Across: the blade's width and its curve, which the tang carries on; up: no more than its thickness.
        Assert.InRange(max.X - min.X, sword.Motohaba / 100, 0.15);
        Assert.InRange(max.Y - min.Y, sword.Kasane / 100 * 0.5, sword.Kasane / 100 * 1.2);
        Assert.InRange(max.Y + min.Y, -0.001, 0.001);
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_free_mode_blade_line_runs_down_the_middle_of_the_model_from_tip_to_tang_end(int id)
    {
        // The data set is in the viewer's left-handed scene, which reads the right-handed model mirrored in x.
        var positions = Glb.Parse(content.Asset($"{id}/Model/model")).Positions().Select(p => p with { X = -p.X }).ToArray();
        using var doc = JsonDocument.Parse(content.Asset($"{id}/Free/freemodedataset"));
        var line = doc.RootElement.GetProperty("sword_line");
        Vector3 P(string n) => new(line.GetProperty(n).GetProperty("x").GetSingle(), line.GetProperty(n).GetProperty("y").GetSingle(), line.GetProperty(n).GetProperty("z").GetSingle());
        var (top, middle, bottom) = (P("top"), P("middle"), P("bottom"));

        var zMin = positions.Min(p => p.Z); var zMax = positions.Max(p => p.Z);
        var sori = Catalogue.Swords.Single(s => s.AssetId == id).Sori / 100;
        Assert.Equal(zMax, top.Z, 0.005);
        Assert.Equal(zMin, bottom.Z, 0.005);
        for (var k = 1; k < 20; k++)
        {
            var t = k / 20f;
            var point = (1 - t) * (1 - t) * top + 2 * (1 - t) * t * middle + t * t * bottom;
            // The model's cross-section at that height: its middle must lie within a few millimetres of the line,
            // or within the share of the curvature that no quadratic curve can follow on a blade bent near its base.
            var slice = positions.Where(p => MathF.Abs(p.Z - point.Z) < 0.003f).ToList();
            Assert.NotEmpty(slice);
            var centre = (slice.Min(p => p.X) + slice.Max(p => p.X)) / 2;
            Assert.True(MathF.Abs(centre - point.X) < Math.Max(0.0035f, 0.3f * sori), $"at z {point.Z:0.000} m the line is at x {point.X:0.0000}, the blade's middle at {centre:0.0000}");
            Assert.InRange(point.Y, -0.0001, 0.0001);
        }
        using var camera = JsonDocument.Parse(content.Asset($"{id}/Components/dataset"));
        var cp = camera.RootElement.GetProperty("camera_point");
        Assert.Equal(top.Z, cp.GetProperty("top")[2].GetSingle(), 3);
        Assert.Equal(bottom.Z, cp.GetProperty("bottom")[2].GetSingle(), 3);
        // The camera starts a hand's breadth or so above the blade and may come down to a few centimetres.
        Assert.InRange(cp.GetProperty("init").GetSingle(), 0.1, 0.5);
        Assert.True(cp.GetProperty("init").GetSingle() > cp.GetProperty("near_limit").GetSingle());
        Assert.InRange(cp.GetProperty("near_limit").GetSingle(), 0.02, 0.1);
        Assert.InRange(cp.GetProperty("t_init").GetSingle(), 0, 1);
    }
}
