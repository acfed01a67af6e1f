/*
 * Packs one mesh into a single binary glTF file held in memory. Write first fills one buffer with
 * positions, normals, colours and indices, noting the offset at which each block begins. The JSON
 * description is built from those offsets, so it can only come after the buffer is complete. Last,
 * a header and the two chunks, JSON and then binary, are copied into the result.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace CardSight.Tools.Content;

/// <summary>
/// Writes a geometry as a binary glTF 2.0 file: positions, normals, vertex colours as bytes and 16- or
/// 32-bit indices. glTF is right-handed; our axes are left-handed, so x is mirrored (and the winding with
/// it) exactly as the importer undoes it.
/// </summary>
internal static class GltfWriter
{
    public static byte[] Write(Geometry g, string name)
    {
        var n = g.VertexCount;
        var bin = new List<byte>();
        void F(float v) => bin.AddRange(BitConverter.GetBytes(v));
        void Pad() { while (bin.Count % 4 != 0) bin.Add(0); }
        // The bounds are taken from the mirrored positions, because glTF requires the position
        // accessor's min and max to match the stored data.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions)
        {
            var m = new Vector3(-p.X, p.Y, p.Z);
            min = Vector3.Min(min, m);
            max = Vector3.Max(max, m);
            F(m.X); F(m.Y); F(m.Z);
        }
        // Vertex blocks need no padding between them: positions and normals take 12 bytes a vertex
        // and colours 4, so each offset is a multiple of 4. With 3 vertices the blocks start at 0,
        // 36 and 72, and the indices at 84.
        var normalsAt = bin.Count;
        foreach (var q in g.Normals) { F(-q.X); F(q.Y); F(q.Z); }
        var colorsAt = bin.Count;
        // Clamped before the cast, so a channel outside 0 to 1 saturates and doesn't wrap: 1.2
        // gives 306, stored as 255.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        foreach (var c in g.Colors) { bin.Add(B(c.R)); bin.Add(B(c.G)); bin.Add(B(c.B)); bin.Add(B(c.A)); }
        var indicesAt = bin.Count;
        // Up to 65535 vertices the highest index is 65534, which fits 16 bits and stays clear of
        // 65535, a value glTF reserves.
        var small = n <= ushort.MaxValue;
        void I(int v)
        {
            if (small) bin.AddRange(BitConverter.GetBytes((ushort)v));
            else bin.AddRange(BitConverter.GetBytes((uint)v));
        }
        // The second and third corners change places because mirroring x turns every triangle
        // over; without this the front sides would face inwards.
        for (var i = 0; i < g.Triangles.Count; i += 3)
        {
            I(g.Triangles[i]);
            I(g.Triangles[i + 2]);
            I(g.Triangles[i + 1]);
        }
        // Taken before padding, so the index view covers only real indices while the buffer length
        // includes the padding. One triangle on 3 vertices ends at 84 + 6 = 90, and the buffer
        // grows to 92.
        var indicesEnd = bin.Count;
        Pad();
        JsonArray Vec(Vector3 v) => [v.X, v.Y, v.Z];
        var doc = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "CardSight content generator" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["mesh"] = 0, ["name"] = name }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = name,
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["COLOR_0"] = 2 },
                    ["indices"] = 3,
                    ["mode"] = 4,
                }),
            }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Count }),
            ["bufferViews"] = new JsonArray(
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = 0, ["byteLength"] = normalsAt, ["target"] = 34962 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = normalsAt, ["byteLength"] = colorsAt - normalsAt, ["target"] = 34962 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = colorsAt, ["byteLength"] = indicesAt - colorsAt, ["target"] = 34962 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = indicesAt, ["byteLength"] = indicesEnd - indicesAt, ["target"] = 34963 }),
            ["accessors"] = new JsonArray(
                new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = n, ["type"] = "VEC3", ["min"] = Vec(min), ["max"] = Vec(max) },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = 5126, ["count"] = n, ["type"] = "VEC3" },
                new JsonObject { ["bufferView"] = 2, ["componentType"] = 5121, ["normalized"] = true, ["count"] = n, ["type"] = "VEC4" },
                new JsonObject { ["bufferView"] = 3, ["componentType"] = small ? 5123 : 5125, ["count"] = g.Triangles.Count, ["type"] = "SCALAR" }),
        };
        // Padded with spaces, which keep the JSON valid where zero bytes would not. The length is
        // counted in UTF-8 bytes, not characters.
        var json = Encoding.UTF8.GetBytes(doc.ToJsonString()).ToList();
        while (json.Count % 4 != 0) json.Add((byte)' ');
        // The file header takes 12 bytes, and each chunk has 8 more for its length and type.
        var total = 12 + 8 + json.Count + 8 + bin.Count;
        var file = new byte[total];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)json.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 0x4E4F534A);
        json.ToArray().CopyTo(span[20..]);
        // The binary chunk starts right after the JSON, whose data begins at byte 20. The JSON's
        // padding keeps this position a multiple of 4.
        var at = 20 + json.Count;
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)bin.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 4)..], 0x004E4942);
        bin.ToArray().CopyTo(span[(at + 8)..]);
        return file;
    }
}
