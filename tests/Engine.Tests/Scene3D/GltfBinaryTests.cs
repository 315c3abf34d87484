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
        Assert.Equal(new Vector3(0.5f, 2, 0), mesh.Positions[2]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(new Vector2(1, 0), mesh.Uvs[2]);
        Assert.Equal(new Vector4(1, 0, 0, 1), mesh.Tangents[3]);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Indices);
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
        Assert.Same(mesh, renderer.Mesh);
        Assert.Same(steel, renderer.Material);
        Assert.NotSame(blade.GetComponent<MeshRenderer>(), renderer);
    }

    [Fact]
    public void Without_nodes_each_mesh_becomes_a_child_and_extra_primitives_children_of_it()
    {
        var glb = new GlbFixture();
        glb.Json.Remove("nodes");
        glb.Json.Remove("scenes");
        var primitives = glb.Json["meshes"]![0]!["primitives"]!.AsArray();
        var second = primitives[0]!.DeepClone();
        second.AsObject().Remove("material");
        primitives.Add(second);

        var template = GltfBinary.Read(glb.Pack()).CreateTemplate("model");

        Assert.NotNull(template.Find("blade/blade_0")!.GetComponent<MeshRenderer>()!.Material!.BaseColorTexture);
        var plain = template.Find("blade/blade_1")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("default", plain.Material!.Name);
        Assert.Null(plain.Material.BaseColorTexture);
    }

    public static TheoryData<string, Action<GlbFixture>, string> BrokenFiles => new()
    {
        { "cut short", g => { }, "cut short" },
        { "lines not triangles", g => g.Json["meshes"]![0]!["primitives"]![0]!["mode"] = 1, "triangle" },
        { "no positions", g => g.Json["meshes"]![0]!["primitives"]![0]!["attributes"]!.AsObject().Remove("POSITION"), "POSITION" },
        { "accessor beyond its view", g => g.Json["accessors"]![0]!["count"] = 40, "past the end of buffer view" },
        { "index beyond the vertices", g => ShrinkToTwoVertices(g), "index 2 but only 2 vertices" },
        { "float indices", g => g.Json["accessors"]![4]!["componentType"] = 5126, "unsigned integers" },
        { "outside picture", g => g.Json["images"]![0] = new JsonObject { ["uri"] = "steel.png" }, "embed the pictures" },
        { "missing material", g => g.Json["meshes"]![0]!["primitives"]![0]!["material"] = 3, "material 3 of 1" },
        { "child loop", g => g.Json["nodes"]![0]!["children"] = new JsonArray(5), "child 5 of 1" },
    };

    private static void ShrinkToTwoVertices(GlbFixture g)
    {
        var attributes = g.Json["meshes"]![0]!["primitives"]![0]!["attributes"]!.AsObject();
        foreach (var name in new[] { "NORMAL", "TEXCOORD_0", "TANGENT" }) attributes.Remove(name);
        g.Json["accessors"]![0]!["count"] = 2;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_what_is_wrong(string what, Action<GlbFixture> breakIt, string expected)
    {
        var glb = new GlbFixture();
        breakIt(glb);
        var bytes = glb.Pack();
        if (what == "cut short") bytes = bytes[..^40];

        var e = Assert.Throws<InvalidDataException>(() => GltfBinary.Read(bytes, "1001/Model/model"));

        Assert.Contains("1001/Model/model", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Other_files_are_told_apart_from_glb()
    {
        Assert.Contains("export the model as .glb", Assert.Throws<InvalidDataException>(() => GltfBinary.Read("{\"asset\":{}}"u8.ToArray())).Message);
        var v1 = new GlbFixture().Pack();
        v1[4] = 1;
        Assert.Contains("glTF 2.0", Assert.Throws<InvalidDataException>(() => GltfBinary.Read(v1)).Message);
    }
}
