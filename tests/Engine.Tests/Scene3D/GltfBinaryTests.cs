/*
 * Checks that GltfBinary.Read turns a .glb file into engine meshes, materials and a template, and
 * refuses faulty files with a message that says what is wrong. GlbFixture builds a valid model in
 * memory; tests pack it as it is, or pass Pack an edit of its JSON to remove, add or break
 * something. The expected geometry follows from one rule: the file is right-handed and the engine
 * left-handed, so x is mirrored, and winding, tangents and rotations have to follow. Refusals are
 * InvalidDataException, compared by parts of their message.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kagemi.Engine;
using Kagemi.Tests.Fixtures;

namespace Engine.Tests.Scene3D;

public class GltfBinaryTests
{
    [Fact]
    public void A_model_reads_into_meshes_materials_and_a_template_that_clones()
    {
        var model = GltfBinary.Read(new GlbFixture().Pack(), "sword");

        var mesh = Assert.Single(Assert.Single(model.Meshes).Primitives).Mesh;
        // The right-handed file comes into the left-handed engine mirrored in x, its triangles rewound.
        Assert.Equal(new Vector3(-0.5f, 2, 0), mesh.Positions[2]);
        // The normals point along z, which a mirror in x leaves alone.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(new Vector2(1, 0), mesh.Uvs[2]);
        // The file has (1, 0, 0, 1). Mirroring negates x, and w must flip with it: the bitangent,
        // cross(normal, tangent) × w, is then still +Y, as in the file. With only x negated,
        // normal maps would be lit upside down in y.
        Assert.Equal(new Vector4(-1, 0, 0, -1), mesh.Tangents[3]);
        // The file has 0, 1, 2 and 0, 2, 3; the last two corners of each triangle change places.
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.Indices);
        var (a, b, c) = (mesh.Positions[mesh.Indices[0]], mesh.Positions[mesh.Indices[1]], mesh.Positions[mesh.Indices[2]]);
        // The corners are (0.5, 0, 0), (-0.5, 2, 0) and (-0.5, 0, 0), so the cross product is (0,
        // 0, 2), along the normal. Without the rewinding it would be (0, 0, -2).
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[0]) > 0, "the front face must still face along its normal");
        // Mesh bounds are in the mesh's own space, without the node's move; the model's bounds
        // below include it, so the centre's y goes from 1 to 2.
        Assert.Equal(new Bounds(new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 2, 0)), mesh.Bounds);
        Assert.Equal(new Vector3(0, 2, 0), model.Bounds.Center);   // the node lifts the quad by one

        var steel = Assert.Single(model.Materials);
        Assert.Equal(("steel", 1f, 0.35f, 0.8f), (steel.Name, steel.MetallicFactor, steel.RoughnessFactor, steel.NormalScale));
        Assert.Equal(GlbFixture.BaseColour, steel.BaseColorTexture!.GetPixel(3, 3));
        Assert.Equal(GlbFixture.NormalColour, steel.NormalTexture!.GetPixel(0, 0));
        Assert.Equal(GlbFixture.MetalRoughColour, steel.MetallicRoughnessTexture!.GetPixel(1, 2));

        var template = model.CreateTemplate("model");
        Assert.False(template.ActiveInHierarchy, "a template takes no part in any scene");
        var blade = template.Find("blade")!;
        Assert.Equal(new Vector3(0, 1, 0), blade.Transform.LocalPosition);
        var holder = GameObject.CreateDetached("holder");
        var copy = GameObject.Instantiate(template, holder.Transform);
        var renderer = copy.Find("blade")!.GetComponent<MeshRenderer>()!;
        // A clone gets its own components but shares the mesh and material, so changing a material
        // through one copy changes it for the others.
        Assert.Same(mesh, renderer.Mesh);
        Assert.Same(steel, renderer.Material);
        Assert.NotSame(blade.GetComponent<MeshRenderer>(), renderer);
    }

    [Fact]
    public void A_turn_of_the_file_is_the_mirrored_turn_in_the_engine()
    {
        // A turn about all three axes, so that a wrong sign in any part of the converted
        // quaternion shows.
        var turn = Quaternion.CreateFromYawPitchRoll(0.4f, -0.7f, 1.1f);
        var point = new Vector3(0.3f, -0.2f, 0.9f);

        var inFile = Vector3.Transform(point, turn);
        // Turning and then mirroring must give the same point as mirroring first and then applying
        // the converted turn.
        var inEngine = Vector3.Transform(GltfBinary.ToEngine(point), GltfBinary.ToEngine(turn));

        Assert.Equal(GltfBinary.ToEngine(inFile).X, inEngine.X, 5);
        Assert.Equal(GltfBinary.ToEngine(inFile).Y, inEngine.Y, 5);
        Assert.Equal(GltfBinary.ToEngine(inFile).Z, inEngine.Z, 5);
    }

    [Fact]
    public void Without_nodes_each_mesh_becomes_a_child_and_extra_primitives_children_of_it()
    {
        var glb = new GlbFixture();
        glb.AddPlainPrimitive();

        var template = GltfBinary.Read(glb.Pack(json =>
        {
            // All three go together: a scene left behind would name nodes that no longer exist.
            json.Remove("nodes");
            json.Remove("scenes");
            json.Remove("scene");
        })).CreateTemplate("model");

        Assert.NotNull(template.Find("blade/blade_0")!.GetComponent<MeshRenderer>()!.Material!.BaseColorTexture);
        var plain = template.Find("blade/blade_1")!.GetComponent<MeshRenderer>()!;
        // A primitive without a material still gets one, named "default", rather than null.
        Assert.Equal("default", plain.Material!.Name);
        Assert.Null(plain.Material.BaseColorTexture);
    }

    /// <summary>
    /// Returns the live node, so an edit made through it changes the JSON that Pack writes.
    /// </summary>
    private static JsonNode Primitive(JsonObject json) => json["meshes"]![0]!["primitives"]![0]!;

    /// <summary>
    /// Each row holds a name, the edit that breaks the JSON, and a part of the expected message.
    /// "cut short" edits nothing, because its test shortens the packed bytes instead. Accessor 0
    /// holds the four positions, so a count of 40 runs past its data; the loop makes node 0 its own
    /// child.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenFiles => new()
    {
        { "cut short", _ => { }, "length of the file" },
        { "lines not triangles", j => Primitive(j)["mode"] = 1, "triangle" },
        { "no positions", j => Primitive(j)["attributes"]!.AsObject().Remove("POSITION"), "POSITION" },
        { "accessor beyond its view", j => j["accessors"]![0]!["count"] = 40, "exceeds the number of available items" },
        { "index beyond the vertices", ShrinkToTwoVertices, "out of bounds" },
        { "missing material", j => Primitive(j)["material"] = 3, "Material" },
        { "child loop", j => j["nodes"]![0]!["children"] = new JsonArray(0), "Children" },
        { "detail of a missing texture", j => Detail(j, 9, new JsonArray(4, 2)), "names texture 9, which the file does not have" },
        { "detail of no size", j => Detail(j, 2, new JsonArray(0, 2)), "the scale must be positive" },
        { "detail without a texture", j => Detail(j, null, new JsonArray(4, 2)), "is not { \"texture\": index" },
    };

    /// <summary>
    /// Replaces the first material's extras with a detail entry of fixed strength 0.5. A null
    /// texture is written as a JSON null.
    /// </summary>
    private static void Detail(JsonObject j, int? texture, JsonArray scale) =>
        j["materials"]![0]!["extras"] = new JsonObject { ["detail"] = new JsonObject { ["texture"] = texture, ["scale"] = scale, ["strength"] = 0.5 } };

    [Fact]
    public void A_material_s_detail_map_comes_with_its_tiling_and_strength_and_a_plain_one_has_none()
    {
        var glb = new GlbFixture();
        var plain = GltfBinary.Read(glb.Pack()).Materials[0];
        Assert.Null(plain.DetailNormalTexture);

        // The fixture's third texture is its metallic-roughness picture.
        var steel = GltfBinary.Read(glb.Pack(j => Detail(j, 2, new JsonArray(40, 6.5)))).Materials[0];

        // One texture used in two roles is the same object in both.
        Assert.Same(steel.MetallicRoughnessTexture, steel.DetailNormalTexture);
        Assert.Equal((new Vector2(40, 6.5f), 0.5f), (steel.DetailScale, steel.DetailStrength));
    }

    /// <summary>
    /// Leaves two positions while the indices still run up to 3. The other attributes go, so that
    /// their four entries cannot clash with the two positions, and max is lowered to fit the two
    /// left, so that the index is the fault reported.
    /// </summary>
    private static void ShrinkToTwoVertices(JsonObject j)
    {
        var attributes = Primitive(j)["attributes"]!.AsObject();
        foreach (var name in new[] { "NORMAL", "TEXCOORD_0", "TANGENT" }) attributes.Remove(name);
        j["accessors"]![0]!["count"] = 2;
        j["accessors"]![0]!["max"] = new JsonArray(0.5, 0, 0);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_what_is_wrong(string what, Action<JsonObject> breakIt, string expected)
    {
        var bytes = new GlbFixture().Pack(breakIt);
        // The header still gives the full length, which no longer matches the bytes.
        if (what == "cut short") bytes = bytes[..^40];

        var e = Assert.Throws<InvalidDataException>(() => GltfBinary.Read(bytes, "1001/Model/model"));

        // The name passed to Read has to be in the message, so that a reader knows which model to
        // mend.
        Assert.Contains("1001/Model/model", e.Message);
        Assert.True(e.Message.Contains(expected), e.Message);
    }

    [Fact]
    public void A_model_whose_picture_declares_too_many_pixels_is_refused_before_it_is_decoded()
    {
        var glb = new GlbFixture();
        // Puts a valid picture of 5000 × 5000 pixels, only about 35 KB as a file, in place of the
        // model's first image; a check of the byte size alone would let it through.
        glb.Model.LogicalImages[0].Content = new SharpGLTF.Memory.MemoryImage(OversizedPicture.Square);

        var e = Assert.Throws<InvalidDataException>(() => GltfBinary.Read(glb.Pack(), "1001/Model/model"));

        Assert.Contains("1001/Model/model", e.Message);
        Assert.Contains($"declares {OversizedPicture.Side} × {OversizedPicture.Side} pixels", e.Message);
    }

    [Fact]
    public void Other_files_are_told_apart_from_glb()
    {
        // Plain glTF JSON has no binary header, and the message tells the user which format to
        // export.
        Assert.Contains("export the model as .glb", Assert.Throws<InvalidDataException>(() => GltfBinary.Read("{\"asset\":{}}"u8.ToArray())).Message);
        var v1 = new GlbFixture().Pack();
        // Byte 4 is the low byte of the header's little-endian version number, so this turns
        // version 2 into 1 and leaves the rest intact.
        v1[4] = 1;
        Assert.Contains("glTF 2.0", Assert.Throws<InvalidDataException>(() => GltfBinary.Read(v1)).Message);
    }
}
