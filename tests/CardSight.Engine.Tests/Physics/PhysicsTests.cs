/*
 * Checks ray queries against box and sphere colliders, and the delivery of pointer presses to
 * handlers on a collider's object. Tests put colliders in the scene with Place and then query the
 * static Physics class; neither is handed the host, which the constructor creates before a test
 * body runs. xUnit builds a new instance for each case, so scene and input start fresh, and
 * Dispose closes the host afterwards.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Rendering;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// Shared with the host through its options, so what a test presses here is what the host reads
    /// when it runs.
    /// </summary>
    private readonly VirtualInput input = new();
    private readonly EngineHost host;

    public PhysicsTests() => host = new EngineHost(new EngineOptions { Input = input });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected distances rest on the default sizes: a box reaches 0.5 from its centre along
    /// each axis, and a sphere has radius 0.5.
    /// </summary>
    private static T Place<T>(string name, Vector3 position, string tag = "Untagged") where T : Collider, new()
    {
        var so = new SceneObject(name) { Tag = tag };
        so.Transform.Position = position;
        return so.AddComponent<T>();
    }

    [Theory]
    [InlineData(10f, 9.5f, true)]
    [InlineData(10f, 10.5f, false)]
    [InlineData(float.PositiveInfinity, 500f, true)]
    public void A_ray_hits_only_within_its_maximum_length(float maxDistance, float surfaceDistance, bool hits)
    {
        // A unit box centred half a unit past the surface distance: its near face is at exactly that distance.
        Place<BoxCollider>("Box", new Vector3(0, 0, surfaceDistance + 0.5f));
        var hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, maxDistance);
        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(surfaceDistance, h.Distance, 3);
            // The normal faces back along the ray, because the ray travelling to +Z meets the
            // box's -Z face.
            Assert.Equal(-Vector3.UnitZ, h.Normal);
        }
    }

    [Fact]
    public void The_nearest_enabled_collider_on_the_masked_layers_wins()
    {
        // Created farthest first, so returning the first collider made would fail. The surfaces
        // lie at 7.5, 3.5 and 1.5.
        var far = Place<SphereCollider>("Far", new Vector3(0, 0, 8));
        var near = Place<SphereCollider>("Near", new Vector3(0, 0, 4));
        var nearest = Place<BoxCollider>("Nearest", new Vector3(0, 0, 2));
        nearest.SceneObject.Layer = 5;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var h));
        Assert.Same(nearest, h.Collider);
        // The mask has every bit but 5 set, which leaves out the box and makes the sphere at 4 -
        // 0.5 = 3.5 the nearest.
        Assert.True(Physics.Raycast(ray, out h, float.PositiveInfinity, ~(1 << 5)));
        Assert.Same(near, h.Collider);
        Assert.Equal(3.5f, h.Distance, 3);
        // Two ways to leave the queries: a disabled component and an inactive object. Only Far
        // remains.
        near.Enabled = false;
        nearest.SceneObject.SetActive(false);
        Assert.True(Physics.Raycast(ray, out h));
        Assert.Same(far, h.Collider);
        var all = new List<RaycastHit>();
        // The box's object is still inactive, so two hits are expected, listed by distance and not
        // by creation.
        near.Enabled = true;
        Assert.Equal(2, Physics.RaycastAll(ray, all));
        Assert.Equal(["Near", "Far"], all.Select(x => x.SceneObject.Name));
    }

    [Fact]
    public void Colliders_follow_their_objects_rotation_and_scale()
    {
        var box = Place<BoxCollider>("Box", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        // Turned a quarter about Y, the box's long axis lies across the ray: near face at 10 - 0.5.
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        Assert.Equal(9.5f, h.Distance, 3);
        // The long side is 4, so it reaches 2 to each side: 1.9 hits and 2.1 misses. Unturned, the
        // box would reach only 0.5 and both would miss.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.9f, 0, 0), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(2.1f, 0, 0), Vector3.UnitZ), out _));

        var sphere = Place<SphereCollider>("Sphere", new Vector3(0, 20, 0));
        // Scaling by 4 makes the radius 2, so the surface is at 20 - 2 = 18.
        sphere.Transform.LocalScale = new Vector3(4);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out h));
        Assert.Equal(18f, h.Distance, 3);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_distance_zero()
    {
        Place<SphereCollider>("Sphere", Vector3.Zero);
        // This box spans -0.4 to 0.6 in Z, so the origin is inside both colliders. Either may be
        // reported, and only the distance is checked.
        Place<BoxCollider>("Box", new Vector3(0, 0, 0.1f));
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var h));
        Assert.Equal(0f, h.Distance);
    }

    private sealed class PressCounter : Behaviour, IPointerDownColliderHandler
    {
        public List<RaycastHit> Hits { get; } = [];

        public void OnPointerDownCollider(RaycastHit hit) => Hits.Add(hit);
    }

    [Fact]
    public void A_finger_coming_down_on_a_collider_tells_its_handlers_once()
    {
        var camObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        camObject.AddComponent<Camera>();
        var box = Place<BoxCollider>("Target", Vector3.Zero);
        var counter = box.SceneObject.AddComponent<PressCounter>();
        // A second handler on the same object, to show that a disabled one is passed over.
        var disabled = box.SceneObject.AddComponent<PressCounter>();
        disabled.Enabled = false;
        // The first collider already installed the system; installing it again must not double the calls.
        Assert.Same(PhysicsInput.Install(host), PhysicsInput.Install(host));

        // The middle of the 540 by 960 screen, in line with the box. The small move belongs to the
        // same press and must not count as another.
        input.Press(270, 480);
        input.Move(275, 480);
        input.Release();
        host.Run(4);
        // A tap near the corner misses the box, so the count must stay at one.
        input.Tap(10, 10);
        host.Run(3);

        var hit = Assert.Single(counter.Hits);
        Assert.Same(box, hit.Collider);
        // The ray starts on the near plane, 0.1 in front of the camera.
        Assert.Equal(9.4f, hit.Distance, 2);
        Assert.Empty(disabled.Hits);
    }
}
