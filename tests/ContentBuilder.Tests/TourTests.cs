/*
 * Checks the guided-tour data built for two ids, both as a document and against the geometry of
 * the built model. The first test takes each node's fields for shape, range and glossary use. The
 * second parses the model, mirrors it into the tour's space and casts each camera's view ray onto
 * the plane y = 0 to see whether it meets the blade. Both read vectors through Triple, where an
 * empty string means no value, and the camera test turns angles into directions through Rotation.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KagemiContent.Tests;

[Collection(BuiltContent.Collection)]
public class TourTests(BuiltContent content)
{
    /// <summary>The glossary's keywords: from the app's glossary file when it is there, else the terms it is known to hold.</summary>
    private static readonly string[] keywords = Glossary();

    private static string[] Glossary()
    {
        // Climbs from the test binaries towards the drive root and takes the first glossary file
        // it meets. Entries with an empty keyword are dropped, since every text contains the empty
        // string and the keyword check would then pass for anything.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "src", "App", "content", "i18n", "ja", "encyclopedia.json");
            if (!File.Exists(file)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.GetProperty("masterData").EnumerateArray().Select(a => a.GetProperty("keyword").GetString() ?? "").Where(k => k.Length > 0).ToArray();
        }
        return ["刃文", "地鉄", "鎬", "反り", "切先", "茎", "銘", "沸", "匂", "映り", "帽子", "樋"];
    }

    /// <summary>
    /// Returns null for empty text and fails the test on fewer than three parts. Parts after the
    /// third are ignored, and the invariant culture keeps the decimal point independent of the
    /// machine's locale.
    /// </summary>
    private static Vector3? Triple(string text)
    {
        if (text.Length == 0) return null;
        var parts = text.Split(',');
        Assert.True(parts.Length >= 3, $"\"{text}\" is not three numbers");
        var n = parts.Take(3).Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>Euler degrees turned about z, then x, then y, as the scene reads them.</summary>
    private static Quaternion Rotation(Vector3 e) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * MathF.PI / 180) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * MathF.PI / 180)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * MathF.PI / 180);

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void The_node_file_is_a_chain_of_five_to_eight_complete_nodes(int id)
    {
        using var doc = JsonDocument.Parse(content.Asset($"{id}/Navi/i18n/ja/dataset"));
        var nodes = doc.RootElement.GetProperty("masterData").EnumerateArray().ToList();
        Assert.InRange(nodes.Count, 5, 8);
        // Ids must run 1, 2, 3 and so on in file order, without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, nodes.Count), nodes.Select(n => n.GetProperty("id").GetInt32()));
        foreach (var node in nodes)
        {
            var action = node.GetProperty("action");
            var type = action.GetProperty("type").GetInt32();
            Assert.InRange(type, 0, 1);
            var min = Triple(action.GetProperty("collision").GetProperty("min").GetString()!);
            var max = Triple(action.GetProperty("collision").GetProperty("max").GetString()!);
            // Type 1 needs both corners: an empty one has no Value and the test fails there. For
            // other types the corners may be empty but must still parse.
            if (type == 1)
            {
                Assert.True(min!.Value.X < max!.Value.X && min.Value.Z < max.Value.Z, "the zone must have an area");
            }

            var transition = node.GetProperty("transition");
            Assert.InRange(transition.GetProperty("easing").GetInt32(), 0, 40);
            Assert.True(transition.GetProperty("duration").GetSingle() > 0);
            foreach (var target in new[] { "camera", "light", "model" })
            {
                // The result is dropped; the call is made for its format check, and an empty
                // string passes.
                Triple(transition.GetProperty(target).GetProperty("position").GetString()!);
                Triple(transition.GetProperty(target).GetProperty("rotation").GetString()!);
            }

            var view = node.GetProperty("view");
            var text = view.GetProperty("text").GetString()!;
            Assert.False(string.IsNullOrWhiteSpace(text));
            Assert.True(keywords.Any(text.Contains), $"node {node.GetProperty("id")} of {id} uses no glossary keyword: {text}");
            Assert.NotEqual(view.GetProperty("image").GetString(), view.GetProperty("audio").GetString());
        }
        // Exactly one node of the chain is of type 1, the one with a collision zone.
        Assert.Equal(1, nodes.Count(n => n.GetProperty("action").GetProperty("type").GetInt32() == 1));
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1007)]
    public void Every_camera_looks_at_the_blade_and_the_explore_zone_lies_over_it(int id)
    {
        // The tour is in the viewer's left-handed scene, which reads the right-handed model mirrored in x.
        var positions = Glb.Parse(content.Asset($"{id}/Model/model")).Positions().Select(p => p with { X = -p.X }).ToArray();
        // Bounds are taken after the mirroring, so they are in the same space as the cameras.
        float minX = positions.Min(p => p.X), maxX = positions.Max(p => p.X), minZ = positions.Min(p => p.Z), maxZ = positions.Max(p => p.Z);
        using var doc = JsonDocument.Parse(content.Asset($"{id}/Navi/i18n/ja/dataset"));
        foreach (var node in doc.RootElement.GetProperty("masterData").EnumerateArray())
        {
            var transition = node.GetProperty("transition");
            var eye = Triple(transition.GetProperty("camera").GetProperty("position").GetString()!)!.Value;
            var forward = Vector3.Transform(Vector3.UnitZ, Rotation(Triple(transition.GetProperty("camera").GetProperty("rotation").GetString()!)!.Value));
            // A half turn about z, in either direction, counts as turned; an empty rotation does
            // not.
            var turned = Triple(transition.GetProperty("model").GetProperty("rotation").GetString()!) is { } r && MathF.Abs(MathF.Abs(r.Z) - 180) < 0.01f;
            // Besides its own meaning, this keeps the division below away from zero. -0.5
            // corresponds to a pitch of 30 degrees.
            Assert.True(forward.Y < -0.5f, "the camera looks down at the blade");
            // Follows the view ray to y = 0: from a height of 0.5 with forward.Y = -1 the factor
            // is 0.5.
            var hit = eye + forward * (-eye.Y / forward.Y);
            // A half turn about z negates x and leaves z alone, so a range of -0.1 to 0.3 becomes
            // -0.3 to 0.1.
            var (x0, x1) = turned ? (-maxX, -minX) : (minX, maxX);
            Assert.InRange(hit.X, x0 - 0.02f, x1 + 0.02f);
            Assert.InRange(hit.Z, minZ - 0.02f, maxZ + 0.02f);
            Assert.True(eye.Y > 0.03f, "the camera stays above the blade");

            var action = node.GetProperty("action");
            if (action.GetProperty("type").GetInt32() != 1) continue;
            var min = Triple(action.GetProperty("collision").GetProperty("min").GetString()!)!.Value;
            var max = Triple(action.GetProperty("collision").GetProperty("max").GetString()!)!.Value;
            // The zone must begin before the blade's largest z and reach to within 0.04 of it or
            // beyond.
            Assert.True(min.Z < maxZ && max.Z > maxZ - 0.04f, "the zone is around the tip");
            // Height is left out: the eye is compared with the zone's x and z extent alone.
            Assert.False(eye.X >= min.X && eye.X <= max.X && eye.Z >= min.Z && eye.Z <= max.Z, "the explore step must not start inside its own zone");
        }
    }
}
