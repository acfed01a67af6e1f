using System.Numerics;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>A compiled shader, the library material that carries it into a mesh draw, and its uniform locations by name.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Rl.Material material;

    public ShaderProgram(Rl.Shader shader)
    {
        Shader = shader;
        material = Rl.Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Rl.Shader Shader { get; }

    public ref Rl.Material Material => ref material;

    /// <summary>-1 when the shader has no such uniform (or the compiler dropped it as unused).</summary>
    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = Rl.Raylib.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    public void Set(string name, float v)
    {
        var loc = Location(name);
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Float);
    }

    public void Set(string name, int v)
    {
        var loc = Location(name);
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Int);
    }

    public void Set(string name, Vector3 v)
    {
        var loc = Location(name);
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 v)
    {
        var loc = Location(name);
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The material's maps are ours to free; its textures belong to the resource cache.
        Rl.Raylib.MemFree(material.Maps);
        material.Maps = null;
        Rl.Raylib.UnloadShader(Shader);
    }
}
