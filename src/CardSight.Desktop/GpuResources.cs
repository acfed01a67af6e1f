/*
 * Uploads engine textures, meshes and render targets to raylib the first time they are asked for
 * and hands back the cached copy afterwards. Each upload is recorded twice: as an entry in the
 * engine object's BackendHandle, which makes the next lookup quick, and in a list here, which lets
 * Sweep and Dispose free it. Textures and meshes also carry a version, so a changed source is
 * uploaded again on its next lookup. The entries refer to their engine objects weakly, so the
 * lists don't keep those alive. The raylib calls need the window's graphics context.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The GPU copies of engine textures, meshes and targets, kept in their backend handles and tagged
/// with the window they were made for, so that a handle from an earlier window is never used.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Indices are 16-bit on the drawing library's side; larger meshes are split into parts.
    private const int MaxPartVertices = 65535;

    private static int nextContext;
    /// <summary>
    /// Number that sets this instance's entries apart: a BackendHandle left by another instance
    /// carries a different one, fails the lookup test and is replaced by a new upload.
    /// </summary>
    private readonly int context = Interlocked.Increment(ref nextContext);
    private readonly List<TextureEntry> textures = [];
    private readonly List<MeshEntry> meshes = [];
    private readonly List<TargetEntry> targets = [];

    // Held here so that the sweep never frees the built-in pictures.
    private readonly Engine.Texture2D whiteSource = new(1, 1, [255, 255, 255, 255], "white");
    private readonly Engine.Texture2D dotSource = MakeDot(32);

    /// <summary>
    /// Uploads at once, so the window must already be open. Field initializers run before this
    /// body, so the context number, lists and both source pictures are ready.
    /// </summary>
    public GpuResources()
    {
        White = Texture(whiteSource);
        Dot = Texture(dotSource);
    }

    /// <summary>A 1×1 white texture for untextured draws.</summary>
    public Rl.Texture2D White { get; }

    /// <summary>A soft round spot for particles.</summary>
    public Rl.Texture2D Dot { get; }

    /// <summary>
    /// White picture whose alpha falls smoothly from the centre to zero at the inscribed circle.
    /// With size 32, pixel (15, 15) has dx = dy = -0.03125, distance 0.044, a = 0.956 and alpha
    /// about 0.99; corner (0, 0) lies at distance 1.37, which the clamp turns into 0.
    /// </summary>
    private static Engine.Texture2D MakeDot(int size)
    {
        var t = new Engine.Texture2D(size, size, null, "particle");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                t.SetPixel(x, y, new Engine.Color(1, 1, 1, a * a * (3 - (2 * a))));
            }
        }
        return t;
    }

    public Rl.Texture2D Texture(Engine.Texture2D tex)
    {
        if (tex.BackendHandle is TextureEntry e && e.Context == context)
        {
            if (e.Version != tex.Version)
            {
                // Overwrites the existing GPU texture using the size it was created with, so the
                // pixels must still have that width and height.
                fixed (byte* p = tex.Pixels) Rl.Raylib.UpdateTexture(e.Texture, p);
                e.Version = tex.Version;
            }
            return e.Texture;
        }
        Rl.Texture2D t;
        fixed (byte* p = tex.Pixels)
        {
            // The image only borrows the pinned pixels; raylib copies them to the GPU during the
            // call, so the image must not be unloaded.
            var img = new Rl.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            t = Rl.Raylib.LoadTextureFromImage(img);
        }
        Rl.Raylib.SetTextureFilter(t, Rl.TextureFilter.Bilinear);
        // Clamped for the UI, where a repeat would bleed the opposite edge into a sprite's border; mesh draws repeat while they draw.
        Rl.Raylib.SetTextureWrap(t, Rl.TextureWrap.Clamp);
        var entry = new TextureEntry(context, t, tex) { Version = tex.Version };
        // Counts new textures only; refreshed pixels, meshes and targets leave it alone.
        UploadsSinceSweep++;
        tex.BackendHandle = entry;
        textures.Add(entry);
        return t;
    }

    public Rl.Mesh[] Mesh(Engine.Mesh mesh)
    {
        if (mesh.BackendHandle is MeshEntry e && e.Context == context)
        {
            if (e.Version == mesh.Version) return e.Parts;
            // The new version may split into a different number of parts, so the old ones are
            // freed and rebuilt. Arrays returned earlier then hold freed meshes; fetch the parts
            // again for each draw.
            foreach (var part in e.Parts) Rl.Raylib.UnloadMesh(part);
            e.Parts = Upload(mesh);
            e.Version = mesh.Version;
            return e.Parts;
        }
        var entry = new MeshEntry(context, mesh) { Parts = Upload(mesh), Version = mesh.Version };
        mesh.BackendHandle = entry;
        meshes.Add(entry);
        return entry.Parts;
    }

    /// <summary>
    /// Splits the triangle list into parts with their own compact vertex lists. Triangles 0,5,9 and
    /// 5,9,12 give vertices 0,5,9,12 and local indices 0,1,2,1,2,3. A vertex used in two parts is
    /// copied into both.
    /// </summary>
    private static Rl.Mesh[] Upload(Engine.Mesh mesh)
    {
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        if (tris.Length == 0 || verts.Length == 0) return [];
        var parts = new List<Rl.Mesh>();
        var remap = new Dictionary<int, int>();
        var partIndices = new List<int>();
        var partVerts = new List<int>();
        void Flush()
        {
            if (partIndices.Count == 0) return;
            parts.Add(UploadPart(mesh, partVerts, partIndices));
            remap.Clear();
            partIndices.Clear();
            partVerts.Clear();
        }
        // One or two leftover indices at the end form no triangle and are ignored.
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            // Assumes three new vertices even if some are shared, so a triangle never straddles
            // two parts. At 65532 vertices it still fits; at 65533 a new part begins.
            if (partVerts.Count + 3 > MaxPartVertices) Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = tris[i + k];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = partVerts.Count;
                    remap[v] = local;
                    partVerts.Add(v);
                }
                partIndices.Add(local);
            }
        }
        Flush();
        return [.. parts];
    }

    private static Rl.Mesh UploadPart(Engine.Mesh mesh, List<int> vertexIds, List<int> indices)
    {
        var m = new Rl.Mesh(vertexIds.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // Colours are used only when there is one per vertex, whereas missing normals and texture
        // coordinates are filled in vertex by vertex below.
        var hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        if (hasColors) m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        var col = hasColors ? m.ColorsAs<Rl.Color>() : default;
        var srcN = mesh.Normals;
        var srcUv = mesh.Uv;
        for (var i = 0; i < vertexIds.Count; i++)
        {
            var v = vertexIds[i];
            pos[i] = mesh.Vertices[v];
            nrm[i] = v < srcN.Length ? srcN[v] : Vector3.UnitY;
            uv[i] = v < srcUv.Length ? srcUv[v] : Vector2.Zero;
            if (hasColors) col[i] = DesktopBackend.ToRl(mesh.Colors[v]);
        }
        // The cast loses nothing: a part has at most 65535 vertices, so the highest local index is
        // 65534.
        for (var i = 0; i < indices.Count; i++) idx[i] = (ushort)indices[i];
        // Writes the GPU buffer ids into m, so m must be returned after this call. False asks for
        // static buffers.
        Rl.Raylib.UploadMesh(ref m, false);
        return m;
    }

    public Rl.RenderTexture2D Target(Engine.RenderTexture rt)
    {
        if (rt.BackendHandle is TargetEntry e && e.Context == context) return e.Target;
        var t = Rl.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Rl.Raylib.SetTextureFilter(t.Texture, Rl.TextureFilter.Bilinear);
        var entry = new TargetEntry(context, t, rt);
        rt.BackendHandle = entry;
        targets.Add(entry);
        return t;
    }

    /// <summary>
    /// Looks up only, never creating a target, and fails for one that was released or belongs to
    /// another context.
    /// </summary>
    public bool TryGetTarget(Engine.RenderTexture rt, out Rl.RenderTexture2D target)
    {
        if (rt.BackendHandle is TargetEntry e && e.Context == context && !e.Released)
        {
            target = e.Target;
            return true;
        }
        target = default;
        return false;
    }

    public void Release(Engine.RenderTexture rt)
    {
        if (rt.BackendHandle is not TargetEntry e || e.Context != context || e.Released) return;
        // The engine object still points at this entry, so the flag makes a second Release do
        // nothing and TryGetTarget fail.
        e.Released = true;
        Rl.Raylib.UnloadRenderTexture(e.Target);
        targets.Remove(e);
    }

    /// <summary>
    /// Must run while the window is still open. Clearing the lists keeps a second call from
    /// unloading anything twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in textures) Rl.Raylib.UnloadTexture(t.Texture);
        foreach (var m in meshes)
            foreach (var p in m.Parts) Rl.Raylib.UnloadMesh(p);
        foreach (var t in targets)
            if (!t.Released) Rl.Raylib.UnloadRenderTexture(t.Target);
        textures.Clear();
        meshes.Clear();
        targets.Clear();
    }

    /// <summary>Frees the GPU copies of textures, meshes and targets that the engine no longer holds.</summary>
    public int UploadsSinceSweep { get; private set; }

    /// <summary>
    /// Frees entries whose engine object has been garbage collected, so an unreferenced object may
    /// survive until a later sweep. Returns the number of entries freed; a mesh in three parts
    /// counts once.
    /// </summary>
    public int Sweep()
    {
        UploadsSinceSweep = 0;
        var freed = 0;
        // Runs backwards because RemoveAt shifts only the entries after i, which have already been
        // checked.
        for (var i = textures.Count - 1; i >= 0; i--)
        {
            if (textures[i].Owner.TryGetTarget(out _)) continue;
            Rl.Raylib.UnloadTexture(textures[i].Texture);
            textures.RemoveAt(i);
            freed++;
        }
        for (var i = meshes.Count - 1; i >= 0; i--)
        {
            if (meshes[i].Owner.TryGetTarget(out _)) continue;
            foreach (var p in meshes[i].Parts) Rl.Raylib.UnloadMesh(p);
            meshes.RemoveAt(i);
            freed++;
        }
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].Owner.TryGetTarget(out _)) continue;
            if (!targets[i].Released) Rl.Raylib.UnloadRenderTexture(targets[i].Target);
            targets.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    /// <summary>
    /// Includes the built-in white and dot textures.
    /// </summary>
    public int Count => textures.Count + meshes.Count + targets.Count;

    // The engine objects are held weakly: a picture nobody references any more frees its GPU copy at the next sweep.
    private sealed class TextureEntry(int context, Rl.Texture2D texture, Engine.Texture2D owner)
    {
        /// <summary>
        /// The constructor's owner is used only in this initializer, so the entry keeps no strong
        /// reference to it.
        /// </summary>
        public WeakReference<Engine.Texture2D> Owner { get; } = new(owner);
        public int Context { get; } = context;
        public Rl.Texture2D Texture { get; } = texture;
        public int Version { get; set; }
    }

    private sealed class MeshEntry(int context, Engine.Mesh owner)
    {
        public WeakReference<Engine.Mesh> Owner { get; } = new(owner);
        public int Context { get; } = context;
        public Rl.Mesh[] Parts { get; set; } = [];
        public int Version { get; set; }
    }

    private sealed class TargetEntry(int context, Rl.RenderTexture2D target, Engine.RenderTexture owner)
    {
        public WeakReference<Engine.RenderTexture> Owner { get; } = new(owner);
        public int Context { get; } = context;
        public Rl.RenderTexture2D Target { get; } = target;
        public bool Released { get; set; }
    }
}
