/*
 * Tests the key and the pointer gesture that move cards on the simulated desk while the tracker
 * follows. Both tests use a plain desk, whose cards have no path to dictate their placement, so
 * the controls decide it. Input goes through the rig's virtual input, and results are read from
 * the desk's placements and the tracked target.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tracking.Tests.Components;

[Collection(ComponentsCollectionDefinition.Name)]
public sealed class SimulatedDeskControlsTests(ComponentTargets targets)
{
    [Fact]
    public void A_function_key_takes_its_card_off_the_desk_and_puts_it_back()
    {
        using var rig = new TrackingRig(targets, plainDesk: true);
        var car = rig.Target("car");
        rig.Until(() => car.IsTracked, "finding the car");

        rig.Input.KeyPress(Key.F1);
        rig.Until(() => !car.IsTracked, "losing the card taken off the desk");
        Assert.False(rig.Source.Desk.Cards[0].Placement.OnDesk);
        rig.Input.KeyPress(Key.F1);
        rig.Until(() => car.IsTracked, "finding the card put back");
    }

    [Fact]
    public void A_drag_with_alt_held_slides_the_card_under_the_pointer_and_a_plain_drag_does_not()
    {
        using var rig = new TrackingRig(targets, plainDesk: true);
        var car = rig.Target("car");
        rig.Until(() => car.IsTracked, "finding the car");
        var start = rig.Source.Desk.Cards[0].Placement.Centre;
        var corners = rig.Source.Desk.Truth[0].Corners;
        // The mean of the four corners serves as the card's centre in frame pixels. It then goes
        // to the viewport and to the rig's 540 x 960 screen, where the pointer lives.
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
        var viewport = rig.Background.FramePixelToViewport(centre);
        var screen = new Vector2(viewport.X * 540, viewport.Y * 960);

        Drag(rig, screen, screen + new Vector2(0, 120));
        Assert.Equal(start, rig.Source.Desk.Cards[0].Placement.Centre);

        rig.Input.KeyDown(Key.LeftAlt);
        Drag(rig, screen, screen + new Vector2(0, 120));
        rig.Input.KeyUp(Key.LeftAlt);

        var moved = rig.Source.Desk.Cards[0].Placement.Centre - start;
        Assert.True(moved.Length() > 20, $"the card moved {moved} mm");
        rig.Until(() => car.IsTracked, "tracking the card at its new place");
    }

    /// <summary>
    /// Presses, moves in six equal parts and releases, stepping frames in between so the controls
    /// see each position. A drag of 120 pixels moves 20 at a time.
    /// </summary>
    private static void Drag(TrackingRig rig, Vector2 from, Vector2 to)
    {
        rig.Input.Press(from.X, from.Y);
        rig.For(0.1);
        for (var i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, to, i / 6f);
            rig.Input.Move(p.X, p.Y);
            rig.For(0.05);
        }
        rig.Input.Release();
        rig.For(0.1);
    }
}
