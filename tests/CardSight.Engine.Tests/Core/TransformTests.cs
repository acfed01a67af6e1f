/*
 * Checks the transform hierarchy: how local values combine into world placement, what reparenting
 * keeps, sibling order, the ban on cycles, and Euler angles. Each test builds a small tree of
 * scene objects in a fresh host and reads the derived values back. Vectors are compared by
 * distance through Near, because rotations leave small rounding errors.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_translation_rotation_and_scale_down_the_chain()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +Z of the parent points along world +X after a 90° yaw; the scale doubles the distance.
        Near(new Vector3(3, 2, 3), child.Position);
        Near(Vector3.UnitX, parent.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // The inverse must undo translation, rotation and scale together to get back to the
        // child's local position.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_placement_or_the_local_values(bool worldStays)
    {
        // The parent is both moved and rotated, so the two modes give clearly different results
        // and neither can pass by chance.
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 45);
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(1, 1, 1);
        // Must be read before SetParent, since the world position is what the first mode promises
        // to keep.
        var before = t.Position;
        t.SetParent(parent, worldStays);
        if (worldStays)
            Near(before, t.Position);
        else
            Near(new Vector3(1, 1, 1), t.LocalPosition);
        Assert.Same(parent, t.Parent);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_indices_can_move()
    {
        var p = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject($"k{i}").Transform).ToArray();
        foreach (var k in kids) k.SetParent(p);
        kids[2].SetAsFirstSibling();
        Assert.Equal(["k2", "k0", "k1"], p.Children.Select(c => c.Name));
        Assert.Equal(1, kids[0].GetSiblingIndex());
        // Index 5 lies past the end of three children and is expected to land on the last place,
        // 2, rather than throw.
        kids[2].SetSiblingIndex(5);
        Assert.Equal(2, kids[2].GetSiblingIndex());
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // With b below a, putting a below b would close a loop and leave neither with a root, so
        // SetParent must refuse.
        b.SetParent(a);
        var e = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("own descendant", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var t = new SceneObject("t").Transform;
        // An orientation can be written as more than one set of angles; these moderate values are
        // expected to come back as the same set.
        t.LocalEulerAngles = new Vector3(30, 60, 10);
        Near(new Vector3(30, 60, 10), t.LocalEulerAngles);
    }
}
