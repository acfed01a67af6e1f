namespace CardSight.Engine;

/// <summary>The asset importers of the rendering model: meshes (glTF) and materials (JSON).</summary>
internal static class RenderingImporters
{
    public static void Register(ResourceLoader loader)
    {
        loader.Register<Mesh>([".gltf", ".glb"], (file, path) => GltfImporter.Load(file));
        loader.Register<Material>([".json", ".mat"], (file, path) =>
            MaterialFile.Parse(File.ReadAllText(file), path, p => loader.LoadAsset<Texture2D>(p)));
    }
}
