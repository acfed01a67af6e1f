/*
 * Tests how content trails a moving card, using two distinct components whose names differ only in
 * case. ARContentRoot sits on the root and closes a share of the gap each frame, while
 * ArContentRoot makes a single part lag behind its body. Each test lets one step pass before a
 * jump, so that the follower has settled at its starting place.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App.Tests.ARContent;

public sealed class SmoothingRootTests : IDisposable
{
    private readonly EngineHost host = new(new EngineOptions());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The gap left after n frames is (1 - factor) to the power n: for 0.25 it is 0.75, 0.5625,
    /// 0.4219. Factors outside 0 to 1 act as the nearer bound, so 1.5 snaps and -1 never moves.
    /// </summary>
    [Theory]
    // factor, gap closed after frames 1, 2, 3 (fractions of a 1-unit jump of the card)
    [InlineData(0.5f, 0.5f, 0.75f, 0.875f)]
    [InlineData(0.25f, 0.25f, 0.4375f, 0.5781f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(1.5f, 1f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    public void The_content_root_closes_a_fixed_fraction_of_the_gap_to_its_card_each_frame(float factor, float f1, float f2, float f3)
    {
        var card = new SceneObject("Card");
        var root = new SceneObject("ARContent");
        root.Transform.SetParent(card.Transform, false);
        root.AddComponent<ARContentRoot>().SetLerp(factor, factor);
        host.Step();

        card.Transform.Position = new Vector3(1, 0, 0);
        card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add(root.Transform.Position.X);
        }

        Assert.Equal([f1, f2, f3], seen.Select(v => MathF.Round(v, 4)));
        // W is the cosine of half the angle. Clamping guards against rounding just above 1, where
        // Acos would give NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(root.Transform.Rotation.W, -1f, 1f));
        Assert.InRange(angle, 0.2f * f3 - 0.01f, 0.2f * f3 + 0.01f);
    }

    [Fact]
    public void A_root_placed_on_a_card_starts_where_the_card_is_not_at_the_origin()
    {
        var card = new SceneObject("Card");
        card.Transform.Position = new Vector3(3, 2, 1);
        var root = new SceneObject("ARContent");
        // Added while the root is still at the origin; the first step must jump to the card
        // instead of gliding there.
        root.AddComponent<ARContentRoot>();
        root.Transform.SetParent(card.Transform, false);
        host.Step();
        Assert.Equal(card.Transform.Position, root.Transform.Position);
    }

    [Fact]
    public void A_lagging_part_keeps_a_tenth_of_its_lag_each_frame_and_returns_to_its_place()
    {
        var body = new SceneObject("Body");
        var part = new SceneObject("Tail");
        part.Transform.SetParent(body.Transform, false);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        var lag = part.AddComponent<ArContentRoot>();
        host.Step();

        body.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(0, 1, 0), lag.StartLocalPosition);
        // After a jump of 1 a tenth of the lag is left, 0.1, and one frame later 0.01.
        Assert.Equal(0.9f, part.Transform.Position.X, 4);
        host.Step();
        Assert.Equal(0.99f, part.Transform.Position.X, 4);
        Assert.Equal(1f, part.Transform.Position.Y, 4);
    }
}
