/*
 * Checks the engine's built-in meshes, its materials and shader values, and the bounds a mesh
 * renderer reports. xUnit makes a new instance of the class for each test case, so each case gets
 * an EngineHost of its own, which Dispose shuts down afterwards. The tests share no helper: each
 * builds the mesh, material or scene object it needs and compares what it reads back. Material
 * values are set both by code, with shader defaults behind them, and by parsing JSON text.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Rendering;

public sealed class MeshAndMaterialTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Cone, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f, 5f)]
    [InlineData(PrimitiveType.Quad, 0.5f, 0.5f, 0f)]
    [InlineData(PrimitiveType.Torus, 0.5f, 0.1f, 0.5f)]
    public void Primitives_have_their_documented_bounds_and_outward_winding(PrimitiveType type, float ex, float ey, float ez)
    {
        var m = Mesh.CreatePrimitive(type);
        Assert.True(Vector3.Distance(Vector3.Zero, m.Bounds.Center) < 1e-4f, $"centre {m.Bounds.Center}");
        // Extents are half sizes: 0.5 on an axis means one unit across, and the Plane's (5, 0, 5)
        // is a flat 10 by 10 sheet.
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), m.Bounds.Extents) < 1e-3f, $"extents {m.Bounds.Extents}");
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        var t = m.Triangles;
        var facing = 0;
        var areas = 0;
        // Each run of three indices is one triangle. The cross product of its two edges from the
        // first corner points to the side set by the winding, so a positive dot product with the
        // summed corner normals means that winding and normals agree.
        for (var i = 0; i < t.Length; i += 3)
        {
            var cross = Vector3.Cross(m.Vertices[t[i + 1]] - m.Vertices[t[i]], m.Vertices[t[i + 2]] - m.Vertices[t[i]]);
            // A triangle with almost no area, such as one with two corners in the same place, has
            // no usable direction, so it is left out of both counts.
            if (cross.LengthSquared() < 1e-12f) continue;
            areas++;
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            if (Vector3.Dot(cross, n) > 0) facing++;
        }
        // A single triangle wound the other way leaves facing below areas.
        Assert.Equal(areas, facing);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Renderer_materials_are_copies_and_shared_materials_stay_shared()
    {
        var shared = new Material(Shader.DissolveName) { Name = "Glow" };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Both renderers hold the same object, so a value set through b is read through a.
        b.SharedMaterial!.SetFloat("_Distance", 2f);
        Assert.Equal(2f, a.SharedMaterial!.GetFloat("_Distance"));

        // The first read of Material makes a copy and puts it in the renderer's SharedMaterial as
        // well; later reads return that copy. From here on, a no longer follows changes to shared.
        var own = a.Material!;
        own.SetFloat("_Distance", 7f);
        Assert.NotSame(shared, own);
        Assert.Equal("Glow (Instance)", own.Name);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        // Still 2, so the 7 went to the copy alone.
        Assert.Equal(2f, shared.GetFloat("_Distance"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Shader.DissolveName, own.Shader.Name);
    }

    [Fact]
    public void Material_properties_fall_back_to_the_shader_defaults_and_unknown_shaders_draw_lit()
    {
        var m = new Material(Shader.DissolveName);
        // Nothing has been set yet, so the 1 and the white come from the defaults.
        Assert.Equal(1f, m.GetFloat("_Scale"));
        Assert.Equal(Color.White, m.Color);
        Assert.True(m.HasProperty("_Distance"));
        Assert.False(m.HasProperty("_Nothing"));
        // The offset is set under the texture's property name and read back through the
        // MainTexture shortcut; the scale, not set, stays at one.
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0));
        Assert.Equal(new Vector2(0.25f, 0), m.MainTextureOffset);
        Assert.Equal(Vector2.One, m.MainTextureScale);

        // The requested name is kept in ShaderName even though the shader actually used is the lit
        // one.
        var custom = new Material("Toon/Outline");
        Assert.Equal("Toon/Outline", custom.ShaderName);
        Assert.Equal(Shader.LitName, custom.Shader.Name);
    }

    [Fact]
    public void Global_shader_values_are_kept_by_name()
    {
        Shader.SetGlobalFloat("CartoonDissolve", 0.4f);
        Shader.SetGlobalColor("AddColor", new Color(0, 0, 0, 1));
        // Read after the first two sets, so that the rise below is owed to the third one.
        var v = Shader.GlobalVersion;
        Shader.SetGlobalFloat("GlobalAlpha", 0.5f);
        Assert.True(Shader.GlobalVersion > v);
        Assert.Equal(0.4f, Shader.GetGlobalFloat("CartoonDissolve"));
        Assert.Equal(new Color(0, 0, 0, 1), Shader.GetGlobalColor("AddColor"));
        Assert.Equal(0f, Shader.GetGlobalFloat("Unset"));
    }

    [Fact]
    public void A_material_file_sets_its_properties_and_an_unknown_key_is_named()
    {
        // The last argument looks up pictures and here finds none, which does no harm because
        // _MainTex gives only an offset and a scale.
        var m = MaterialFile.Parse(
            """{"shader": "Dissolve", "floats": {"_Distance": 0.5}, "colors": {"_Color": "#FF8000"}, "vectors": {"_Offset": [1, 2, 3]}, "textures": {"_MainTex": {"offset": [0.5, 0], "scale": [2, 2]}}}""",
            "Materials/Glow",
            _ => null);
        Assert.Equal(Shader.DissolveName, m.Shader.Name);
        Assert.Equal(0.5f, m.GetFloat("_Distance"));
        // The green byte 80 is 128 in decimal, hence 128 / 255, and a colour without alpha digits
        // gets alpha 1. Likewise the three-item vector below gets 0 as its fourth part.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), m.Color);
        Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_Offset"));
        Assert.Equal(new Vector2(2, 2), m.MainTextureScale);

        var e = Assert.Throws<InvalidDataException>(() => MaterialFile.Parse("""{"shader": "Lit", "colour": {}}""", "Materials/Bad", _ => null));
        Assert.Contains("material Materials/Bad has an unknown key \"colour\"", e.Message, StringComparison.Ordinal);
        // A texture given as a reference does need the lookup, so its null becomes an error.
        var missing = Assert.Throws<InvalidDataException>(() => MaterialFile.Parse("""{"shader": "Lit", "textures": {"_MainTex": "@Sprites/none"}}""", "Materials/Bad", _ => null));
        Assert.Contains("missing picture \"@Sprites/none\"", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Mesh_renderer_bounds_follow_the_transform()
    {
        var so = new SceneObject("Box");
        so.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
        var r = so.AddComponent<MeshRenderer>();
        so.Transform.Position = new Vector3(1, 2, 3);
        so.Transform.LocalScale = new Vector3(2, 4, 6);
        Assert.Equal(new Vector3(1, 2, 3), r.Bounds.Center);
        // The cube's half size of 0.5 times the scale (2, 4, 6) gives (1, 2, 3), which happens to
        // equal the position.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), r.Bounds.Extents) < 1e-4f);
        Assert.Equal(PrimitiveType.Cube, so.GetComponent<MeshFilter>()!.Primitive);
    }
}
