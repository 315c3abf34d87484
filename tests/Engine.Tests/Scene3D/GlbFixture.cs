using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Kagemi.Engine;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Kagemi.Tests.Fixtures;

/// <summary>
/// Small glTF binary files for tests: a unit-wide quad two high in a node moved up by one, with a
/// metallic-roughness material whose three pictures are solid colours. Tests change the model
/// before packing, or its JSON while it is written, to make other and broken files.
/// </summary>
public sealed class GlbFixture
{
    public static readonly Color BaseColour = Color.FromBytes(200, 180, 150);
    public static readonly Color NormalColour = Color.FromBytes(128, 128, 255);
    public static readonly Color MetalRoughColour = Color.FromBytes(0, 90, 255);

    public ModelRoot Model { get; } = ModelRoot.CreateModel();
    public SharpGLTF.Schema2.Mesh Blade { get; }
    public GltfMaterial Steel { get; }

    public GlbFixture()
    {
        var positions = Vertices(DimensionType.VEC3, new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0.5f, 2, 0), new Vector3(-0.5f, 2, 0));
        var normals = Vertices(DimensionType.VEC3, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ);
        var uvs = Vertices(DimensionType.VEC2, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        var tangents = Vertices(DimensionType.VEC4, new Vector4(1, 0, 0, 1), new Vector4(1, 0, 0, 1), new Vector4(1, 0, 0, 1), new Vector4(1, 0, 0, 1));
        var indices = Model.CreateAccessor("indices");
        ushort[] quad = [0, 1, 2, 0, 2, 3];
        indices.SetIndexData(Model.UseBufferView(MemoryMarshal.AsBytes(quad.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, quad.Length, IndexEncodingType.UNSIGNED_SHORT);

        Steel = Model.CreateMaterial("steel");
        Steel.InitializePBRMetallicRoughness();
        Picture("BaseColor", BaseColour);
        Picture("Normal", NormalColour).SetFactor("NormalScale", 0.8f);
        var metalRough = Picture("MetallicRoughness", MetalRoughColour);
        metalRough.SetFactor("MetallicFactor", 1f);
        metalRough.SetFactor("RoughnessFactor", 0.35f);

        Blade = Model.CreateMesh("blade");
        var p = Blade.CreatePrimitive();
        p.SetVertexAccessor("POSITION", positions);
        p.SetVertexAccessor("NORMAL", normals);
        p.SetVertexAccessor("TEXCOORD_0", uvs);
        p.SetVertexAccessor("TANGENT", tangents);
        p.SetIndexAccessor(indices);
        p.Material = Steel;

        var node = Model.UseScene("scene").CreateNode("blade");
        node.Mesh = Blade;
        node.LocalTransform = new AffineTransform(Vector3.One, Quaternion.Identity, new Vector3(0, 1, 0));
    }

    /// <summary>Adds a primitive that shares the quad's vertices and indices, with no material.</summary>
    public void AddPlainPrimitive()
    {
        var first = Blade.Primitives[0];
        var p = Blade.CreatePrimitive();
        foreach (var (semantic, accessor) in first.VertexAccessors) p.SetVertexAccessor(semantic, accessor);
        p.SetIndexAccessor(first.IndexAccessor);
    }

    /// <summary>
    /// The file. With <paramref name="editJson"/> it is read back with that change to its JSON and
    /// written again, both unchecked, so that it may be broken as a faulty exporter would break it.
    /// </summary>
    public byte[] Pack(Action<JsonObject>? editJson = null)
    {
        var unchecked_ = new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip };
        var glb = Model.WriteGLB(unchecked_);
        if (editJson == null) return glb.ToArray();
        var edited = ModelRoot.ParseGLB(glb, new ReadSettings
        {
            Validation = SharpGLTF.Validation.ValidationMode.Skip,
            JsonPreprocessor = text =>
            {
                var json = JsonNode.Parse(text)!.AsObject();
                editJson(json);
                return json.ToJsonString();
            },
        });
        return edited.WriteGLB(unchecked_).ToArray();
    }

    private Accessor Vertices<T>(DimensionType dimensions, params T[] values) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var accessor = Model.CreateAccessor();
        accessor.SetVertexData(Model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT));
        accessor.UpdateBounds();
        return accessor;
    }

    private MaterialChannel Picture(string channel, Color colour)
    {
        var image = Model.UseImage(new MemoryImage(Kagemi.Engine.Texture.Solid(4, 4, colour).EncodePng()));
        var c = Steel.FindChannel(channel)!.Value;
        c.SetTexture(0, image, null!, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        return c;
    }
}
