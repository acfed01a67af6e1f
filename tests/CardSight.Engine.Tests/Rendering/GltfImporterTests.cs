/*
 * Checks the glTF importer on a single triangle assembled in memory, both as a .gltf with a base64
 * buffer and as a .glb with a binary chunk. TriangleBuffer makes the bytes and Json the document
 * describing them, so their offsets and lengths must be changed together. AssertTriangle holds the
 * result expected of a good load. The remaining tests give a bad buffer uri or too few bytes and
 * expect an InvalidDataException that says what was wrong.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace CardSight.Engine.Tests.Rendering;

public sealed class GltfImporterTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>One triangle (0,0,0) (1,0,0) (0,1,0) facing +Z in the file's axes, with 16-bit indices.</summary>
    private static byte[] TriangleBuffer()
    {
        // 36 bytes of positions, 6 of indices and 2 of padding make 44, the byteLength that Json
        // declares and a multiple of 4, as a GLB chunk needs.
        var b = new byte[(9 * 4) + (3 * 2) + 2];
        float[] p = [0, 0, 0, 1, 0, 0, 0, 1, 0];
        for (var i = 0; i < 9; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), p[i]);
        for (var i = 0; i < 3; i++) BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(36 + (i * 2)), (ushort)i);
        return b;
    }

    /// <summary>
    /// An empty bufferUri leaves the uri out, which in a GLB means the binary chunk. Only doubled
    /// braces are filled in; single ones are plain JSON. nodeExtras is pasted in as raw members of
    /// the node.
    /// </summary>
    private static string Json(string bufferUri, string nodeExtras = "\"translation\": [0, 0, 5]") => $$"""
        {
          "asset": {"version": "2.0"},
          "scene": 0,
          "scenes": [{"nodes": [0]}],
          "nodes": [{"mesh": 0, {{nodeExtras}}}],
          "meshes": [{"primitives": [{"attributes": {"POSITION": 0}, "indices": 1}]}],
          "buffers": [{"byteLength": 44{{(bufferUri.Length > 0 ? $", \"uri\": \"{bufferUri}\"" : "")}}}],
          "bufferViews": [{"buffer": 0, "byteOffset": 0, "byteLength": 36}, {"buffer": 0, "byteOffset": 36, "byteLength": 6}],
          "accessors": [
            {"bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3"},
            {"bufferView": 1, "componentType": 5123, "count": 3, "type": "SCALAR"}
          ]
        }
        """;

    private static void AssertTriangle(Mesh m)
    {
        Assert.Equal(3, m.VertexCount);
        // The file's x is mirrored into our axes, the node's translation applied.
        Assert.Equal(new Vector3(0, 0, 5), m.Vertices[0]);
        Assert.Equal(new Vector3(-1, 0, 5), m.Vertices[1]);
        Assert.Equal(new Vector3(0, 1, 5), m.Vertices[2]);
        // Missing normals are computed; the winding was turned so the face still points along the file's +Z.
        Assert.Equal(Vector3.UnitZ, m.Normals[0]);
        // Mirroring x alone would flip the face: in the order 0, 1, 2 the cross product is (0, 0,
        // -1). Reading the corners through the index list shows that their order was turned too.
        var t = m.Triangles;
        var cross = Vector3.Cross(m.Vertices[t[1]] - m.Vertices[t[0]], m.Vertices[t[2]] - m.Vertices[t[0]]);
        Assert.True(cross.Z > 0);
    }

    [Fact]
    public void A_gltf_with_an_embedded_buffer_loads_through_the_resource_loader()
    {
        var res = Path.Combine(temp.Path, "Resources", "Meshes");
        Directory.CreateDirectory(res);
        File.WriteAllText(Path.Combine(res, "Tri.gltf"), Json("data:application/octet-stream;base64," + Convert.ToBase64String(TriangleBuffer())));
        using var host = new EngineHost(new EngineOptions { ResourceRoot = Path.Combine(temp.Path, "Resources") });
        // The path has no extension and is resolved below the host's ResourceRoot.
        var m = Resources.Load<Mesh>("Meshes/Tri");
        Assert.NotNull(m);
        AssertTriangle(m);
    }

    [Fact]
    public void A_glb_with_its_binary_chunk_loads()
    {
        var json = Encoding.UTF8.GetBytes(Json(string.Empty));
        // Rounds up to a multiple of 4, as GLB chunks require: 701 becomes 704.
        var jsonLen = (json.Length + 3) & ~3;
        var bin = TriangleBuffer();
        // A 12-byte file header, then two chunks with an 8-byte header each.
        var total = 12 + 8 + jsonLen + 8 + bin.Length;
        var glb = new byte[total];
        BinaryPrimitives.WriteUInt32LittleEndian(glb, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)total);
        // The chunk length counts the padding, so that the next chunk is found at 20 + jsonLen.
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)jsonLen);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), 0x4E4F534A);
        // The spaces must be laid down before the JSON is copied over them; those left at the end
        // are whitespace that a JSON parser skips.
        glb.AsSpan(20, jsonLen).Fill((byte)' ');
        json.CopyTo(glb.AsSpan(20));
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(20 + jsonLen), (uint)bin.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(24 + jsonLen), 0x004E4942);
        bin.CopyTo(glb.AsSpan(28 + jsonLen));
        var file = Path.Combine(temp.Path, "tri.glb");
        File.WriteAllBytes(file, glb);
        AssertTriangle(GltfImporter.Load(file));
    }

    [Fact]
    public void A_part_without_vertex_colours_takes_its_materials_base_colour()
    {
        // The replacements depend on the exact text Json produces. They point the primitive at
        // material 0 and add that material ahead of the asset entry.
        var json = Json("data:application/octet-stream;base64," + Convert.ToBase64String(TriangleBuffer()))
            .Replace("\"indices\": 1}", "\"indices\": 1, \"material\": 0}", StringComparison.Ordinal)
            .Replace("\"asset\":", "\"materials\": [{\"pbrMetallicRoughness\": {\"baseColorFactor\": [0.8, 0.2, 0.1, 1]}}],\n  \"asset\":", StringComparison.Ordinal);
        var file = Path.Combine(temp.Path, "red.gltf");
        File.WriteAllText(file, json);
        var m = GltfImporter.Load(file);
        AssertTriangle(m);
        // The factors must arrive unchanged, with no colour space conversion.
        Assert.All(m.Colors, c => Assert.Equal((0.8f, 0.2f, 0.1f, 1f), (c.R, c.G, c.B, c.A)));
    }

    [Theory]
    [InlineData("../outside.bin", "names a buffer outside its folder")]
    [InlineData("/etc/passwd", "names a buffer outside its folder")]
    [InlineData("data:application/octet-stream,AAAA", "not base64")]
    public void Buffers_outside_the_models_folder_or_badly_encoded_are_refused(string uri, string message)
    {
        var file = Path.Combine(temp.Path, "bad.gltf");
        // The test creates no buffer file; the uri alone has to lead to the refusal.
        File.WriteAllText(file, Json(uri));
        var e = Assert.Throws<InvalidDataException>(() => GltfImporter.Load(file));
        Assert.Contains("bad.gltf", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_accessor_running_past_its_buffer_is_an_error_not_a_crash()
    {
        var file = Path.Combine(temp.Path, "short.gltf");
        // The document still declares 44 bytes but only 20 are there, while the three positions
        // need 36.
        File.WriteAllText(file, Json("data:application/octet-stream;base64," + Convert.ToBase64String(TriangleBuffer()[..20])));
        var e = Assert.Throws<InvalidDataException>(() => GltfImporter.Load(file));
        Assert.Contains("runs past the end of its buffer", e.Message, StringComparison.Ordinal);
    }
}
