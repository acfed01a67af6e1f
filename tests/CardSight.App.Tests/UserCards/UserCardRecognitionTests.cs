/*
 * Runs a user-made card from picture to recognition. A photo is written to a temporary folder,
 * `UserCardMaker.Make` stores the card and prints a PNG, and that PNG is laid on a simulated desk
 * beside a shipped card. The tracker then processes frames against a database holding the shipped
 * targets and the new one, and the names it reports are collected.
 */
using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.App.Tests.UserCards;

/// <summary>A card made of a picture is found on the simulated desk among shipped cards, under its own target name.</summary>
public sealed class UserCardRecognitionTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-usercard-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void The_card_as_printed_is_found_on_the_desk_beside_shipped_cards_and_only_as_itself()
    {
        var cards = Path.Combine(Tracking.ArScene.RepositoryAssets, "Cards");
        var shippedNames = new[] { "robot", "car", "koi_fish" };
        var shipped = shippedNames.Select(n => TargetBuilder.BuildFromFile(Path.Combine(cards, n + ".png"))).ToList();
        var store = UserCardStore.ForDataFolder(data);
        using var source = SimulatedDesk.DistractorPicture(90, 1200, 900);
        Cv2Write(Path.Combine(data, "photo.png"), source);
        var made = UserCardMaker.Make(store, Path.Combine(data, "photo.png"), "Holiday", "robot", _ => true, shipped, Path.Combine(data, "print"));
        // Read back from the store's own file, so the tracker gets what was saved on disk.
        var target = TargetDataFile.Read(store.TargetPath(made.Card));

        // The printed PNG is what lies on the desk; the robot's own card lies beside it.
        using var printed = OpenCvSharp.Cv2.ImRead(made.PrintedPng);
        using var robot = OpenCvSharp.Cv2.ImRead(Path.Combine(cards, "robot.png"));
        using var desk = new SimulatedDesk(
            [new SimulatedCard("7001_robot", printed, new CardPlacement(new Vector2(-40, 0), 5)), new SimulatedCard("robot", robot, new CardPlacement(new Vector2(40, 0), -5))],
            new SimulatedDeskOptions { CameraPath = _ => new DeskCamera(Vector2.Zero, 260), LightChanges = false });
        // Four targets are known but only two lie on the desk, so a mistaken `car` or `koi_fish`
        // would show up.
        using var db = new TargetDatabase([.. shipped, target]);
        using var tracker = new CardTracker(db);
        // Names gather over 20 frames: a card may be missed in some, but one wrong name in any
        // frame fails the test.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < 20; i++)
            foreach (var p in tracker.Process(desk.Read()).Poses) seen.Add(p.Name);

        Assert.Equal(["7001_robot", "robot"], seen.Order(StringComparer.Ordinal));
    }

    private static void Cv2Write(string path, OpenCvSharp.Mat m) => Assert.True(OpenCvSharp.Cv2.ImWrite(path, m));
}
