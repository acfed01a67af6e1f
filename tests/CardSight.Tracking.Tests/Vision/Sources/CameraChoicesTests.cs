/*
 * Checks how CameraChoices.List turns a folder laid out like Linux's video device tree into camera
 * choices. Each test passes its own folder, so the outcome does not depend on the cameras of the
 * machine that runs it.
 */
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests.Vision.Sources;

public sealed class CameraChoicesTests : IDisposable
{
    private readonly string sys = Directory.CreateTempSubdirectory("cardsight-v4l-").FullName;

    public void Dispose() => Directory.Delete(sys, true);

    /// <summary>
    /// A null name or index leaves that file out of the node's folder. The added newline must be
    /// gone from the listed name.
    /// </summary>
    private void Device(string node, string? name, string? index)
    {
        var d = Directory.CreateDirectory(Path.Combine(sys, node)).FullName;
        if (name != null) File.WriteAllText(Path.Combine(d, "name"), name + "\n");
        if (index != null) File.WriteAllText(Path.Combine(d, "index"), index + "\n");
    }

    [Fact]
    public void Capture_devices_are_listed_by_their_names_in_number_order_and_the_desk_comes_last()
    {
        // video10 is made before video2, and would also sort first as text, so only ordering by
        // number passes. video3 has index 1 and is left out; video4 has neither file and is still
        // listed, under a name built from its number.
        Device("video10", "USB Camera B", "0");
        Device("video2", "Integrated Camera", "0");
        Device("video3", "Integrated Camera", "1");
        Device("video4", null, null);
        Device("vbi0", "teletext", "0");

        var choices = CameraChoices.List(sys);

        Assert.Equal(
            [new("webcam:2", "Integrated Camera"), new("webcam:4", "video device 4"), new("webcam:10", "USB Camera B"), new CameraChoice("sim", "Simulated desk")],
            choices);
    }

    [Fact]
    public void A_machine_without_video_devices_offers_the_desk()
    {
        Assert.Equal([new CameraChoice("sim", "Simulated desk")], CameraChoices.List(Path.Combine(sys, "absent")));
    }
}
