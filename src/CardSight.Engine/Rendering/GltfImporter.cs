/*
 * Turns a glTF file into a single Mesh. Load picks the reader by extension: ParseGlb splits a
 * binary file into its JSON and binary chunks and hands them to Parse, which a .gltf file reaches
 * directly. Parse loads the buffers first, then walks the scene's nodes, and each mesh node
 * appends its vertices and indices to lists shared by the whole import. Vertex and index data are
 * read through Locate, which resolves an accessor to a byte range and checks its end against the
 * buffer. Bad content surfaces as InvalidDataException, while file system errors pass through
 * unchanged.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace CardSight.Engine;

/// <summary>
/// Reads the triangle meshes of a glTF 2.0 file (.gltf with embedded or neighbouring buffers, or
/// .glb) into one mesh: every mesh node of the default scene with its node transforms applied,
/// turned from the file's right-handed axes into ours (x mirrored) with texture v up.
/// </summary>
public static class GltfImporter
{
    /// <summary>
    /// These constants are compared with little-endian reads, so the lowest byte of each comes
    /// first in the file.
    /// </summary>
    private const uint GlbMagic = 0x46546C67;
    private const uint ChunkJson = 0x4E4F534A;
    private const uint ChunkBin = 0x004E4942;

    public static Mesh Load(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var bytes = File.ReadAllBytes(file);
        // The JSON and list lookups below are mostly unguarded: a missing property, a wrong value
        // type or an index out of range throws, and the filter here turns that into one
        // InvalidDataException. A new kind of parsing failure has to be added to the filter to be
        // reported the same way.
        try
        {
            return file.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) ? ParseGlb(bytes, file) : Parse(bytes, null, file);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"glTF file {Path.GetFileName(file)} is malformed: {e.Message}", e);
        }
    }

    private static Mesh ParseGlb(byte[] data, string file)
    {
        // 20 bytes is the 12-byte file header plus the 8-byte header of the first chunk.
        if (data.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(data) != GlbMagic)
            throw new InvalidDataException($"{Path.GetFileName(file)} is not a binary glTF file");
        var version = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(4));
        if (version != 2) throw new InvalidDataException($"{Path.GetFileName(file)} is glTF version {version}; only 2 is read");
        // The declared length is capped at the real one, so the cast fits an int and bytes after
        // the declared end are ignored.
        var length = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(8)), (uint)data.Length);
        byte[]? json = null;
        byte[]? bin = null;
        var at = 12;
        while (at + 8 <= length)
        {
            // A size above int.MaxValue turns negative in this cast and is refused by the size < 0
            // test below.
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
            var type = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
            if (size < 0 || at + 8 + size > length) throw new InvalidDataException($"{Path.GetFileName(file)} has a chunk that runs past the end of the file");
            var chunk = data.AsSpan(at + 8, size).ToArray();
            // The first chunk of each kind wins, and chunks of other types are skipped.
            if (type == ChunkJson) json ??= chunk;
            else if (type == ChunkBin) bin ??= chunk;
            // Size leaves out the 8-byte chunk header: a 100-byte chunk at 12 puts the next one at
            // 120.
            at += 8 + size;
        }
        if (json == null) throw new InvalidDataException($"{Path.GetFileName(file)} has no JSON chunk");
        return Parse(json, bin, file);
    }

    private static Mesh Parse(byte[] json, byte[]? glbBin, string file)
    {
        // Every JsonElement used below reads from this document, so none may outlive the method.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var buffers = LoadBuffers(root, glbBin, file);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var anyColor = false;
        // Appends one mesh, placed by world, to the shared lists. It runs once per node that uses
        // the mesh, so a mesh used by two nodes is stored twice. Positions, normals, uvs and
        // colors must each grow by one entry per vertex, or the shared indices would no longer
        // match them.
        void AddMesh(int meshIndex, Matrix4x4 world)
        {
            var mesh = root.GetProperty("meshes")[meshIndex];
            foreach (var prim in mesh.GetProperty("primitives").EnumerateArray())
            {
                // A primitive without a mode is a triangle list, mode 4 in glTF; lines, points,
                // strips and fans are skipped.
                var mode = prim.TryGetProperty("mode", out var m) ? m.GetInt32() : 4;
                if (mode != 4) continue;
                var attrs = prim.GetProperty("attributes");
                var pos = ReadVec(root, buffers, attrs.GetProperty("POSITION").GetInt32(), 3, file);
                var count = pos.Length / 3;
                var nrm = attrs.TryGetProperty("NORMAL", out var n) ? ReadVec(root, buffers, n.GetInt32(), 3, file) : null;
                var uv = attrs.TryGetProperty("TEXCOORD_0", out var t) ? ReadVec(root, buffers, t.GetInt32(), 2, file) : null;
                float[]? col = null;
                var colWidth = 4;
                if (attrs.TryGetProperty("COLOR_0", out var c))
                {
                    // Colours may have three or four components, so the accessor's own type sets
                    // the step between them; with three, alpha becomes 1.
                    colWidth = Width(Accessor(root, c.GetInt32()).GetProperty("type").GetString());
                    col = ReadVec(root, buffers, c.GetInt32(), colWidth, file);
                    anyColor = true;
                }
                // Indices in the file count from the start of their primitive. With 24 vertices
                // already stored, index 0 here must become 24.
                var baseIndex = positions.Count;
                Matrix4x4.Invert(world, out var inv);
                // The inverse transpose keeps normals at right angles to the surface under uneven
                // scale. With x doubled, normal (1, 1, 0) becomes (0.5, 1, 0), still perpendicular
                // to the edge (1, -1, 0), which becomes (2, -1, 0).
                var normalMatrix = Matrix4x4.Transpose(inv);
                for (var i = 0; i < count; i++)
                {
                    var p = Vector3.Transform(new Vector3(pos[i * 3], pos[(i * 3) + 1], pos[(i * 3) + 2]), world);
                    // The mirroring comes after the world transform, so node matrices are applied
                    // in the file's own axes.
                    positions.Add(new Vector3(-p.X, p.Y, p.Z));
                    if (nrm != null)
                    {
                        var q = Vector3.TransformNormal(new Vector3(nrm[i * 3], nrm[(i * 3) + 1], nrm[(i * 3) + 2]), normalMatrix);
                        // A normal with no length, or with NaN in it, fails this comparison and
                        // becomes UnitY. It must not stay zero, because zero marks a missing
                        // normal at the end of Parse.
                        q = q.LengthSquared() > 0 ? Vector3.Normalize(q) : Vector3.UnitY;
                        normals.Add(new Vector3(-q.X, q.Y, q.Z));
                    }
                    else
                    {
                        normals.Add(Vector3.Zero);
                    }
                    // The file counts v from the top of the image, so 0.25 becomes 0.75.
                    uvs.Add(uv != null ? new Vector2(uv[i * 2], 1f - uv[(i * 2) + 1]) : Vector2.Zero);
                    // Vertices without colours get white to keep the list in step; the list is
                    // used only if some primitive had colours.
                    colors.Add(col != null ? new Color(col[i * colWidth], col[(i * colWidth) + 1], col[(i * colWidth) + 2], colWidth == 4 ? col[(i * colWidth) + 3] : 1f) : Color.White);
                }
                int[] idx;
                if (prim.TryGetProperty("indices", out var ix))
                {
                    var f = ReadScalars(root, buffers, ix.GetInt32(), file);
                    idx = f;
                }
                else
                {
                    // Without indices, each three vertices in a row form a triangle.
                    idx = Enumerable.Range(0, count).ToArray();
                }
                // Mirroring one axis turns the winding over; swap two corners to keep the front side out.
                for (var i = 0; i + 2 < idx.Length; i += 3)
                {
                    // The uint casts catch negative and too large indices in one comparison. One
                    // or two indices left over after the last full triangle are ignored by the
                    // loop.
                    if ((uint)idx[i] >= (uint)count || (uint)idx[i + 1] >= (uint)count || (uint)idx[i + 2] >= (uint)count)
                        throw new InvalidDataException($"glTF file {Path.GetFileName(file)} has an index outside its {count} vertices");
                    indices.Add(baseIndex + idx[i]);
                    indices.Add(baseIndex + idx[i + 2]);
                    indices.Add(baseIndex + idx[i + 1]);
                }
            }
        }

        if (root.TryGetProperty("nodes", out var nodes) && root.TryGetProperty("scenes", out var scenes) && scenes.GetArrayLength() > 0)
        {
            var sceneIndex = root.TryGetProperty("scene", out var s) ? s.GetInt32() : 0;
            void Visit(int nodeIndex, Matrix4x4 parent, int depth)
            {
                // Child links are followed as they stand, so a node that is its own descendant
                // would recurse until the stack ran out; the depth limit stops that.
                if (depth > 64) throw new InvalidDataException($"glTF file {Path.GetFileName(file)} nests its nodes more than 64 deep (a cycle?)");
                var node = nodes[nodeIndex];
                // With row vectors the left matrix applies first: the node's own transform, then
                // its parent's.
                var world = NodeMatrix(node) * parent;
                if (node.TryGetProperty("mesh", out var mi)) AddMesh(mi.GetInt32(), world);
                if (node.TryGetProperty("children", out var ch))
                    foreach (var child in ch.EnumerateArray()) Visit(child.GetInt32(), world, depth + 1);
            }
            if (scenes[sceneIndex].TryGetProperty("nodes", out var rootNodes))
                foreach (var n in rootNodes.EnumerateArray()) Visit(n.GetInt32(), Matrix4x4.Identity, 0);
        }
        else if (root.TryGetProperty("meshes", out var meshes))
        {
            // With no nodes or scenes to place them, the meshes are each taken once,
            // untransformed.
            for (var i = 0; i < meshes.GetArrayLength(); i++) AddMesh(i, Matrix4x4.Identity);
        }
        if (positions.Count == 0) throw new InvalidDataException($"glTF file {Path.GetFileName(file)} has no triangle mesh");

        var result = new Mesh { Name = Path.GetFileNameWithoutExtension(file), Vertices = [.. positions], Normals = [.. normals], Uv = [.. uvs] };
        if (anyColor) result.Colors = [.. colors];
        result.Triangles = [.. indices];
        // One vertex without a normal is enough to have the normals of the whole mesh
        // recalculated, which includes those read from the file. This comes after Triangles is
        // set, since face directions depend on them.
        if (normals.Exists(v => v == Vector3.Zero)) result.RecalculateNormals();
        result.RecalculateBounds();
        return result;
    }

    /// <summary>
    /// A matrix takes precedence over translation, rotation and scale; any of those three that is
    /// absent leaves its identity value.
    /// </summary>
    private static Matrix4x4 NodeMatrix(JsonElement node)
    {
        if (node.TryGetProperty("matrix", out var m))
        {
            // glTF stores column-major for column vectors, which is exactly row-major for our row vectors.
            var f = new float[16];
            var i = 0;
            foreach (var v in m.EnumerateArray()) f[i++] = v.GetSingle();
            return new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
        }
        var t = Vector3.Zero;
        var r = Quaternion.Identity;
        var s = Vector3.One;
        if (node.TryGetProperty("translation", out var te)) t = new Vector3(te[0].GetSingle(), te[1].GetSingle(), te[2].GetSingle());
        if (node.TryGetProperty("rotation", out var re)) r = new Quaternion(re[0].GetSingle(), re[1].GetSingle(), re[2].GetSingle(), re[3].GetSingle());
        if (node.TryGetProperty("scale", out var se)) s = new Vector3(se[0].GetSingle(), se[1].GetSingle(), se[2].GetSingle());
        // Scale comes first and translation last: with scale 2 and translation (1, 0, 0), the
        // point (1, 0, 0) goes to (3, 0, 0).
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t);
    }

    private static List<byte[]> LoadBuffers(JsonElement root, byte[]? glbBin, string file)
    {
        // Buffer views refer to buffers by position, so each entry must add exactly one array, in
        // file order.
        var list = new List<byte[]>();
        if (!root.TryGetProperty("buffers", out var buffers)) return list;
        var folder = Path.GetFullPath(Path.GetDirectoryName(file) ?? ".");
        foreach (var b in buffers.EnumerateArray())
        {
            if (!b.TryGetProperty("uri", out var uriEl))
            {
                // A buffer without a uri is the binary chunk of a .glb; a .gltf file has none, so
                // there it is an error.
                list.Add(glbBin ?? throw new InvalidDataException($"glTF file {Path.GetFileName(file)} has a buffer without data"));
                continue;
            }
            var uri = uriEl.GetString() ?? string.Empty;
            if (uri.StartsWith("data:", StringComparison.Ordinal))
            {
                var comma = uri.IndexOf(',', StringComparison.Ordinal);
                if (comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.Ordinal))
                    throw new InvalidDataException($"glTF file {Path.GetFileName(file)} has a data address that is not base64");
                // Only the text after the comma is data; broken base64 throws FormatException,
                // which Load converts.
                list.Add(Convert.FromBase64String(uri[(comma + 1)..]));
                continue;
            }
            // A buffer file must sit beside the model: no absolute paths, no climbing out of its folder.
            var path = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(uri)));
            // The path is tested after unescaping and GetFullPath, so an escaped ".." is already
            // resolved. The separator added to folder keeps a sibling such as "car2" from passing
            // as "car". The test has to come before the read.
            if (uri.Contains("://", StringComparison.Ordinal) || Path.IsPathRooted(uri) || !path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new InvalidDataException($"glTF file {Path.GetFileName(file)} names a buffer outside its folder: {uri}");
            list.Add(File.ReadAllBytes(path));
        }
        return list;
    }

    private static JsonElement Accessor(JsonElement root, int index) => root.GetProperty("accessors")[index];

    private static int Width(string? type) => type switch
    {
        "SCALAR" => 1,
        "VEC2" => 2,
        "VEC3" => 3,
        "VEC4" => 4,
        _ => throw new InvalidDataException($"accessor type {type} is not read"),
    };

    /// <summary>
    /// Bytes per component; times Width it gives the element size, so a VEC3 of 5126 floats takes
    /// 12 bytes.
    /// </summary>
    private static int ComponentSize(int componentType) => componentType switch
    {
        5120 or 5121 => 1,
        5122 or 5123 => 2,
        5125 or 5126 => 4,
        _ => throw new InvalidDataException($"accessor component type {componentType} is not read"),
    };

    /// <summary>Reads an accessor's elements as floats, <paramref name="width"/> per element.</summary>
    private static float[] ReadVec(JsonElement root, List<byte[]> buffers, int accessorIndex, int width, string file)
    {
        // Elements may lie apart in the buffer, but the result is packed. With offset 12 and
        // stride 32, element 2 starts at byte 76 and lands at result[2 * width].
        var (data, offset, stride, count, ctype, w, normalized) = Locate(root, buffers, accessorIndex, file);
        if (w != width) throw new InvalidDataException($"glTF file {Path.GetFileName(file)}: accessor {accessorIndex} has {w} components, {width} expected");
        var size = ComponentSize(ctype);
        var result = new float[count * width];
        for (var i = 0; i < count; i++)
        {
            var at = offset + (i * stride);
            for (var k = 0; k < width; k++) result[(i * width) + k] = ReadComponent(data, at + (k * size), ctype, normalized);
        }
        return result;
    }

    /// <summary>
    /// Indices are read as integers, not through ReadVec, because a float holds whole numbers
    /// exactly only up to 2^24. A 5125 value above int.MaxValue turns negative and is rejected by
    /// AddMesh's range test.
    /// </summary>
    private static int[] ReadScalars(JsonElement root, List<byte[]> buffers, int accessorIndex, string file)
    {
        var (data, offset, stride, count, ctype, w, _) = Locate(root, buffers, accessorIndex, file);
        if (w != 1) throw new InvalidDataException($"glTF file {Path.GetFileName(file)}: index accessor {accessorIndex} is not scalar");
        var result = new int[count];
        for (var i = 0; i < count; i++)
        {
            var at = offset + (i * stride);
            result[i] = ctype switch
            {
                5121 => data[at],
                5123 => BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at)),
                5125 => (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)),
                _ => throw new InvalidDataException($"glTF file {Path.GetFileName(file)}: index component type {ctype} is not read"),
            };
        }
        return result;
    }

    private static (byte[] Data, int Offset, int Stride, int Count, int ComponentType, int Width, bool Normalized) Locate(JsonElement root, List<byte[]> buffers, int accessorIndex, string file)
    {
        var acc = Accessor(root, accessorIndex);
        if (acc.TryGetProperty("sparse", out _)) throw new InvalidDataException($"glTF file {Path.GetFileName(file)}: sparse accessors are not read");
        var count = acc.GetProperty("count").GetInt32();
        var ctype = acc.GetProperty("componentType").GetInt32();
        var width = Width(acc.GetProperty("type").GetString());
        var normalized = acc.TryGetProperty("normalized", out var nz) && nz.GetBoolean();
        var view = root.GetProperty("bufferViews")[acc.GetProperty("bufferView").GetInt32()];
        var data = buffers[view.GetProperty("buffer").GetInt32()];
        // The view's offset into the buffer and the accessor's offset into the view add up; either
        // may be absent and then counts as 0.
        var offset = (view.TryGetProperty("byteOffset", out var vo) ? vo.GetInt32() : 0) + (acc.TryGetProperty("byteOffset", out var ao) ? ao.GetInt32() : 0);
        var elementSize = ComponentSize(ctype) * width;
        // Without a byteStride the elements are tightly packed.
        var stride = view.TryGetProperty("byteStride", out var bs) ? bs.GetInt32() : elementSize;
        // The last element needs only its own size, not a full stride: 3 elements of 12 bytes at
        // stride 16 need 44 bytes, not 48. The long product keeps a large count from overflowing.
        if (count < 0 || offset < 0 || (count > 0 && offset + ((long)(count - 1) * stride) + elementSize > data.Length))
            throw new InvalidDataException($"glTF file {Path.GetFileName(file)}: accessor {accessorIndex} runs past the end of its buffer");
        return (data, offset, stride, count, ctype, width, normalized);
    }

    /// <summary>
    /// Normalized integers map to 0..1, or to -1..1 when signed. Signed types have one extra
    /// negative value, so -128 / 127 would fall just below -1 and is clamped. For 5126 and 5125 the
    /// flag has no effect.
    /// </summary>
    private static float ReadComponent(byte[] d, int at, int ctype, bool normalized) => ctype switch
    {
        5126 => BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(at)),
        5121 => normalized ? d[at] / 255f : d[at],
        5120 => normalized ? MathF.Max((sbyte)d[at] / 127f, -1f) : (sbyte)d[at],
        5123 => normalized ? BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at)) / 65535f : BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at)),
        5122 => normalized ? MathF.Max(BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(at)) / 32767f, -1f) : BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(at)),
        5125 => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at)),
        _ => throw new InvalidDataException($"component type {ctype} is not read"),
    };
}
