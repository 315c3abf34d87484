/*
 * Reads the built models back and checks them as the viewer would meet them: the structure of the
 * glTF, the textures, the measurements and the data sets that go with the model. Each test runs
 * for both swords of the shared build, fetches the model by its address and parses it with strict
 * validation through Glb. Expected measurements come from the catalogue of swords, in centimetres,
 * while the model is in metres, hence the divisions by 100. The texture tests decode the embedded
 * PNGs and judge averages and shares of texels, since single texels vary with the pattern.
 */
using System.Numerics;
using System.Text.Json;
using KagemiContent.Blade;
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
        // Single also asserts that the scene has exactly one root node.
        Assert.Equal($"sword_{id}", Assert.Single(glb.Model.DefaultScene.VisualChildren).Name);
        var primitive = glb.Blade;
        Assert.Equal(PrimitiveType.TRIANGLES, primitive.DrawPrimitiveType);
        var vertexCount = primitive.GetVertexAccessor("POSITION").Count;
        foreach (var (name, dimensions) in new[] { ("POSITION", DimensionType.VEC3), ("NORMAL", DimensionType.VEC3), ("TEXCOORD_0", DimensionType.VEC2), ("TANGENT", DimensionType.VEC4) })
        {
            var a = primitive.GetVertexAccessor(name);
            Assert.Equal(dimensions, a.Dimensions);
            Assert.Equal(EncodingType.FLOAT, a.Encoding);
            // One index picks a vertex from all the attributes at once, so each must have as many
            // elements as there are positions.
            Assert.Equal(vertexCount, a.Count);
        }
        var indices = primitive.GetIndices();
        // The primitive is a plain list of triangles, so three indices make one and none may be
        // left over.
        Assert.Equal(0, indices.Count % 3);
        Assert.True(indices.Count > 3000);
        Assert.All(indices, i => Assert.True(i < vertexCount));

        var material = primitive.Material;
        Assert.Equal(AlphaMode.MASK, material.Alpha);
        // A channel or texture that is missing throws here, before the names are compared.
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
        // The loops below read both pictures at the same x and y, which only pairs up texels if
        // the sizes agree.
        Assert.Equal((colour.Width, colour.Height), (mr.Width, mr.Height));
        // A non-metal takes every light diffusely: under the viewer's lights the hamon would glow white all over.
        var white = new List<float>();
        var ji = new List<float>();
        // Every second texel each way, a quarter of the picture, is enough for the averages.
        for (var y = 0; y < colour.Height; y += 2)
            for (var x = 0; x < colour.Width; x += 2)
            {
                var c = colour[x, y];
                // Texels less than half opaque count for neither list.
                if (c.A < 0.5f) continue;
                var luma = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
                // White is above 0.7 and ji between 0.4 and 0.6; what lies between the two bands
                // is left out, so that the transition does not blur the averages.
                if (luma > 0.7f)
                {
                    // In glTF's metallic-roughness texture blue holds the metalness and green the
                    // roughness.
                    Assert.True(mr[x, y].B > 0.99f, $"white texel ({x}, {y}) is {mr[x, y].B} metallic");
                    white.Add(mr[x, y].G);
                }
                else if (luma is > 0.4f and < 0.6f) ji.Add(mr[x, y].G);
            }
        // Guards the averages below: Average throws on an empty list, and a handful of texels
        // would prove little.
        Assert.True(white.Count > 1000 && ji.Count > 1000, $"{white.Count} white and {ji.Count} ji texels");
        Assert.True(white.Average() > ji.Average() * 1.2f, $"hamon roughness {white.Average()}, ji {ji.Average()} (as stored)");
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_grain_tile_repeats_without_a_seam_in_texels_about_square_on_the_steel_and_shows_nowhere_on_the_tang(int id)
    {
        var glb = Glb.Parse(content.Asset($"{id}/Model/model"));
        var material = glb.Blade.Material;
        var detail = material.Extras!["detail"]!;
        // The material's extras name the tile by its index among the model's textures.
        var texture = glb.Model.LogicalTextures[detail["texture"]!.GetValue<int>()];
        Assert.Equal((TextureWrapMode.REPEAT, TextureWrapMode.REPEAT), (texture.Sampler.WrapS, texture.Sampler.WrapT));
        var tile = PngCodec.Decode(texture.PrimaryImage.Content.Content.ToArray());

        // Sums the change in red, green and alpha; blue is not compared.
        static float Differ(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.A - b.A);
        var (w, h) = (tile.Width, tile.Height);
        // When the tile repeats, its last column lies next to its first, so a seam would show as a
        // jump between these two.
        var seamX = Enumerable.Range(0, h).Average(y => Differ(tile[w - 1, y], tile[0, y]));
        // Inside: between every two neighbouring columns (rows), as the edges are compared over every row (column).
        var insideX = Enumerable.Range(0, w - 1).Average(x => Enumerable.Range(0, h / 8).Average(y => Differ(tile[x, y * 8], tile[x + 1, y * 8])));
        var seamY = Enumerable.Range(0, w).Average(x => Differ(tile[x, h - 1], tile[x, 0]));
        var insideY = Enumerable.Range(0, h - 1).Average(y => Enumerable.Range(0, w / 8).Average(x => Differ(tile[x * 8, y], tile[x * 8, y + 1])));
        // The step across the edge is measured against the tile's own roughness: if neighbours
        // inside differ by 0.02 on average, the edge may differ by just under 0.03.
        Assert.True(seamX < 1.5 * insideX && seamY < 1.5 * insideY, $"across its edges the tile changes by {seamX:0.000} and {seamY:0.000}, inside by {insideX:0.000} and {insideY:0.000}");

        // u runs over the whole sword, v twice over the blade's width (front, then back).
        var shape = new BladeShape(Catalogue.Swords.Single(s => s.AssetId == id));
        var scale = detail["scale"]!.AsArray().Select(n => n!.GetValue<float>()).ToArray();
        // Tile repeats times texels per tile, divided by the length they cover, gives texels per
        // unit of length. Across, that length is twice the blade's width, taken at the middle of
        // its length.
        var along = scale[0] * w / shape.Total;
        var across = scale[1] * h / (2 * shape.Width(shape.Sword.Nagasa / 2));
        // A ratio of 1 means square texels; the bounds allow a stretch of about 1.4 times either
        // way.
        Assert.InRange(along / across, 0.7, 1.4);

        var mr = PngCodec.Decode(material.FindChannel("MetallicRoughness")!.Value.Texture.PrimaryImage.Content.Content.ToArray());
        // The texture column of z 0, where the tang ends and the blade begins.
        var notch = (int)(TextureLayout.U(shape, 0) * mr.Width);
        var tang = new List<float>();
        var blade = new List<float>();
        // Red tells how much of the grain tile shows. Columns within two texels of the notch go
        // into a list that is thrown away, since the change from tang to blade falls there.
        for (var y = 0; y < mr.Height; y++)
            for (var x = 0; x < mr.Width; x += 4)
                (x < notch - 2 ? tang : x > notch + 2 ? blade : []).Add(mr[x, y].R);
        // The maximum is tested, so a single sampled texel of the tang that shows the grain fails.
        Assert.True(tang.Max() < 0.02f, $"the tang shows {tang.Max():0.00} of the grain tile");
        Assert.True(blade.Count(r => r > 0.9f) > blade.Count / 3, $"only {blade.Count(r => r > 0.9f)} of {blade.Count} blade texels show the whole grain tile");
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_model_is_in_metres_lying_flat_along_z_with_its_front_up(int id)
    {
        var sword = Catalogue.Swords.Single(s => s.AssetId == id);
        var positions = Glb.Parse(content.Asset($"{id}/Model/model")).Positions();
        // Vector3.Min and Max work on each component by itself, so these are the corners of the
        // box around the model, not two of its vertices.
        var min = positions.Aggregate(Vector3.Min); var max = positions.Aggregate(Vector3.Max);
        // From the tang's end to the tip, as long as the sword's measurements say, in metres.
        Assert.Equal(-sword.NakagoLength / 100, min.Z, 0.002);
        Assert.Equal(sword.Nagasa / 100, max.Z, 0.002);
        // Across: the blade's width and its curve, which the tang carries on; up: no more than its thickness.
        Assert.InRange(max.X - min.X, sword.Motohaba / 100, 0.15);
        // The thickness may fall short of the sword's measure by half or exceed it by a fifth.
        Assert.InRange(max.Y - min.Y, sword.Kasane / 100 * 0.5, sword.Kasane / 100 * 1.2);
        // The sum is twice the middle height, so the model is centred on y 0 to within half a
        // millimetre.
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
        // 19 points from t 0.05 to 0.95; the two ends are left to the checks of z above.
        for (var k = 1; k < 20; k++)
        {
            var t = k / 20f;
            // A quadratic Bézier curve: middle is its control point, not a point on it. At t 0.5
            // the curve lies at a quarter of top, half of middle and a quarter of bottom.
            var point = (1 - t) * (1 - t) * top + 2 * (1 - t) * t * middle + t * t * bottom;
            // The model's cross-section at that height: its middle must lie within a few millimetres of the line,
            // or within the share of the curvature that no quadratic curve can follow on a blade bent near its base.
            // Rows are 6 mm apart along the body, so the slice reaches 4 mm either way.
            var slice = positions.Where(p => MathF.Abs(p.Z - point.Z) < 0.004f).ToList();
            Assert.NotEmpty(slice);
            // Halfway between the outermost vertices; an average over the slice would lean to the
            // side where vertices lie closer together.
            var centre = (slice.Min(p => p.X) + slice.Max(p => p.X)) / 2;
            // With a curvature of 1.5 cm the line may be off by 0.3 × 0.015 = 4.5 mm; below about
            // 1.2 cm the fixed 3.5 mm applies.
            Assert.True(MathF.Abs(centre - point.X) < Math.Max(0.0035f, 0.3f * sori), $"at z {point.Z:0.000} m the line is at x {point.X:0.0000}, the blade's middle at {centre:0.0000}");
            Assert.InRange(point.Y, -0.0001, 0.0001);
        }
        using var camera = JsonDocument.Parse(content.Asset($"{id}/Components/dataset"));
        var cp = camera.RootElement.GetProperty("camera_point");
        // The camera's points are arrays rather than objects, with z at index 2, and must agree
        // with the blade line's ends to three decimals.
        Assert.Equal(top.Z, cp.GetProperty("top")[2].GetSingle(), 3);
        Assert.Equal(bottom.Z, cp.GetProperty("bottom")[2].GetSingle(), 3);
        // The camera starts a hand's breadth or so above the blade and may come down to a few centimetres.
        Assert.InRange(cp.GetProperty("init").GetSingle(), 0.1, 0.5);
        // The camera must start farther away than the nearest distance it may come to.
        Assert.True(cp.GetProperty("init").GetSingle() > cp.GetProperty("near_limit").GetSingle());
        Assert.InRange(cp.GetProperty("near_limit").GetSingle(), 0.02, 0.1);
        Assert.InRange(cp.GetProperty("t_init").GetSingle(), 0, 1);
    }
}
