/*
 * Builds one object tree from a JSON template and checks that its components come out configured,
 * down to ray hits on the colliders. The constructor writes a material and a template that refers
 * to it into a temporary folder, then starts a host with that folder as its resource root. The
 * test loads the template by path, instantiates it and looks up the children by name.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Rendering;

/// <summary>3D content is configured in templates: cameras, meshes, materials, lights, effects and colliders by name.</summary>
public sealed class ContentTemplateTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly EngineHost host;

    public ContentTemplateTests()
    {
        // WriteAllText does not create missing folders, so both must exist first.
        Directory.CreateDirectory(Path.Combine(temp.Path, "Prefabs"));
        Directory.CreateDirectory(Path.Combine(temp.Path, "Materials"));
        File.WriteAllText(Path.Combine(temp.Path, "Materials", "Glow.json"), """{"shader": "Dissolve", "floats": {"_Distance": 0.25}}""");
        File.WriteAllText(Path.Combine(temp.Path, "Prefabs", "Orb.json"), """
            {
              "name": "Orb",
              "components": [
                {"type": "MeshFilter", "Primitive": "Sphere"},
                {"type": "MeshRenderer", "SharedMaterials": ["@Materials/Glow"]},
                {"type": "SphereCollider", "Radius": 0.5},
                {"type": "Light", "Intensity": 0.5, "Color": [1, 0.5, 0.25, 1]}
              ],
              "children": [
                {"name": "View", "tag": "MainCamera", "components": [{"type": "Camera", "FieldOfView": 40, "ClearFlags": "Depth", "Depth": 2}]},
                {"name": "Sparks", "components": [{"type": "ParticleSystem", "EmissionRate": 25, "Bursts": [], "PlayOnAwake": false}]},
                {"name": "Trail", "components": [{"type": "TrailRenderer", "Time": 0.5, "StartWidth": 0.2}]},
                {"name": "Box", "components": [{"type": "BoxCollider", "Size": [1, 2, 3], "Center": [0, 1, 0]}]}
              ]
            }
            """);
        host = new EngineHost(new EngineOptions { ResourceRoot = temp.Path });
    }

    public void Dispose()
    {
        // The host goes first, so that the folder it reads from is not deleted under it.
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void A_content_template_builds_its_rendering_and_physics_components()
    {
        using var log = new LogCapture();
        var template = Resources.Load<Template>("Prefabs/Orb");
        // If the template is null, the captured log becomes the failure message.
        Assert.True(template != null, string.Join("\n", log.Messages));
        var orb = template.Instantiate();

        Assert.Equal(PrimitiveType.Sphere, orb.GetComponent<MeshFilter>()!.Primitive);
        var material = Assert.Single(orb.GetComponent<MeshRenderer>()!.SharedMaterials);
        // Loading the path without the @ gives the very instance the renderer holds, so the
        // reference resolves to the shared asset and not to a copy.
        Assert.Same(Resources.Load<Material>("Materials/Glow"), material);
        Assert.Equal(0.25f, material.GetFloat("_Distance"));
        Assert.Equal(0.5f, orb.GetComponent<Light>()!.Intensity);
        var cam = orb.Transform.Find("View")!.SceneObject.GetComponent<Camera>()!;
        Assert.Same(cam, Camera.Main);
        Assert.Equal((40f, CameraClearMode.Depth, 2f), (cam.FieldOfView, cam.ClearFlags, cam.Depth));
        Assert.False(orb.Transform.Find("Sparks")!.SceneObject.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 3), orb.Transform.Find("Box")!.SceneObject.GetComponent<BoxCollider>()!.Size);
        // The box (3 deep, from z -1.5) stands in front of the sphere (from z -0.5).
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit, 10));
        // From z -5 to the box front at -1.5 is 3.5. The box spans y 0 to 2, so this ray runs
        // along its lower face, which counts as a hit.
        Assert.Equal(("Box", 3.5f), (hit.SceneObject.Name, MathF.Round(hit.Distance, 3)));
        // At y -0.2 the ray passes below the box and meets the sphere of radius 0.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, -0.2f, -5), Vector3.UnitZ), out hit, 10));
        Assert.Same(orb.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Empty(log.Of(LogLevel.Error));
    }
}
