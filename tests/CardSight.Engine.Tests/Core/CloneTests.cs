/*
 * Checks what EngineObject.Instantiate copies when given an object tree or a single component.
 * References to things inside the copied tree must point at their counterparts in the copy, while
 * references to things outside stay as they are. Tile carries one member for each kind of value
 * under test, and its Awake records which of them were already filled in. The host is created
 * before each test body, because scene objects are made in it.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Core;

public sealed class CloneTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class Tile : Behaviour
    {
        public string Title = "";
        public List<string> Tags = [];
        public SceneObject? Badge;
        public Tile? Neighbour;
        public SceneObject? Outside;
        public int Hits;
        public string SeenInAwake = "";

        public UIEvent Pressed { get; } = new();

        public void Hit() => Hits++;

        /// <summary>
        /// For the source, this runs inside AddComponent, before the test sets any field, and gives
        /// ":". The copy must give "koi:Badge", which shows that values and references are in place
        /// before Awake.
        /// </summary>
        protected override void Awake() => SeenInAwake = Title + ":" + Badge?.Name;
    }

    [Fact]
    public void A_copy_has_its_own_objects_values_and_references_into_itself()
    {
        var outside = new SceneObject("Outside");
        var tile = new SceneObject("Tile");
        var badge = new SceneObject("Badge");
        badge.Transform.SetParent(tile.Transform);
        badge.Transform.LocalPosition = new Vector3(1, 2, 3);
        badge.SetActive(false);
        var t = tile.AddComponent<Tile>();
        t.Title = "koi";
        t.Tags.Add("fish");
        t.Badge = badge;
        t.Neighbour = t;
        t.Outside = outside;
        // The call targets the tile itself, so the copied event must be redirected to the copied
        // tile.
        t.Pressed.AddPersistent(new PersistentCall(t, typeof(Tile).GetMethod(nameof(Tile.Hit))!, null));
        var list = new SceneObject("List").Transform;

        var copy = EngineObject.Instantiate(tile, list);
        var ct = copy.GetComponent<Tile>()!;

        Assert.Equal("Tile", copy.Name);
        Assert.Same(list, copy.Transform.Parent);
        Assert.Equal("koi:Badge", ct.SeenInAwake);
        Assert.NotSame(badge, ct.Badge);
        Assert.Same(copy.Transform.Find("Badge")!.SceneObject, ct.Badge);
        Assert.False(ct.Badge!.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), ct.Badge.Transform.LocalPosition);
        Assert.Same(ct, ct.Neighbour);
        Assert.Same(outside, ct.Outside);
        // Adding to the copy's list must leave the source list alone, which fails if both share
        // one list.
        ct.Tags.Add("copy");
        Assert.Equal(["fish"], t.Tags);
        ct.Pressed.Invoke();
        Assert.Equal((0, 1), (t.Hits, ct.Hits));
    }

    [Fact]
    public void A_copied_component_answers_its_counterpart_and_a_disabled_behaviour_stays_disabled()
    {
        var so = new SceneObject("A");
        so.AddComponent<Tile>();
        var second = so.AddComponent<Tile>();
        second.Enabled = false;
        // Instantiating a component copies its whole object, and the result is the component at
        // the same position: index 1 here, not the first Tile.
        var copy = EngineObject.Instantiate(second);
        Assert.NotSame(second, copy);
        Assert.Same(copy.SceneObject.GetComponents<Tile>()[1], copy);
        Assert.False(copy.Enabled);
    }
}
