using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

[Collection(CardsCollectionDefinition.Name)]
public sealed class PoseTests(CardFixture cards)
{
    [Theory]
    [InlineData(0, 0, 200)]
    [InlineData(40, 30, 260)]
    [InlineData(55, -70, 260)]
    public void Pose_puts_the_card_where_the_camera_sees_it(double tilt, double azimuth, double distanceMm)
    {
        using var desk = new SimulatedDesk(
            [new SimulatedCard("robot", cards.Picture("robot"), new CardPlacement(Vector2.Zero))],
            new SimulatedDeskOptions { Seed = 3, CameraPath = _ => new DeskCamera(Vector2.Zero, distanceMm, tilt, azimuth) });
        using var tracker = new CardTracker(cards.Database);
        var frame = desk.Read();
        tracker.Process(frame);
        frame = desk.Read();

        var pose = Assert.Single(tracker.Process(frame).Poses);

        // The card centre lies where the camera looks, at the camera's distance.
        Assert.InRange(pose.Translation.Length(), (distanceMm - 5) / 1000, (distanceMm + 5) / 1000);
        // The card's face points back at the camera, tilted by the camera's tilt. Seen straight on, a tenth of a
        // pixel at the corners already turns the card by degrees, so the bound is loose.
        var normal = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        var toCamera = -Vector3.Normalize(pose.Translation);
        Assert.InRange(Math.Acos(Vector3.Dot(normal, toCamera)) * 180 / Math.PI, tilt - 5, tilt + 5);
        // Card corners in metres reproject onto the reported corners.
        var k = CameraIntrinsics.FromFieldOfView(frame.Width, frame.Height);
        var hw = 0.063f / 2;
        var hh = 0.063f * 1039 / 744 / 2;
        Vector3[] card = [new(-hw, hh, 0), new(hw, hh, 0), new(hw, -hh, 0), new(-hw, -hh, 0)];
        for (var i = 0; i < 4; i++)
        {
            var c = pose.ToCamera(card[i]);
            var u = (k.Fx * c.X / c.Z) + k.Cx;
            var v = (k.Fy * c.Y / c.Z) + k.Cy;
            Assert.True(Vector2.Distance(new Vector2((float)u, (float)v), pose.Corners[i]) < 1, $"corner {i}");
        }
    }
}
